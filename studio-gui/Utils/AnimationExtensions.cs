using Engine;

namespace Quorvel.Utils;

/// <summary>Clips of a clip player by their position in the player's own order.</summary>
public static class AnimationExtensions
{
    /// <summary>The state at <paramref name="index"/> (from 0), or none when there are fewer states or the index is negative.</summary>
    public static ClipState? GetClipByIndex(this ClipPlayer animation, int index) =>
        index >= 0 && index < animation.StateCount ? animation.GetState(index) : null;

    /// <summary>Plays the clip at that position by its name; false when there is none.</summary>
    public static bool PlayClipByIndex(this ClipPlayer animation, int index)
    {
        var state = animation.GetClipByIndex(index);
        return state != null && animation.Play(state.Name);
    }

    /// <summary>The same; the clip player has a single layer, so either mode stops the other clips.</summary>
    public static bool PlayClipByIndex(this ClipPlayer animation, int index, ClipPlayMode mode)
    {
        _ = mode;
        return animation.PlayClipByIndex(index);
    }

    public static bool IsPlayingByIndex(this ClipPlayer animation, int index)
    {
        var state = animation.GetClipByIndex(index);
        return state != null && animation.IsPlaying(state.Name);
    }
}
