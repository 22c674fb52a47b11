namespace Engine;

/// <summary>A call, at a time of a clip, to a parameterless method of that name on the player's object.</summary>
[Serializable]
public readonly record struct ClipEvent(float Time, string Function);
