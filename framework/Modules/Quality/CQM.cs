using R3;

namespace Zanthope.Common.Modules.Quality;

/// <summary>Contract of the graphics quality module.</summary>
public sealed class CQM : Contract<CQM>
{
    /// <summary>The quality manager; none until the module is enabled.</summary>
    [Output] public readonly ReactiveProperty<IQualityManager?> QualityManager = new(null);
}
