using System.Numerics;
using Raylib_cs;
using Ringside.Desktop.Interface;
using Ringside.Engine;

namespace Ringside.Desktop;

/// <summary>F3 overlay: frames per second, a frame-time graph, draw calls and live objects.</summary>
public sealed class DebugOverlay(TextDrawer text)
{
    const float GraphHeight = 60f;
    const float BudgetMs = 1000f / 60f;
    readonly FrameStats stats = new(180);
    string line = "";
    double nextText;

    public void Record(float frameMilliseconds) => stats.Add(frameMilliseconds);

    public void Draw(World world, int drawCalls, int interfaceItems)
    {
        if (!world.Application.DebugOverlay) return;
        // The text changes a few times a second so the overlay itself does not churn strings every frame.
        if (Raylib.GetTime() >= nextText)
        {
            nextText = Raylib.GetTime() + 0.25;
            float avg = stats.Average;
            line = $"{(avg > 0 ? 1000f / avg : 0):F0} fps  {avg:F1} ms  3D draw calls {drawCalls}  interface items {interfaceItems}  objects {LiveObjects(world.Scene)}";
        }
        float w = stats.Capacity * 2f + 16f;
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
