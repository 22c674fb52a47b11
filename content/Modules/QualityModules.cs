using Engine;
using Zanthope.Common.Modules.Quality;

namespace Glimmoth.Content.Modules;

/// <summary>The graphics quality module and the shader warm-up module as the game uses them.</summary>
public static class QualityModules
{
    // Device scores: the desktop's configured score (250 by default) picks High.
    public const float LowMaxScores = 100f;
    public const float MediumMaxScores = 200f;
    public const float HighMaxScores = 400f;

    /// <summary>Adds the quality module to its object, with the device-score thresholds of each level.</summary>
    public static QualityManager BuildQuality(SceneObject obj)
    {
        var quality = obj.AddComponent<QualityManager>();
        quality.LowMaxScores = LowMaxScores;
        quality.MediumMaxScores = MediumMaxScores;
        quality.HighMaxScores = HighMaxScores;
        return quality;
    }

    /// <summary>Adds the shader warm-up module to its object, preparing every shader family the game draws with.</summary>
    public static MShadersWarmUpHelper BuildShaderWarmUp(SceneObject obj)
    {
        var warmUp = obj.AddComponent<MShadersWarmUpHelper>();
        warmUp.Shaders = ShaderCollection.AllFamilies();
        return warmUp;
    }
}
