using System.Numerics;
using Raylib_cs;
using Ringside.Desktop.Interface;
using Ringside.Engine;

namespace Ringside.Desktop;

/// <summary>F3 overlay: frames per second, the frame's own work time and its graph against the budget, the 3D resolution, draw calls and live objects.</summary>
/// <remarks>The work time is the step and the drawing up to the finished picture; the frame interval also holds the wait for vsync.</remarks>
public sealed class DebugOverlay(TextDrawer text)
{
    const float GraphHeight = 60f;
    const float BudgetMs = 1000f / 60f;
    readonly FrameStats intervals = new(180);
    readonly FrameStats stats = new(180);
    string line = "";
    double nextText;

    public void Record(float intervalMilliseconds, float workMilliseconds)
    {
        intervals.Add(intervalMilliseconds);
        stats.Add(workMilliseconds);
    }

    public void Draw(World world, int drawCalls, int interfaceItems, float resolution)
    {
        if (!world.Application.DebugOverlay) return;
        // The text changes a few times a second so the overlay itself does not churn strings every frame.
        if (Raylib.GetTime() >= nextText)
        {
            nextText = Raylib.GetTime() + 0.25;
            float interval = intervals.Average;
            line = $"{(interval > 0 ? 1000f / interval : 0):F0} fps  {interval:F1} ms  work {stats.Average:F1} ms  3D {resolution * 100f:F0}%  draw calls {drawCalls}  interface {interfaceItems}  objects {LiveObjects(world.Scene)}";
        }
        float w = MathF.Max(stats.Capacity * 2f, text.Measure(line, 18f).X) + 16f;
        Raylib.DrawRectangle(8, 8, (int)w, (int)(GraphHeight + 44f), new Color(0, 0, 0, 170));
        text.Draw(line, new Vector2(16, 14), 18f, Color.White);
        float baseY = 44f + GraphHeight;
        float budgetY = baseY - BudgetMs / 33.3f * GraphHeight;
        Raylib.DrawLine(16, (int)budgetY, 16 + stats.Capacity * 2, (int)budgetY, new Color(255, 255, 255, 90));
        for (int i = 0; i < stats.Count; i++)
        {
            float ms = stats[i];
            float h = MathF.Min(ms / 33.3f, 1f) * GraphHeight;
            var c = ms <= BudgetMs ? new Color(90, 220, 110, 255) : new Color(240, 90, 70, 255);
            Raylib.DrawRectangle(16 + i * 2, (int)(baseY - h), 2, (int)MathF.Max(1f, h), c);
        }
    }

    static int LiveObjects(Scene? scene)
    {
        if (scene == null) return 0;
        int n = 0;
        foreach (var o in scene.Objects) if (o.IsAlive) n++;
        return n;
    }
}
