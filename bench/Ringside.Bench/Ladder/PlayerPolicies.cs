using System.Collections.Immutable;
using Ringside.Engine;
using Ringside.Game.Ads;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Game.Match;

namespace Ringside.Bench.Ladder;

/// <summary>What a scripted player sees of the fight this frame: the two fighters while a round is on.</summary>
public readonly record struct FightView(User_Stats Player, User_Stats Opponent, Animator PlayerAnimator, Animator OpponentAnimator, float Distance);

/// <summary>
/// A scripted player at the keyboard: each frame it looks at the fight, as a person at the screen would, and holds
/// or releases keys. Presses are held for a few frames, as fingers do; the game sees only the frame they go down.
/// Full-screen ads are closed as soon as they allow it.
/// </summary>
public abstract class PlayerPolicy(int seed) : IInputSource
{
    protected const float FrameTime = 1f / 60f;
    const float PressLength = 0.1f;

    /// <summary>Close enough to land an attack: the walk-in stops here.</summary>
    protected const float Reach = 1.05f;

    protected readonly Random Random = new(seed);
    readonly float[] releaseAt = new float[(int)Key.Count];
    World? world;
    float clock;

    public abstract string Name { get; }

    public void Attach(World w) => world = w;

    public void Sample(InputState state, double realTime)
    {
        clock += FrameTime;
        if (world != null && GameServices.Of(world).Ads.ActiveOverlay is { } ad)
        {
            CloseAd(state, ad);
            return;
        }
        for (int k = 0; k < releaseAt.Length; k++)
            if (state.Keys[k] && releaseAt[k] <= clock) state.Keys[k] = false;
        if (See() is { } view) Act(state, view, clock);
        else ReleaseAll(state);
    }

    // A full-screen ad (the round break shows one) takes every key while it covers the screen: the player lets go of
    // everything and taps Escape once the ad lets itself be closed, as a person at the keyboard would.
    void CloseAd(InputState state, HouseAdOverlay ad)
    {
        bool tap = ad.CanClose && !state.Keys[(int)Key.Escape];
        ReleaseAll(state);
        state.Keys[(int)Key.Escape] = tap;
    }

    /// <summary>Writes this frame's keys: presses through <see cref="Press"/>, held keys directly.</summary>
    protected abstract void Act(InputState state, FightView view, float now);

    protected void Press(InputState state, Key key)
    {
        state.Keys[(int)key] = true;
        releaseAt[(int)key] = clock + PressLength;
    }

    protected static void Hold(InputState state, Key key, bool held) => state.Keys[(int)key] = held;

    /// <summary>Holds the walk towards the opponent until in reach.</summary>
    protected static void WalkIn(InputState state, FightView view) => Hold(state, Key.RightArrow, view.Distance > Reach);

    void ReleaseAll(InputState state)
    {
        Array.Clear(state.Keys);
        Array.Fill(releaseAt, 0f);
    }

    /// <summary>The match director of the scene on show, if it is a fight.</summary>
    public static FKManage? Director(World world) => world.Scene?.FindWithTag(HitReaction.DirectorTag)?.GetComponent<FKManage>();

    FightView? See()
    {
        if (world == null || Director(world) is not { Round.RoundStarted: true } d) return null;
        var player = d.LocalPlayer.GetComponent<User_Stats>()!;
        var opponent = d.Enemy.GetComponent<User_Stats>()!;
        if (!player.Alive || !opponent.Alive) return null;
        float distance = System.Numerics.Vector3.Distance(player.Transform.Position, opponent.Transform.Position);
        return new FightView(player, opponent, d.LocalPlayer.GetComponent<Animator>()!, d.Enemy.GetComponent<Animator>()!, distance);
    }

    /// <summary>The policies by name, each with its own stream of choices from <paramref name="seed"/>; "ai" plays through the game's own AI.</summary>
    public static PlayerPolicy Create(string name, int seed) => name switch
    {
        "idle" => new Idle(seed),
        "masher" => new Masher(seed),
        "novice" => new Novice(seed),
        "blocker" => new Blocker(seed),
        "ai" => new OwnAi(seed),
        _ => throw new ArgumentException($"unknown policy '{name}' (idle, masher, novice, blocker, ai)"),
    };

    public static readonly ImmutableArray<string> Names = ["idle", "masher", "novice", "blocker", "ai"];

    /// <summary>Touches nothing.</summary>
    sealed class Idle(int seed) : PlayerPolicy(seed)
    {
        public override string Name => "idle";
        protected override void Act(InputState state, FightView view, float now) { }
    }

    /// <summary>Walks in and presses punch and kick by turns every 0.3 s, whatever happens.</summary>
    sealed class Masher(int seed) : PlayerPolicy(seed)
    {
        const float Beat = 0.3f;
        float next;
        bool kick;

        public override string Name => "masher";

        protected override void Act(InputState state, FightView view, float now)
        {
            WalkIn(state, view);
            if (now < next) return;
            Press(state, kick ? Key.K : Key.J);
            kick = !kick;
            next = now + Beat;
        }
    }

    /// <summary>Walks in and presses a random attack about twice a second; never blocks or dodges.</summary>
    sealed class Novice(int seed) : PlayerPolicy(seed)
    {
        const float PressesPerSecond = 2f;

        public override string Name => "novice";

        protected override void Act(InputState state, FightView view, float now)
        {
            WalkIn(state, view);
            if (Random.NextDouble() < PressesPerSecond * FrameTime) Press(state, Random.Next(2) == 0 ? Key.J : Key.K);
        }
    }

    /// <summary>
    /// Walks in and keeps the guard up in reach, as a careful player does against attacks too quick to react to; a
    /// moment after the opponent's attack is over it drops the guard and, back on its feet, counters with a punch or a kick.
    /// </summary>
    sealed class Blocker(int seed) : PlayerPolicy(seed)
    {
        const float Reaction = 0.2f;
        const float CounterWindow = 0.4f;
        bool opponentAttacking;
        float counterFrom = float.PositiveInfinity;

        public override string Name => "blocker";

        protected override void Act(InputState state, FightView view, float now)
        {
            bool attacking = view.OpponentAnimator.GetFloat(FighterAnimator.Attacking) != 0f;
            if (opponentAttacking && !attacking) counterFrom = now + Reaction;
            opponentAttacking = attacking;
            bool inReach = view.Distance <= Reach;
            bool countering = now >= counterFrom && now < counterFrom + CounterWindow && inReach && !attacking;
            if (countering && FighterAnimator.InLocomotion(view.PlayerAnimator.GetCurrentStateInfo(0)))
            {
                Press(state, Random.Next(2) == 0 ? Key.J : Key.K);
                counterFrom = float.PositiveInfinity;
            }
            bool ownAttack = view.PlayerAnimator.GetFloat(FighterAnimator.Attacking) != 0f;
            Hold(state, Key.L, inReach && !countering && !ownAttack);
            WalkIn(state, view);
        }
    }

    /// <summary>Presses nothing: the player's fighter is driven by the game's own AI.</summary>
    sealed class OwnAi(int seed) : PlayerPolicy(seed)
    {
        public override string Name => "ai";
        protected override void Act(InputState state, FightView view, float now) { }
    }
}
