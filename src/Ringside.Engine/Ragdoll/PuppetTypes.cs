namespace Ringside.Engine;

/// <summary>Whether the puppet's body is held up by the fighter or lies limp.</summary>
public enum PuppetState
{
    Alive,
    Dead,
}

/// <summary>How an alive, balanced puppet follows the animation: exactly, or as a pinned body that collisions can push.</summary>
public enum PuppetNormalMode
{
    /// <summary>Bones are simulated, pinned to the animated pose; collisions push them off it.</summary>
    Active,
    /// <summary>Bones copy the animated pose; a collision switches the puppet to active for a moment.</summary>
    Kinematic,
}

/// <summary>What the puppet's body is doing this frame.</summary>
public enum PuppetPhase
{
    /// <summary>Showing the animated pose unchanged.</summary>
    Animated,
    /// <summary>Pinned to the animated pose and pushed by collisions.</summary>
    Active,
    /// <summary>Knocked off its pose by more than the knock-out distance: falling limp until it can get up.</summary>
    LostBalance,
    /// <summary>Falling and lying limp.</summary>
    Dead,
    /// <summary>Returning from the limp pose to the animated one.</summary>
    Blending,
}
