/*
 * Labels a start as sandbox or production; AttributionSdk.Start records and logs it.
 */
namespace Sdk.Attribution;

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}
