namespace Ringside.Bench;

/// <summary>Steps a large scene of objects with frame, physics-step and routine behaviours.</summary>
public static class EngineBench
{
    public static int Run(string[] args)
    {
        Console.WriteLine("engine bench: not written yet");
        return 1;
    }
}
