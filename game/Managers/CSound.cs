using Engine;
using Quorvel.Glimmoth.Configs;
using Zanthope.Common;

namespace Quorvel.Glimmoth.Managers;

/// <summary>Contract of the sound service: play a sound by kind, a looped sound, or music.</summary>
public class CSound : Contract<CSound>
{
    [Input] public Command<SoundType> PlaySound = new();
    [Input] public Command<SoundType> PlayLoopedSound = new();
    [Input] public Command StopLoopedSound = new();
    [Input] public Command<MusicClipSettings> PlayMusic = new();
}
