namespace Quorvel.Utils;

/// <summary>How playing a clip by index treats the clips already playing.</summary>
public enum ClipPlayMode
{
    /// <summary>Stops the clips of the same layer; the clip player has one layer, so all of them.</summary>
    StopSameLayer = 0,
    /// <summary>Stops every other clip.</summary>
    StopAll = 4,
}
