namespace Quorvel.Glimmoth.Managers;

/// <summary>The kind of a music track.</summary>
public enum MusicType
{
    Default = 0,
    Boss = 1,
}
