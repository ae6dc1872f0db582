using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>The swing, get-up and pain sounds a fighter's clips call for, each group behind its own switch.</summary>
public sealed class AudioControl : Behaviour
{
    internal Animator anim;
    public bool MovementSounds;
    public AudioClip getupSFX;
    public bool WeaponSounds;
    public AudioClip swishSFX;
    public AudioClip swashSFX;
    public bool PainSounds;
    public AudioClip pain1;
    public AudioClip pain2;
    public AudioClip pain3;

    const float MoveVolume = 0.8f;
    const float PainVolume = 1f;

    protected override void Start() => anim = GetComponent<Animator>();

    public void SwishSFX() => Play(WeaponSounds, swishSFX, MoveVolume);
    public void SwashSFX() => Play(WeaponSounds, swashSFX, MoveVolume);
    public void GetUpSFX() => Play(MovementSounds, getupSFX, MoveVolume);
    public void PainSFX1() => Play(PainSounds, pain1, PainVolume);
    public void PainSFX2() => Play(PainSounds, pain2, PainVolume);
    public void PainSFX3() => Play(PainSounds, pain3, PainVolume);

    void Play(bool enabled, AudioClip clip, float volume)
    {
        if (enabled) FighterSound.PlayAt(this, clip, volume);
    }
}
