namespace Ringside.Game.Fighter;

/// <summary>A punch, kick or dodge asked of a fighter.</summary>
public enum FighterAction { None, Punch, Kick, Dodge }

/// <summary>
/// The one action a busy fighter was last asked for: let out once the fighter is free, if it was asked for no more than
/// <see cref="Window"/> before. A later press replaces an earlier one.
/// </summary>
public sealed class ActionBuffer
{
    /// <summary>Seconds of game time before the fighter comes free in which a press is kept for it.</summary>
    public const float Window = 0.2f;

    FighterAction held;
    double pressedAt;
    bool counted;

    public FighterAction Held => held;

    /// <summary>Keeps <paramref name="action"/>, pressed at <paramref name="time"/>; <paramref name="alreadyCounted"/> when the press has been counted already.</summary>
    public void Hold(FighterAction action, double time, bool alreadyCounted)
    {
        held = action;
        pressedAt = time;
        counted = alreadyCounted;
    }

    /// <summary>The kept action if it was pressed within the window before <paramref name="now"/>, and whether it still needs counting; empties the buffer.</summary>
    public (FighterAction Action, bool Uncounted) LetOut(double now)
    {
        var action = held;
        held = FighterAction.None;
        if (action == FighterAction.None || now - pressedAt > Window + Engine.GameTime.Tolerance) return (FighterAction.None, false);
        return (action, !counted);
    }

    public void Clear() => held = FighterAction.None;
}
