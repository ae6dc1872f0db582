using Ringside.Engine;

namespace Ringside.Game.Practice;

/// <summary>Slow motion and frame stepping in the practice arena: full, half and quarter speed; freeze, and one frame at a time while frozen.</summary>
public sealed class PracticeClock : Behaviour
{
    public static readonly float[] Speeds = [1f, 0.5f, 0.25f];

    int speed;
    bool stepping;

    /// <summary>The chosen speed, whether frozen or not.</summary>
    public float Speed => Speeds[speed];

    public bool Frozen { get; private set; }

    protected override void Update()
    {
        var input = Input;
        if (input.GetKeyDown(PracticeKeys.Speed)) NextSpeed();
        if (input.GetKeyDown(PracticeKeys.Freeze)) Freeze(!Frozen);
        if (input.GetKeyDown(PracticeKeys.StepFrame) && Frozen) StepFrame();
    }

    // A frame let through runs at the chosen speed; the next is frozen again.
    protected override void LateUpdate()
    {
        if (!stepping || Time.FrameDeltaTime == 0f) return;
        stepping = false;
        Time.TimeScale = 0f;
    }

    public void NextSpeed()
    {
        speed = (speed + 1) % Speeds.Length;
        if (!Frozen) Time.TimeScale = Speed;
    }

    public void Freeze(bool frozen)
    {
        Frozen = frozen;
        stepping = false;
        Time.TimeScale = frozen ? 0f : Speed;
    }

    /// <summary>Lets the next frame run at the chosen speed, then freezes again.</summary>
    public void StepFrame()
    {
        stepping = true;
        Time.TimeScale = Speed;
    }
}
