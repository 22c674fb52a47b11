/*
 * Argument of the handler given to SetEventSuccessDelegate; it matches the failure type except
 * that it has no retry flag.
 */
namespace Sdk.Attribution;

/// <summary>An event the attribution SDK tracked.</summary>
public sealed class AttributionEventSuccess
{
    public string? Message { get; init; }
    public string? Timestamp { get; init; }
    public string? Adid { get; init; }
    public string? EventToken { get; init; }
    public string? CallbackId { get; init; }
    public string? JsonResponse { get; init; }
}
