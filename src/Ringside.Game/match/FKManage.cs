using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Match;

/// <summary>The match director of the fight and practice scenes: start-up, naming, bars, rounds, match end and the ways out.</summary>
public sealed partial class FKManage : Behaviour
{
    /// <summary>What the director runs: nothing, the practice arena, or a timed match.</summary>
    public enum StateType { None = 0, Practise = 1, Fight = 2 }

    /// <summary>Where the player's input comes from.</summary>
    public enum ControlSetUp { Keyboard = 0, Mobile = 1 }

    /// <summary>Raised by hit resolution when the local fighter lands a hit with a reward switch on; nothing shows it.</summary>
    public int LocalScore;

    // Game Settings
    public ControlSetUp ControlScheme;
    public bool IntroAct;
    public bool OfflineReward;
    public bool OnlineReward;
    public bool playerwon;
    public bool FriendlyStart = true;
    public float BumpDistance = 1.5f;
    public Transform fistTarget1;
    public Transform fistTarget2;
    public bool exiting;

    // Game State
    public StateType gamestate;

    // Players
    public GameObject LocalPlayer;
    public GameObject Enemy;
}
