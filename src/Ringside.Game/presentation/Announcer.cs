using System.Collections;
using Ringside.Engine;
using Ringside.Game.Match;

namespace Ringside.Game.Presentation;

/// <summary>
/// The ring announcer over the hall's speakers: calls the round near the end of its countdown and "Fight!" with the bell,
/// the knock-out a moment after the blow, the time-out and the verdict on the end screen. The crowd and the music make room while he speaks.
/// </summary>
public sealed class Announcer : Behaviour
{
    public FKManage director = null!;

    /// <summary>Where the calls are heard: the same everywhere, on the voice bus.</summary>
    public AudioSource speakers = null!;

    /// <summary>"Round one", "Round two", "Round three".</summary>
    public AudioClip[] RoundCalls = null!;

    public AudioClip FightCall = null!;
    public AudioClip KnockOutCall = null!;
    public AudioClip TimeCall = null!;
    public AudioClip WinCall = null!;
    public AudioClip LoseCall = null!;

    protected override void Start()
    {
        var moments = director.Stage.Moments;
        moments.RoundCalled += round =>
        {
            if (round >= 1 && round <= RoundCalls.Length) Say(RoundCalls[round - 1]);
        };
        moments.FightCalled += () => Say(FightCall);
        moments.KnockedOut += _ => StartRoutine(AfterTheBlow(KnockOutCall));
        moments.TimedOut += () => Say(TimeCall);
        moments.Decided += won => Say(won ? WinCall : LoseCall);
    }

    void Say(AudioClip call) => speakers.PlayOneShot(call);

    /// <summary>Seconds of real time between a knock-out and its call: the blow, the sting and the roar are heard first.</summary>
    static readonly WaitForSecondsRealtime KnockOutPause = new(1f);

    IEnumerator AfterTheBlow(AudioClip call)
    {
        yield return KnockOutPause;
        Say(call);
    }
}
