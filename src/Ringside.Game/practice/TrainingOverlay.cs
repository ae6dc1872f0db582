using System.Globalization;
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Fighter;

namespace Ringside.Game.Practice;

/// <summary>
/// The practice arena's training overlay (F1, or the pause menu): the player's last inputs with their frames, the last
/// attack's name, damage, frames to impact and recovery, its reach as a ring on the floor, the dummy's health and stamina,
/// the dummy's mode and the speed, and a counter of hits in a combo.
/// </summary>
/// <remarks>Its texts change only when what they show does, and numbers come from a table made once, so it builds no strings frame by frame.</remarks>
public sealed class TrainingOverlay : Behaviour
{
    public const int FramesPerSecond = 60;

    public GameObject Panel = null!;
    public Text[] InputFrames = [];
    public Text[] InputNames = [];
    public Text Attack = null!;
    public Text DummyHealth = null!;
    public Text DummyStamina = null!;
    public Text Combo = null!;
    public Text Mode = null!;
    public GameObject ReachRing = null!;
    public MeshRenderer RingRenderer = null!;
    public SparringDummy Sparring = null!;
    public PracticeClock Clock = null!;

    static readonly string[] Numbers = [.. Enumerable.Range(0, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture))];
    static readonly Vector4 InReach = new(0.3f, 0.95f, 0.4f, 1f);
    static readonly Vector4 OutOfReach = new(0.95f, 0.3f, 0.25f, 1f);

    readonly InputHistory history = new();
    readonly Dictionary<int, string> inputNames = new();
    AttackMove lastAttack = null!;
    AttackMove? playing;
    float dummyHealth = float.NaN;
    string lastMode = null!;
    float lastSpeed = -1f;
    bool lastFrozen;

    /// <summary>Hits in a row, each landing before the dummy had recovered from the last.</summary>
    public int ComboHits { get; private set; }

    public AttackMove LastAttack => lastAttack;
    public InputHistory History => history;
    public bool Visible => Panel.ActiveSelf;

    /// <summary>The frames from the start of <paramref name="move"/> to its impact, and from the impact until the fighter is free, at normal speed.</summary>
    public static (int ToImpact, int Recovery) FrameData(AttackMove move) =>
        (Frames(move.Impact), Frames(move.Recover) - Frames(move.Impact));

    static int Frames(float seconds) => (int)MathF.Round(seconds * FramesPerSecond);

    public static string Describe(AttackMove move, float reach)
    {
        var (impact, recovery) = FrameData(move);
        return string.Create(CultureInfo.InvariantCulture,
            $"{Spaced(move.Name)}   DAMAGE {move.Damage:0.#}\nREACH {reach:0.0#} M\nIMPACT AFTER {impact} FRAMES\nRECOVERY {recovery} FRAMES");
    }

    // "SpinningBackKick" as "SPINNING BACK KICK".
    static string Spaced(string name) => string.Concat(name.Select((c, i) => i > 0 && char.IsUpper(c) ? " " + c : c.ToString())).ToUpperInvariant();

    public void Toggle() => Show(!Panel.ActiveSelf);

    public void Show(bool on)
    {
        Panel.SetActive(on);
        ReachRing.SetActive(on);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(PracticeKeys.Overlay)) Toggle();
        // Time stands still in a frozen frame: nothing was pressed in it as far as the fighter knows.
        if (Sparring.Player != null && Time.FrameDeltaTime > 0f) history.Add(InputHistory.Read(Input));
    }

    // After the animators, so an attack shows in the frame it starts.
    protected override void LateUpdate()
    {
        if (Sparring.Player is not { } player) return;
        WatchAttacks(player);
        CountCombo();
        if (!Panel.ActiveSelf) return;
        ShowHistory();
        ShowDummy();
        ShowMode();
        PlaceRing(player);
    }

    void WatchAttacks(User_Stats player)
    {
        var now = MoveTable.Playing(player.anim.GetCurrentStateInfo(0));
        if (now != null && now != playing)
        {
            lastAttack = now;
            Attack.Content = Describe(now, player.GetRequiredComponent<HitReaction>().DistanceToReact);
        }
        playing = now;
    }

    void CountCombo()
    {
        var dummy = Sparring.Stats;
        float health = dummy.Health;
        bool reeling = Reeling(dummy.anim);
        if (health < dummyHealth)
        {
            // Still in the reaction to the last hit (or in a fall), the dummy could not have got away: the combo goes on.
            ComboHits = reeling && ComboHits > 0 ? ComboHits + 1 : 1;
            Combo.Content = Numbers[Math.Min(ComboHits, 999)] + (ComboHits == 1 ? " HIT" : " HITS");
        }
        // Back in free movement, the dummy has got away: the next hit starts a new combo (the last one stays on show).
        else if (!reeling) ComboHits = 0;
        dummyHealth = health;
    }

    static bool Reeling(Animator anim) =>
        !FighterAnimator.InLocomotion(anim.GetCurrentStateInfo(0)) || anim.IsInTransition(0) && !FighterAnimator.InLocomotion(anim.GetNextStateInfo(0));

    void ShowHistory()
    {
        for (int i = 0; i < InputNames.Length; i++)
        {
            bool shown = i < history.Count;
            var (input, frames) = shown ? history[i] : (0, 0);
            Set(InputFrames[i], shown ? Numbers[Math.Min(frames, 999)] : "");
            Set(InputNames[i], shown ? NameOf(input) : "");
        }
    }

    string NameOf(int input)
    {
        if (!inputNames.TryGetValue(input, out var name)) inputNames[input] = name = InputHistory.Name(input);
        return name;
    }

    void ShowDummy()
    {
        var d = Sparring.Stats;
        Set(DummyHealth, Number(d.Health));
        Set(DummyStamina, Number(d.Stamina));
    }

    static string Number(float value) => Numbers[Math.Clamp((int)MathF.Round(value), 0, Numbers.Length - 1)];

    void ShowMode()
    {
        var mode = Sparring.ModeName;
        if (mode == lastMode && Clock.Speed == lastSpeed && Clock.Frozen == lastFrozen) return;
        (lastMode, lastSpeed, lastFrozen) = (mode, Clock.Speed, Clock.Frozen);
        string speed = Clock.Frozen ? "FROZEN (F8 NEXT FRAME)" : Clock.Speed switch { 1f => "FULL SPEED", 0.5f => "HALF SPEED", _ => "QUARTER SPEED" };
        Mode.Content = $"DUMMY: {mode}   {speed}";
    }

    // The ring lies on the floor round the player's fighter: a hit lands on a dummy whose middle is inside it.
    void PlaceRing(User_Stats player)
    {
        float reach = player.GetRequiredComponent<HitReaction>().DistanceToReact;
        var at = player.Transform.Position;
        ReachRing.Transform.Position = new Vector3(at.X, 0.02f, at.Z);
        ReachRing.Transform.LocalScale = new Vector3(reach, 1f, reach);
        var dummy = Sparring.Stats.Transform.Position;
        RingRenderer.RequiredMaterial.Color = Vector3.DistanceSquared(at, dummy) < reach * reach ? InReach : OutOfReach;
    }

    static void Set(Text text, string content)
    {
        if (!ReferenceEquals(text.Content, content)) text.Content = content;
    }
}
