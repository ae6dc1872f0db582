using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>The swing, get-up, pain, step and glove-tap sounds a fighter's clips call for, each group behind its own switch.</summary>
public sealed class AudioControl : Behaviour
{
    internal Animator? anim;
    public bool MovementSounds;
    public AudioClip getupSFX = null!;
    public bool WeaponSounds;
    public AudioClip swishSFX = null!;
    public AudioClip swashSFX = null!;
    public bool PainSounds;
    public AudioClip pain1 = null!;
    public AudioClip pain2 = null!;
    public AudioClip pain3 = null!;

    /// <summary>Feet set down as the fighter moves; with the glove taps, behind <see cref="MovementSounds"/>.</summary>
    public AudioClip[] stepSFX = [];

    /// <summary>The gloves touching in the guard.</summary>
    public AudioClip[] gloveTapSFX = [];

    const float MoveVolume = 0.8f;
    const float PainVolume = 1f;
    // Quiet, under the fight: heard close up, lost under a blow.
    const float StepVolume = 0.22f;
    const float TapVolume = 0.14f;

    // The steps and taps take their clips and a slight change of pitch in turn, so a shuffle never ticks like a clock.
    static readonly float[] Pitches = [1f, 0.96f, 1.03f, 0.98f, 1.05f];
    int steps;
    int taps;

    protected override void Start() => anim = GetComponent<Animator>();

    public void SwishSFX() => Play(WeaponSounds, swishSFX, MoveVolume);
    public void SwashSFX() => Play(WeaponSounds, swashSFX, MoveVolume);
    public void GetUpSFX() => Play(MovementSounds, getupSFX, MoveVolume);
    public void PainSFX1() => Play(PainSounds, pain1, PainVolume);
    public void PainSFX2() => Play(PainSounds, pain2, PainVolume);
    public void PainSFX3() => Play(PainSounds, pain3, PainVolume);
    public void FootstepSFX() => PlayNext(stepSFX, ref steps, StepVolume);
    public void GloveTapSFX() => PlayNext(gloveTapSFX, ref taps, TapVolume);

    void Play(bool enabled, AudioClip clip, float volume)
    {
        if (enabled) FighterSound.PlayAt(this, clip, volume);
    }

    void PlayNext(AudioClip[] clips, ref int count, float volume)
    {
        if (!MovementSounds || clips.Length == 0) return;
        FighterSound.PlayAt(this, clips[count % clips.Length], volume, Pitches[count % Pitches.Length]);
        count++;
    }
}
