namespace Zanthope.Common.Modules.Quality;

/// <summary>The graphics quality levels; the names are also those of the engine's quality levels.</summary>
public enum Quality
{
    Low = 0,
    Medium = 1,
    High = 2,
    Ultra = 3,
}
