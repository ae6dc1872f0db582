using System.Collections;
using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>A fighter's health on show: a short pulse of its hurt effect inside health bands, and the tint of its body image in the fight screen.</summary>
public sealed class HurtDisplay(User_Stats fighter)
{
    static readonly WaitForSeconds HurtPulse = new(0.3f);
    static readonly Vector4 HurtColour = Colors.FromBytes(255, 117, 177);
    static readonly Vector4 BadlyHurtColour = Colors.FromBytes(255, 0, 0);

    /// <summary>A health band of the hurt effect, open at both ends, and the value of <see cref="isplayed"/> it answers.</summary>
    readonly record struct HurtBand(float Low, float High, bool WhenPlayed);

    // The opponent tests every row, the player's fighter from the third row on.
    static readonly ImmutableArray<HurtBand> HurtBands =
    [
        new(80f, 90f, false), new(70f, 80f, true), new(60f, 70f, false), new(50f, 60f, true), new(40f, 50f, false),
        new(30f, 40f, true), new(20f, 30f, false), new(20f, 30f, true), new(10f, 20f, false),
    ];

    const int PlayerFirstHurtBand = 2;

    /// <summary>The player's body image, recoloured by the player's fighter.</summary>
    internal Image playerbody = null!;

    /// <summary>The opponent's body image, recoloured by the opponent.</summary>
    internal Image enemybody = null!;

    /// <summary>The fighter's hurt effect.</summary>
    internal ParticleEffect particle = null!;

    /// <summary>Which routine ran last: true after <see cref="PlayEffect"/>, false after <see cref="PlayEffect2"/>.</summary>
    internal bool isplayed;

    // The pulse under way, if any: one at a time ends the effect and flips the flag.
    Routine? pulse;

    bool IsPlayer => fighter.idtype == User_Stats.ID.player;

    /// <summary>Every frame on which the fighter is alive with at least 60 stamina.</summary>
    public void Show()
    {
        ShowHurtEffect();
        ShowBodyColour();
    }

    void ShowHurtEffect()
    {
        float h = fighter.Health;
        for (int i = IsPlayer ? PlayerFirstHurtBand : 0; i < HurtBands.Length; i++)
        {
            var band = HurtBands[i];
            if (!(h > band.Low && h < band.High && isplayed == band.WhenPlayed)) continue;
            // The effect starts afresh on every frame its band holds until the pulse under way flips the flag.
            if (pulse is { IsDone: false }) particle.Play(true);
            else pulse = fighter.StartRoutine(band.WhenPlayed ? PlayEffect2() : PlayEffect());
        }
    }

    // Nothing restores the colour during the scene.
    void ShowBodyColour()
    {
        var body = IsPlayer ? playerbody : enemybody;
        if (fighter.Health < 70f) body.Color = HurtColour;
        if (fighter.Health < 30f) body.Color = BadlyHurtColour;
    }

    IEnumerator PlayEffect() => HurtEffect(playedAfter: true);

    IEnumerator PlayEffect2() => HurtEffect(playedAfter: false);

    IEnumerator HurtEffect(bool playedAfter)
    {
        particle.Play(true);
        yield return HurtPulse;
        particle.Stop();
        isplayed = playedAfter;
    }
}
