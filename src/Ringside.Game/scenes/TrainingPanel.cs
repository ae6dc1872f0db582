/*
 * Builds the training overlay's interface and its floor ring, and hands the parts to a
 * TrainingOverlay component. Build creates the canvas first, then stores each label whose text
 * changes in a field of the overlay, while fixed captions are created and left alone. Plated makes
 * the dark boxes, and Ring makes the mesh for the reach marker. The overlay is returned hidden, so
 * the caller has to show it.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Practice;

namespace Ringside.Game.Scenes;

/// <summary>The practice arena's training overlay: the input history down the left, the attack, combo and dummy on the right, the mode and keys, and the reach ring.</summary>
public static class TrainingPanel
{
    const float RowHeight = 21f;
    static readonly Vector4 Plate = new(0.03f, 0.04f, 0.07f, 0.72f);

    public static TrainingOverlay Build(Scene scene, SparringDummy sparring, PracticeClock clock)
    {
        var canvasObject = scene.CreateObject("Training Canvas");
        // One below the pause menu, so that the menu draws over this overlay.
        canvasObject.AddComponent<Canvas>().SortOrder = PauseMenu.SortOrder - 1;
        canvasObject.AddComponent<RectTransform>().Stretch();
        var overlay = canvasObject.AddComponent<TrainingOverlay>();
        overlay.Sparring = sparring;
        overlay.Clock = clock;
        var panel = overlay.Panel = MenuKit.Cover(canvasObject, "Training Overlay");

        // The plate grows with the number of rows kept. Rows start at 42 and the height adds 60,
        // which leaves 18 below the last one.
        var history = Plated(panel, "Input History", 16f, 104f, 300f, 60f + InputHistory.Kept * RowHeight);
        MenuKit.Label(history, "Heading", "INPUTS  (FRAMES)", 18, 12f, 8f, 280f, 28f, TextAlign.Left, MenuKit.Gold);
        // Both arrays share an index: entry i of each is the same row, frame count on the left and
        // input name on the right.
        overlay.InputFrames = new Text[InputHistory.Kept];
        overlay.InputNames = new Text[InputHistory.Kept];
        for (int i = 0; i < InputHistory.Kept; i++)
        {
            float y = 42f + i * RowHeight;
            overlay.InputFrames[i] = MenuKit.Label(history, "Frames " + i, "", 17, 12f, y, 52f, RowHeight, TextAlign.Right, MenuKit.Gold);
            overlay.InputNames[i] = MenuKit.Label(history, "Input " + i, "", 17, 76f, y, 220f, RowHeight, TextAlign.Left, MenuKit.Paper);
        }

        var attack = Plated(panel, "Last Attack", 884f, 104f, 380f, 104f);
        overlay.Attack = MenuKit.Label(attack, "Attack", "NO ATTACK YET", 18, 12f, 6f, 356f, 92f, TextAlign.TopLeft, MenuKit.Paper);
        var dummy = Plated(panel, "Dummy", 884f, 216f, 380f, 40f);
        MenuKit.Label(dummy, "Health Label", "DUMMY HEALTH", 17, 12f, 4f, 130f, 32f, TextAlign.Left, MenuKit.Paper);
        overlay.DummyHealth = MenuKit.Label(dummy, "Dummy Health", "", 17, 140f, 4f, 44f, 32f, TextAlign.Right, MenuKit.Gold);
        // Full health is read once, here, so sparring must already hold its final value; the text
        // does not follow a later change.
        MenuKit.Label(dummy, "Full Health", $"/ {sparring.FullHealth:0}", 17, 190f, 4f, 60f, 32f, TextAlign.Left, MenuKit.Paper);
        MenuKit.Label(dummy, "Stamina Label", "STAMINA", 17, 254f, 4f, 80f, 32f, TextAlign.Left, MenuKit.Paper);
        overlay.DummyStamina = MenuKit.Label(dummy, "Dummy Stamina", "", 17, 326f, 4f, 44f, 32f, TextAlign.Right, MenuKit.Gold);
        overlay.Combo = MenuKit.Label(panel, "Combo", "", 46, 884f, 262f, 380f, 60f, TextAlign.Right, MenuKit.Gold);
        MenuKit.Outlined(overlay.Combo, 3f);
        var mode = Plated(panel, "Mode", 390f, 96f, 500f, 34f);
        overlay.Mode = MenuKit.Label(mode, "Mode Text", "", 18, 0f, 2f, 500f, 30f, TextAlign.Center, MenuKit.Paper);
        // The right edge is 400 + 864 = 1264, the same as the attack and dummy plates at 884 +
        // 380.
        var keys = Plated(panel, "Keys", 400f, 682f, 864f, 28f);
        MenuKit.Label(keys, "Keys Text", PracticeKeys.Help, 14, 0f, 2f, 864f, 24f, TextAlign.Center, MenuKit.Gold);

        // The ring is an object in the 3D scene, not a child of the panel, so the overlay needs
        // its own reference to control it.
        var ring = overlay.ReachRing = scene.CreateObject("Reach Ring");
        overlay.RingRenderer = ring.AddComponent<MeshRenderer>();
        overlay.RingRenderer.Mesh = Ring();
        overlay.RingRenderer.Material = new Material("Reach Ring", Vector4.One) { Unlit = true };
        // Comes last, once the panel, labels and ring that the overlay refers to are all assigned.
        overlay.Show(false);
        return overlay;
    }

    static GameObject Plated(GameObject parent, string name, float x, float y, float w, float h)
    {
        var plate = MenuKit.Element(parent, name, x, y, w, h);
        plate.AddComponent<Image>().Color = Plate;
        return plate;
    }

    // A flat ring of radius 1 on the floor, made of short bars: the overlay scales it to the attack's reach.
    static Mesh Ring()
    {
        const int Segments = 64;
        // Each bar is 5% longer than its 1/64 share of the circumference, about 0.103 against
        // 0.098, so neighbours overlap and no gaps show. Scaling the ring also scales the bar's
        // width: 0.035 at reach 1 becomes 0.07 at reach 2.
        var bar = Mesh.Box(2f * MathF.PI / Segments * 1.05f, 0.01f, 0.035f);
        var parts = new List<(Mesh, Matrix4x4, Vector4)>();
        for (int i = 0; i < Segments; i++)
        {
            float angle = 2f * MathF.PI * i / Segments;
            // Rotation comes first, so a bar turns about its own centre before moving out to the
            // circle; the reverse order would swing it around the origin as well. At a quarter
            // turn the bar lands at (1, 0, 0) with its length along Z, following the circle.
            var place = Matrix4x4.CreateRotationY(angle) * Matrix4x4.CreateTranslation(MathF.Sin(angle), 0f, MathF.Cos(angle));
            parts.Add((bar, place, Vector4.One));
        }
        return Mesh.Combine("Reach Ring", parts);
    }
}
