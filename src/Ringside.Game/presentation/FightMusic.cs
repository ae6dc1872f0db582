using Ringside.Engine;
using Ringside.Game.Frontend;
using Ringside.Game.Match;

namespace Ringside.Game.Presentation;

/// <summary>
/// The fight's music, played by the scene's <see cref="MusicMan"/>: the level's walk-in theme under the entrance, fading
/// into the quieter fight loop once the round is called (later rounds start on the loop), faded out at a knock-out or a
/// time-out, with a sting at the knock-out and another as the end screen gives its verdict.
/// </summary>
public sealed class FightMusic : Behaviour
{
    public FKManage director = null!;

    /// <summary>The scene's music player; its source plays on the music bus.</summary>
    public MusicMan player = null!;

    /// <summary>A second source on the music bus for the stings, so they sound over a fade.</summary>
    public AudioSource stings = null!;

    /// <summary>The scene's walk-in; none in a scene without one (the online fight).</summary>
    public EntranceAnimation? entrance;

    public AudioClip[] EntranceTheme = null!;
    public AudioClip[] FightLoop = null!;
    public AudioClip KnockOutSting = null!;
    public AudioClip WinSting = null!;
    public AudioClip LoseSting = null!;

    public float EntranceVolume = 0.6f;
    public float RoundVolume = 0.35f;

    /// <summary>Seconds, in real time, of a fade from full volume to nothing.</summary>
    public float FadeTime = 0.8f;

    AudioClip[]? playing;
    AudioClip[]? next;
    float volume;
    bool switching;
    bool started;

    protected override void Start()
    {
        player.audiosource.Volume = 0f;
        var moments = director.Stage.Moments;
        moments.RoundCalled += _ =>
        {
            if (playing != FightLoop) Switch(FightLoop, RoundVolume);
        };
        moments.KnockedOut += _ =>
        {
            Switch(null, 0f);
            stings.PlayOneShot(KnockOutSting);
        };
        moments.TimedOut += () => Switch(null, 0f);
        moments.Decided += won => stings.PlayOneShot(won ? WinSting : LoseSting);
    }

    protected override void Update()
    {
        // The first frame: every start-up has run, so the walk-in has taken the director if it plays this round.
        if (!started)
        {
            started = true;
            bool walkIn = entrance != null && entrance.WalkingIn;
            Begin(walkIn ? EntranceTheme : FightLoop, walkIn ? EntranceVolume : RoundVolume);
        }
        var source = player.audiosource;
        float step = Time.UnscaledDeltaTime / FadeTime;
        if (!switching)
        {
            source.Volume = Mathx.MoveTowards(source.Volume, volume, step);
            return;
        }
        source.Volume = Mathx.MoveTowards(source.Volume, 0f, step);
        if (source.Volume <= 0f) Begin(next, volume);
    }

    /// <summary>Fades what plays out and, once it is gone, <paramref name="list"/> in to <paramref name="listVolume"/>; none leaves silence.</summary>
    void Switch(AudioClip[]? list, float listVolume)
    {
        (next, volume, switching) = (list, listVolume, true);
    }

    void Begin(AudioClip[]? list, float listVolume)
    {
        (playing, volume, switching) = (list, listVolume, false);
        player.audiosource.Stop();
        player.Enabled = list != null;
        if (list == null) return;
        player.clips = list;
        player.cliporder = 0;
    }
}
