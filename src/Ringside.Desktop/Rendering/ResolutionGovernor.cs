namespace Ringside.Desktop.Rendering;

/// <summary>
/// Lowers the 3D view's resolution a step at a time while frames keep running over budget, and gives it back a step at a
/// time once they would fit at the higher resolution too: a short spike changes nothing, a heavy stretch does.
/// </summary>
/// <remarks>Fed each frame with the frame's own work time (not the interval, which vsync stretches) and the frame's length.</remarks>
public sealed class ResolutionGovernor
{
    /// <summary>Each drop keeps this share of the width and height.</summary>
    public const float Step = 0.85f;

    /// <summary>The lowest share it drops to.</summary>
    public const float Lowest = 0.5f;

    /// <summary>Milliseconds a frame may take.</summary>
    public float BudgetMs { get; init; } = 1000f / 60f;

    /// <summary>Seconds of frames over budget before the resolution drops.</summary>
    public float DropAfter { get; init; } = 1f;

    /// <summary>Seconds of frames that would fit a step up before the resolution rises.</summary>
    public float RiseAfter { get; init; } = 1f;

    // Rising is judged on the cost the frames would have with more pixels, with some room to spare, so it does not swing back.
    const float RiseHeadroom = 0.85f;

    const float Tolerance = 1e-3f;

    float over, under;

    /// <summary>The share of the level's resolution to draw at now.</summary>
    public float Factor { get; private set; } = 1f;

    /// <summary>Takes one frame; true when <see cref="Factor"/> changed.</summary>
    public bool Record(float workMs, float frameSeconds)
    {
        over = workMs > BudgetMs ? over + frameSeconds : 0f;
        float higher = MathF.Min(1f, Factor / Step);
        float costHigher = workMs * (higher * higher) / (Factor * Factor);
        under = Factor < 1f && costHigher <= BudgetMs * RiseHeadroom ? under + frameSeconds : 0f;
        // Frame lengths summed up fall a hair short of a whole second.
        if (over >= DropAfter - Tolerance && Factor > Lowest) return Set(MathF.Max(Lowest, Factor * Step));
        if (under >= RiseAfter - Tolerance) return Set(higher);
        return false;
    }

    /// <summary>Back to the full resolution of the level, as after a change of level.</summary>
    public void Reset() => Set(1f);

    bool Set(float factor)
    {
        over = under = 0f;
        if (factor == Factor) return false;
        Factor = factor;
        return true;
    }
}
