namespace Engine;

/// <summary>What a layer of an animator is playing: the state, its clip length and how far it has played.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, float length, float normalizedTime, float speed, bool loop)
    {
        Name = name;
        NameHash = Animator.Hash(name);
        Length = length;
        NormalizedTime = normalizedTime;
        Speed = speed;
        Loop = loop;
    }

    public string Name { get; }
    public int NameHash { get; }
    /// <summary>Clip length in seconds.</summary>
    public float Length { get; }
    /// <summary>Plays so far, in clip lengths (1.5: one and a half times through).</summary>
    public float NormalizedTime { get; }
    public float Speed { get; }
    public bool Loop { get; }

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
