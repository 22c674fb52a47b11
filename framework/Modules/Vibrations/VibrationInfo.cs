using Sdk.Device;

namespace Zanthope.Common.Modules.Vibrations;

/// <summary>One configured vibration: a note for the designer, its id, and a haptic kind (only the id is consulted).</summary>
[Serializable]
public sealed class VibrationInfo
{
    public string description = "";
    public int id;
    public HapticKind type;
}
