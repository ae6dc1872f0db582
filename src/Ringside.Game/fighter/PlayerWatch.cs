using Ringside.Engine;

namespace Ringside.Game.Fighter;

/// <summary>
/// What the computer opponent has seen of the player, as a person watching would: an attack is seen a reaction time
/// after its wind-up starts on the player's fighter and its end as long after it ends, and the last few attacks show
/// whether the player keeps a rhythm, throws one attack straight after another, or answers each of the watcher's.
/// </summary>
public sealed class PlayerWatch(GameRandom random)
{
    const int Kept = 5;
    // Starts this close to the rhythm's beat count as keeping it: a human thumb on a key is no more regular than that.
    const float RhythmTolerance = 0.12f;
    const float SlowestRhythm = 2f;
    // Attacks that follow each other with no more than this between them make a chain.
    const float ChainPause = 0.35f;
    const int ChainLength = 3;
    // The player answering this soon after the watcher's attack is countering, and will again while it keeps doing so.
    const float CounterWindow = 0.8f;
    const int CounterReads = 1;
    const float OpeningTime = 0.3f;

    readonly float[] starts = new float[Kept];
    readonly float[] pauses = new float[ChainLength];
    float lastFree = float.NegativeInfinity;
    bool attacking;
    bool committed;
    bool over;
    float start = float.NegativeInfinity;
    float end = float.NegativeInfinity;
    float delay;
    float healthAtStart;
    bool missed;
    bool ownAttacking;
    float ownFree = float.NegativeInfinity;
    bool ownAnswered;
    int counters;
    float counterDelay;

    /// <summary>Attacks seen starting so far; the number of the latest one.</summary>
    public int Attacks { get; private set; }

    /// <summary>
    /// Looks at the player's fighter this frame, and at the watcher's own attacks and health. An attack is over once
    /// its committed part has passed (its impact with it), when a miss can be told from a hit.
    /// </summary>
    public void Observe(Animator player, Animator own, float now, float reactionTime, float ownHealth)
    {
        bool ownNow = own.GetFloat(FighterAnimator.Attacking) != 0f;
        if (ownAttacking && !ownNow)
        {
            if (!ownAnswered) counters = 0;
            ownFree = now;
            ownAnswered = false;
        }
        ownAttacking = ownNow;

        float a = player.GetFloat(FighterAnimator.Attacking);
        if (a != 0f && !attacking)
        {
            if (!ownAttacking && !ownAnswered && now - ownFree <= CounterWindow)
            {
                counters++;
                counterDelay = now - ownFree;
                ownAnswered = true;
            }
            attacking = true;
            committed = over = false;
            start = now;
            delay = reactionTime + random.Range(-AiTuning.ReactionSpread, AiTuning.ReactionSpread);
            healthAtStart = ownHealth;
            starts[Attacks % Kept] = now;
            pauses[Attacks % ChainLength] = now - lastFree;
            Attacks++;
        }
        if (!attacking) return;
        if (a >= Committed) committed = true;
        if (!over && (a == 0f || (committed && a < Committed)))
        {
            over = true;
            end = now;
            missed = ownHealth >= healthAtStart;
        }
        if (a != 0f) return;
        attacking = false;
        lastFree = now;
    }

    // The clips hold the attack curve at 1 through the committed part of a move.
    const float Committed = 0.999f;

    /// <summary>The latest attack as seen at <paramref name="now"/>: from a reaction time after it started until as long after it was over.</summary>
    public bool AttackSeen(float now) => now >= start + delay && (!over || now < end + delay);

    /// <summary>The recovery of an attack that did not hurt the watcher, seen and still open.</summary>
    public bool OpeningSeen(float now) => over && missed && now >= end + delay && now < end + delay + OpeningTime;

    /// <summary>
    /// When the next attack will start if the player goes on as before: the gaps between starts repeat one by one
    /// (J, J, J) or in pairs (J, K, J, K with a longer recovery after the kick), each attack has followed the last one
    /// at once (the next then comes as soon as this one is done), or the player has answered the watcher's last attacks
    /// (the answer then comes as long after this one).
    /// </summary>
    public bool NextExpected(out float next)
    {
        next = float.PositiveInfinity;
        if (Attacks >= Kept)
        {
            float g1 = Gap(1), g2 = Gap(2), g3 = Gap(3), g4 = Gap(4);
            float gap = Close(g1, g2) && Close(g2, g3) ? g1 : Close(g1, g3) && Close(g2, g4) ? g2 : float.PositiveInfinity;
            if (gap <= SlowestRhythm) next = starts[(Attacks - 1) % Kept] + gap;
        }
        if (!attacking && Chained(out float pause)) next = MathF.Min(next, lastFree + pause);
        if (counters >= CounterReads && !ownAttacking && !ownAnswered) next = MathF.Min(next, ownFree + counterDelay);
        return next < float.PositiveInfinity;
    }

    bool Chained(out float longest)
    {
        longest = 0f;
        if (Attacks < ChainLength + 1) return false;
        foreach (var p in pauses) longest = MathF.Max(longest, p);
        return longest <= ChainPause;
    }

    // The gap before the n-th latest start.
    float Gap(int n) => starts[(Attacks - n) % Kept] - starts[(Attacks - n - 1) % Kept];

    static bool Close(float a, float b) => MathF.Abs(a - b) <= RhythmTolerance;

    /// <summary>The player is down or getting up, when no hit lands.</summary>
    public static bool Down(Animator player)
    {
        var state = player.GetCurrentStateInfo(0);
        return state.IsName(FighterAnimator.FallState) || state.IsName(FighterAnimator.GetUpSupineState) || state.IsName(FighterAnimator.GetUpProneState);
    }

    /// <summary>The player's guard or dodge is showing.</summary>
    public static bool Guarding(Animator player)
    {
        var state = player.GetCurrentStateInfo(0);
        return state.IsName(FighterAnimator.BlockState) || state.IsName(FighterAnimator.DodgeState);
    }
}
