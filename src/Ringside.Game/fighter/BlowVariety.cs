using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>
/// Picks how a fighter's next blow sounds so that no two in a row are the same: never the clip of the blow before when
/// its set has another, and a pitch and level a little off the recipe, the pitch never that of the blow before.
/// </summary>
/// <remarks>Three draws from the world's random per blow, always in the same order, so a seeded run sounds the same every time.</remarks>
public sealed class BlowVariety
{
    /// <summary>How far the pitch strays either way, as a share of normal speed.</summary>
    public const float PitchSpread = 0.06f;

    /// <summary>How much quieter than its full level a blow may be.</summary>
    public const float LevelSpread = 0.2f;

    /// <summary>Pitches closer than this count as the same.</summary>
    const float SamePitch = 0.004f;

    AudioClip last = null!;
    float lastPitch;

    public (AudioClip Clip, float Pitch, float Level) Next(ReadOnlySpan<AudioClip> clips, GameRandom random)
    {
        int lastIndex = IndexOf(clips, last);
        int index;
        if (lastIndex < 0 || clips.Length == 1) index = random.Range(0, clips.Length);
        else
        {
            // One of the others, each as likely.
            index = random.Range(0, clips.Length - 1);
            if (index >= lastIndex) index++;
        }
        float pitch = 1f + random.Range(-PitchSpread, PitchSpread);
        if (MathF.Abs(pitch - lastPitch) < SamePitch) pitch += pitch < 1f ? 2f * SamePitch : -2f * SamePitch;
        float level = 1f - random.Range(0f, LevelSpread);
        (last, lastPitch) = (clips[index], pitch);
        return (last, pitch, level);
    }

    static int IndexOf(ReadOnlySpan<AudioClip> clips, AudioClip clip)
    {
        for (int i = 0; i < clips.Length; i++)
            if (ReferenceEquals(clips[i], clip)) return i;
        return -1;
    }
}
