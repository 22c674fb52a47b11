namespace Engine.Audio;

/// <summary>A one-shot sounding on a source: its clip, its share of the source's volume and how far it has got.</summary>
internal readonly record struct OneShotVoice(long Id, SoundClip Clip, float VolumeScale, double Position);
