namespace Sdk.Device;

/// <summary>The kinds of short haptic patterns a designer can name for a vibration.</summary>
public enum HapticKind
{
    None,
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}
