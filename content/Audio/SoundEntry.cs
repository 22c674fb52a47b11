using Engine.Audio;

namespace Glimmoth.Content.Audio;

/// <summary>
/// One sound kind of the game (named as the sound service's kinds are), the volume its clips play at, and
/// the recipes of its clips (several are picked among at random; none would be silent).
/// </summary>
public sealed record SoundEntry(string Kind, float Volume, IReadOnlyList<SoundRecipe> Recipes)
{
    /// <summary>The names the clips are registered under.</summary>
    public IEnumerable<string> ClipNames => Recipes.Select(r => GameAudio.ClipName(r.Name));
}
