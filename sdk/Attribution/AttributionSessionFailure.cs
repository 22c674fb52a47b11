namespace Sdk.Attribution;

/// <summary>A session the attribution SDK could not track.</summary>
public sealed class AttributionSessionFailure
{
    public string? Message { get; init; }
    public string? Timestamp { get; init; }
    public string? Adid { get; init; }
    public string? JsonResponse { get; init; }
    public bool WillRetry { get; init; }
}
