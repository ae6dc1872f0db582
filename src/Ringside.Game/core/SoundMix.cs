using Ringside.Engine;

namespace Ringside.Game.Core;

/// <summary>The game's mix: while the announcer speaks the crowd and the music drop back, so every call is heard.</summary>
public static class SoundMix
{
    /// <summary>How loud the crowd and the music stay under a call.</summary>
    public const float CrowdUnderVoice = 0.4f, MusicUnderVoice = 0.35f;

    public static void Install(AudioMixer mixer)
    {
        mixer.DuckUnder(AudioBus.Crowd, AudioBus.Voice, CrowdUnderVoice);
        mixer.DuckUnder(AudioBus.Music, AudioBus.Voice, MusicUnderVoice);
    }
}
