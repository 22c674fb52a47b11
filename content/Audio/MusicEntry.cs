using Engine.Audio;

namespace Glimmoth.Content.Audio;

/// <summary>A music track of the game (named as the sound service's music kinds are), its volume and its recipe.</summary>
public sealed record MusicEntry(string Kind, float Volume, MusicRecipe Recipe)
{
    public string ClipName => GameAudio.ClipName(Recipe.Name);
}
