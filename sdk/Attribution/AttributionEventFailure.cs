/*
 * Argument of the handler given to SetEventFailureDelegate; its properties are init-only, so a
 * handler cannot reassign them, and unset texts stay null.
 */
namespace Sdk.Attribution;

/// <summary>An event the attribution SDK could not track.</summary>
public sealed class AttributionEventFailure
{
    public string? Message { get; init; }
    public string? Timestamp { get; init; }
    public string? Adid { get; init; }
    public string? EventToken { get; init; }
    public string? CallbackId { get; init; }
    public string? JsonResponse { get; init; }
    public bool WillRetry { get; init; }
}
