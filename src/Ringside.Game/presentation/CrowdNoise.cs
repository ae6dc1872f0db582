using Ringside.Engine;
using Ringside.Game.Match;

namespace Ringside.Game.Presentation;

/// <summary>
/// The house around the ring: murmuring beds looped in the stands, louder the bigger the arena, that swell with the fight;
/// a gasp at a heavy hit, a cheer at the bell and at a knock-down, a roar at the knock-out, boos when a round goes a long
/// stretch without a landed blow, and applause for the winner. Each reaction rises from the next stand in turn.
/// </summary>
public sealed class CrowdNoise : Behaviour
{
    public FKManage director = null!;

    /// <summary>Looping murmur sources placed round the ring, on the crowd bus.</summary>
    public AudioSource[] beds = null!;

    /// <summary>Where the reactions rise from, round the ring; each plays on the crowd bus.</summary>
    public AudioSource[] stands = null!;

    /// <summary>The beds' volume while nothing happens; the scene sets it by the size of the house.</summary>
    public float BedVolume = 0.5f;

    /// <summary>Seconds of a running round without a landed blow before the house boos.</summary>
    public float QuietStretch = 12f;

    public AudioClip Gasp = null!;
    public AudioClip Cheer = null!;
    public AudioClip Roar = null!;
    public AudioClip Boo = null!;
    public AudioClip Applause = null!;

    /// <summary>Seconds the swell of a reaction takes to settle most of the way back.</summary>
    const float Settle = 3f;

    /// <summary>How much louder than at rest the beds get at the height of a swell.</summary>
    const float SwellGain = 0.8f;

    float excitement;
    float quiet;
    bool roundOn;
    int nextStand;

    /// <summary>How worked up the house is, 0 at rest to 1 at a knock-out; it swells the beds and settles by itself.</summary>
    public float Excitement => excitement;

    protected override void Start()
    {
        var moments = director.Stage.Moments;
        moments.FightCalled += () =>
        {
            roundOn = true;
            quiet = 0f;
            React(Cheer, 0.3f, 0.4f);
        };
        moments.HitLanded += blow =>
        {
            quiet = 0f;
            // A knock-out's roar comes with the knock-out itself.
            if (blow.Result == BlowResult.KnockedDown) React(Cheer, 0.6f, 0.7f);
            else if (blow.Result == BlowResult.Standing && blow.Heavy) React(Gasp, 0.4f, 0.35f);
            else Swell(0.08f);
        };
        moments.KnockedOut += _ =>
        {
            roundOn = false;
            React(Roar, 0.6f, 1f);
        };
        moments.TimedOut += () => roundOn = false;
        moments.Decided += _ => React(Applause, 0.6f, 0.6f);
    }

    protected override void Update()
    {
        // Real time: the house goes on while the game is paused or slowed for a knock-out.
        float dt = Time.UnscaledDeltaTime;
        excitement *= MathF.Exp(-dt / Settle);
        float volume = Mathx.Clamp01(BedVolume * (1f + SwellGain * excitement));
        foreach (var bed in beds) bed.Volume = volume;
        if (!roundOn || Time.TimeScale == 0f) return;
        quiet += dt;
        if (quiet < QuietStretch) return;
        quiet = 0f;
        React(Boo, 0.5f, 0f);
    }

    void React(AudioClip clip, float volume, float swell)
    {
        stands[nextStand].PlayOneShot(clip, volume);
        nextStand = (nextStand + 1) % stands.Length;
        Swell(swell);
    }

    void Swell(float amount) => excitement = Mathx.Clamp01(excitement + amount);
}
