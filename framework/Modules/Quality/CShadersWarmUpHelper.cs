using Engine;

namespace Zanthope.Common.Modules.Quality;

/// <summary>Contract of the shader warm-up module.</summary>
public sealed class CShadersWarmUpHelper : Contract<CShadersWarmUpHelper>
{
    /// <summary>Warm up the configured shader variants.</summary>
    [Input] public readonly Command WarmUp = new();
}
