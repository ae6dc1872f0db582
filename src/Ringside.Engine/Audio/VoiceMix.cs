using System.Numerics;

namespace Ringside.Engine;

/// <summary>How loud and where a voice sounds for the listener: its bus's gain, distance fall-off and a stereo pan, the last two blended by the voice's spatial blend.</summary>
public static class VoiceMix
{
    /// <summary>Closer than this (metres) a sound plays at full volume; beyond it the volume falls as 1/distance.</summary>
    public const float MinDistance = 2f;

    /// <summary>Returns the gain (0..1) and the pan (-1 left .. 1 right) of <paramref name="voice"/> for <paramref name="listener"/>.</summary>
    public static (float Gain, float Pan) For(in AudioVoiceSettings voice, in AudioListenerState listener)
    {
        float blend = Mathx.Clamp01(voice.SpatialBlend);
        float gain = Mathx.Clamp01(voice.Volume) * listener.Gain(voice.Bus);
        if (blend <= 0f) return (gain, 0f);
        var offset = voice.Position - listener.Position;
        float distance = offset.Length();
        float falloff = distance <= MinDistance ? 1f : MinDistance / distance;
        var local = Vector3.Transform(offset, Quaternion.Inverse(listener.Rotation));
        float pan = distance < 1e-4f ? 0f : Math.Clamp(local.X / MathF.Max(distance, 1f), -1f, 1f);
        return (gain * (1f - blend + blend * falloff), pan * blend);
    }

    /// <summary>
    /// The share of a voice each speaker gets at <paramref name="pan"/>: a sine-like law, so a voice keeps its loudness as it
    /// moves across, at 0.69 a side in the middle and 1 on the side it is panned to. The desktop's device mixes by the same law.
    /// </summary>
    public static (float Left, float Right) Sides(float pan)
    {
        float left = 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f), right = 1f - left;
        return (Law(left), Law(right));
    }

    static float Law(float x) => 0.5f * x * (3f - x * x);
}
