namespace Sdk.Attribution;

/// <summary>A session the attribution SDK tracked.</summary>
public sealed class AttributionSessionSuccess
{
    public string? Message { get; init; }
    public string? Timestamp { get; init; }
    public string? Adid { get; init; }
    public string? JsonResponse { get; init; }
}
