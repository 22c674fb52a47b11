namespace Sdk.Ads;

/// <summary>
/// A partner network's data-processing switch. The simulated network shares no data with any partner, so
/// the call only remembers what was asked.
/// </summary>
public static class PartnerAdNetwork
{
    public static IReadOnlyList<string> DataProcessingOptions { get; private set; } = [];
    public static int Country { get; private set; }
    public static int State { get; private set; }

    public static void SetDataProcessingOptions(string[] options, int country, int state)
    {
        DataProcessingOptions = options?.ToArray() ?? [];
        Country = country;
        State = state;
    }
}
