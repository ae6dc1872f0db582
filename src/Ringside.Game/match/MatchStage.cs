using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Fighter;
using Ringside.Game.Presentation;

namespace Ringside.Game.Match;

/// <summary>What the director's concerns share: the director's own component, the two fighters and the scene objects that several concerns reach.</summary>
public sealed class MatchStage(Behaviour director)
{
    /// <summary>The field of view of the fight camera, which the knock-out test and the last intro shot bring back.</summary>
    public const float FightFieldOfView = 60f;

    /// <summary>The director's component: its world, store, clock, scenes and routines.</summary>
    public Behaviour Director { get; } = director;

    /// <summary>Where the round's call to fight, a knock-out and a time-out are announced.</summary>
    public MatchMoments Moments { get; } = new();

    /// <summary>The player's fighter body: set at start-up from the roster, or by the online connection.</summary>
    public GameObject LocalPlayer = null!;

    /// <summary>The opponent's fighter body.</summary>
    public GameObject Enemy = null!;

    public CameraRig CameraScript = null!;

    /// <summary>The in-fight interface: bars, clock and names.</summary>
    public GameObject GameScreenUI = null!;

    /// <summary>Rung when a round starts, and again as the reward for a win.</summary>
    public AudioClip? StartingBell;

    /// <summary>The scene's entrance sequence, whose marker the rounds lower and the match end resets.</summary>
    internal EntranceMarker entrancemanager = null!;

    /// <summary>The scene's full-screen ads: after a round, at the match end and on the ways out.</summary>
    internal MatchAdsController matchads = null!;

    /// <summary>The online match's room, set by the online connection; none offline.</summary>
    public IMatchRoom? Room;

    // The fighters' components as the director's operations name them.
    public User_Stats PlayerStats => LocalPlayer.GetRequiredComponentInChildren<User_Stats>();
    public User_Stats PlayerOwnStats => LocalPlayer.GetRequiredComponent<User_Stats>();
    public User_Stats EnemyStats => Enemy.GetRequiredComponent<User_Stats>();

    /// <summary>The opponent's AI: every offline opponent has one, a remote player none.</summary>
    public AIControlInput? EnemyAI => Enemy.GetComponent<AIControlInput>();

    /// <summary>The AI of a player's fighter that plays itself; it is switched and frozen like the opponent's.</summary>
    public AIControlInput? PlayerAI => LocalPlayer.GetComponent<AIControlInput>();

    public Camera MainCamera => Camera.MainIn(Director.GameObject.Scene) ?? throw new InvalidOperationException("The fight scene has no enabled camera.");

    /// <summary>A knock-out decides the match: a later time-out only stops the clock.</summary>
    public bool FighterDown() => !EnemyStats.Alive || !PlayerStats.Alive;

    /// <summary>Rings <see cref="StartingBell"/> at full volume where the director stands.</summary>
    public void RingBell() =>
        AudioSystem.PlayClipAtPoint(Director.World, StartingBell ?? throw new InvalidOperationException("This scene has no starting bell."), Director.Transform.Position, 1f);

    /// <summary>Puts <paramref name="moved"/> on the pose of <paramref name="pose"/> as it is now; it does not follow it.</summary>
    public static void Place(Transform moved, Transform pose) => moved.SetPositionAndRotation(pose.Position, pose.Rotation);
}
