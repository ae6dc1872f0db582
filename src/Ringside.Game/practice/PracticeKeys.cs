using System.Collections.Immutable;
using Ringside.Engine;

namespace Ringside.Game.Practice;

/// <summary>The practice arena's own keys, clear of the fight's actions and of F3 (performance) and F11 (full screen).</summary>
public static class PracticeKeys
{
    public const Key Overlay = Key.F1;
    public const Key DummyMode = Key.F2;
    public const Key Record = Key.F4;
    public const Key ResetHealth = Key.F5;
    public const Key Speed = Key.F6;
    public const Key Freeze = Key.F7;
    public const Key StepFrame = Key.F8;

    public static readonly ImmutableArray<Key> All = [Overlay, DummyMode, Record, ResetHealth, Speed, Freeze, StepFrame];

    /// <summary>The keys as the overlay lists them.</summary>
    public const string Help = "F1 OVERLAY  F2 DUMMY MODE  F4 RECORD DUMMY  F5 RESET HEALTH  F6 SPEED  F7 FREEZE  F8 NEXT FRAME";
}
