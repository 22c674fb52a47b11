using Engine;

namespace Zanthope.Common.Modules.Vibrations;

/// <summary>The vibrations the game may ask for, by id.</summary>
public sealed class VibrationsConfig : IAsset
{
    public VibrationInfo[] Vibrations = [];
}
