using R3;

namespace Quorvel.Glimmoth.Data;

/// <summary>The player's settings record: sound, music and vibration, each on in a fresh game.</summary>
[Serializable]
public class SettingsData
{
    public ReactiveProperty<bool> SoundEnabled = new(true);
    public ReactiveProperty<bool> MusicEnabled = new(true);
    public ReactiveProperty<bool> VibrationsEnabled = new(true);
}
