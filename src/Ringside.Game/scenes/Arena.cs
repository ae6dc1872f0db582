/*
 * Builds the static scenery of a fight venue under one "Arena" object, taking colours, row counts
 * and lamp counts from an ArenaLook. Build calls one helper per area, and these create their
 * objects through Piece and Box, or attach a MeshRenderer directly where meshes or materials are
 * shared. Side and Sized let the hall, crowd, banner and rig code describe one side and repeat it
 * four times. The meshes are static and shared between objects, while Piece gives each object its
 * own material. Rows, stands, walls and banners are placed from BarrierHalf with the same 1.2 row
 * spacing, so those distances have to change together.
 */
using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Game.Scenes;

/// <summary>The ring and the hall around it: floor, ring, ropes and corners, barrier, stands with a seated crowd, banners, lighting rig and lights.</summary>
/// <remarks>
/// The fighters stand on the ring canvas at height 0; the hall floor lies <see cref="FloorDrop"/> below it.
/// Everything here is static scenery, so the host merges it; the crowd filler is merged per side here, within one mesh's vertex limit.
/// </remarks>
public static class Arena
{
    /// <summary>
    /// Height from the hall floor up to the canvas. Anything standing on the hall floor is placed
    /// at -FloorDrop, because the canvas is the zero level.
    /// </summary>
    public const float FloorDrop = 0.9f;
    public const float RingHalf = 3.9f;
    /// <summary>
    /// Inner face of the invisible walls, 0.15 inside the visible ropes at RingHalf, so a fighter
    /// is stopped just before touching them.
    /// </summary>
    public const float RopeLine = 3.75f;
    public const float BarrierHalf = 7f;
    static readonly ImmutableArray<float> RopeHeights = [0.42f, 0.78f, 1.14f];

    /// <summary>
    /// A unit cube, so that the scale set in Box is directly the size of the box.
    /// </summary>
    static readonly Mesh Cube = Mesh.Box(1f, 1f, 1f);
    static readonly Mesh Post = Mesh.Cylinder(0.08f, 1.5f, 12);
    static readonly Mesh Ground = Mesh.Plane(80f, 80f, 1, 20f);
    /// <summary>
    /// 7.7 across against the platform's 8.1, which leaves a 0.2 strip of apron visible along each
    /// edge.
    /// </summary>
    static readonly Mesh Canvas = Mesh.Plane(RingHalf * 2f - 0.1f, RingHalf * 2f - 0.1f, 1, 1f);
    static readonly Mesh Logo = Mesh.Cylinder(1.25f, 0.01f, 40);
    static readonly Mesh InnerLogo = Mesh.Cylinder(0.95f, 0.01f, 40);
    static readonly Mesh CrowdHead = Mesh.Sphere(0.11f, 8, 6);
    static readonly Mesh CrowdTorso = Mesh.Box(0.36f, 0.5f, 0.24f);
    static readonly Mesh Panel = Mesh.Quad(1f, 1f);

    /// <summary>
    /// The seed drives only the seated crowd; the rest follows from the look alone. Besides adding
    /// objects, the call overwrites the scene's ambient, sky and fog settings.
    /// </summary>
    public static void Build(Scene scene, ArenaLook look, int seed)
    {
        var root = scene.CreateObject("Arena");
        Lights(scene, root, look);
        Piece(scene, root, "Hall Floor", Ground, look.Floor, new Vector3(0f, -FloorDrop, 0f));
        Ring(scene, root, look);
        Hall(scene, root, look);
        SeatedCrowd(scene, root, look, seed);
        Banners(scene, root, look);
        LightingRig(scene, root, look);
    }

    static void Lights(Scene scene, GameObject root, ArenaLook look)
    {
        var settings = scene.RenderSettings;
        settings.AmbientColor = look.Ambient;
        // The added alpha makes up for the scaling: a haze with alpha 1 gives 0.6 + 0.4 = 1 here
        // and 0.8 + 0.2 = 1 for the bottom, so only the colour darkens.
        settings.SkyTop = look.Haze * 0.6f + new Vector4(0f, 0f, 0f, 0.4f);
        settings.SkyHorizon = look.Haze;
        settings.SkyBottom = look.Haze * 0.8f + new Vector4(0f, 0f, 0f, 0.2f);
        settings.Fog = true;
        settings.FogColor = look.Haze;
        // Fog starts beyond the ring and barrier, so the fight stays clear while the far hall
        // fades into the horizon colour.
        settings.FogStart = 14f;
        settings.FogEnd = 48f;

        var key = scene.CreateObject("Key Light", root);
        key.Transform.Rotation = Mathx.Euler(62f, 20f, 0f);
        var keyLight = key.AddComponent<Light>();
        keyLight.Color = look.KeyLight;
        keyLight.Intensity = look.KeyIntensity;

        // The fill shines from the opposite heading (200 is 20 + 180 degrees) at a lower angle and
        // 35% of the key's strength, so the sides turned from the key are not left to ambient
        // light alone.
        var fill = scene.CreateObject("Fill Light", root);
        fill.Transform.Rotation = Mathx.Euler(25f, 200f, 0f);
        var fillLight = fill.AddComponent<Light>();
        fillLight.Color = Vector4.Lerp(look.KeyLight, look.BannerA, 0.4f);
        fillLight.Intensity = look.KeyIntensity * 0.35f;
    }

    static void Ring(Scene scene, GameObject root, ArenaLook look)
    {
        var ring = scene.CreateObject("Ring", root);
        // The extra 0.01 puts the platform's top at -0.01, just under the canvas. Canvas and logos
        // then rise in steps of 0.002, because surfaces at the same height would flicker against
        // each other.
        Box(scene, ring, "Platform", look.Apron, new Vector3(0f, -FloorDrop / 2f - 0.01f, 0f), new Vector3(RingHalf * 2f + 0.3f, FloorDrop, RingHalf * 2f + 0.3f));
        Piece(scene, ring, "Canvas", Canvas, look.Mat, new Vector3(0f, 0.002f, 0f));
        Piece(scene, ring, "Centre Logo", Logo, Vector4.Lerp(look.Mat, look.BannerA, 0.45f), new Vector3(0f, 0.004f, 0f));
        Piece(scene, ring, "Centre Ring", InnerLogo, Vector4.Lerp(look.Mat, look.BannerB, 0.35f), new Vector3(0f, 0.006f, 0f));

        // The order matters: indexes 0 and 2 are diagonal, which sets the red and blue corners
        // opposite each other.
        ReadOnlySpan<(float X, float Z)> corners = [(-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f)];
        for (int i = 0; i < corners.Length; i++)
        {
            var at = new Vector3(corners[i].X * RingHalf, 0.75f, corners[i].Z * RingHalf);
            Piece(scene, ring, "Post", Post, new Vector4(0.75f, 0.75f, 0.78f, 1f), at);
            // The player's corner is red, the opponent's blue, the other two neutral.
            var pad = i == 0 ? look.RedCorner : i == 2 ? look.BlueCorner : new Vector4(0.92f, 0.92f, 0.9f, 1f);
            // One pad per rope height. The factor 0.985 pulls it from 3.9 to about 3.84, towards
            // the ring's centre, and the 45 degree turn points a flat face at the middle.
            foreach (float h in RopeHeights)
                Box(scene, ring, "Corner Pad", pad, new Vector3(at.X * 0.985f, h, at.Z * 0.985f), new Vector3(0.2f, 0.26f, 0.2f)).Transform.Rotation = Mathx.Euler(0f, 45f, 0f);
        }
        foreach (float h in RopeHeights)
            for (int side = 0; side < 4; side++)
            {
                // Even sides run along X and odd ones along Z, and the first two lie on the
                // negative side: -Z, -X, +Z, +X. This numbering differs from that of Side, so the
                // two must not be mixed.
                bool alongX = side % 2 == 0;
                float offset = side < 2 ? -RingHalf : RingHalf;
                var at = alongX ? new Vector3(0f, h, offset) : new Vector3(offset, h, 0f);
                var size = alongX ? new Vector3(RingHalf * 2f, 0.045f, 0.045f) : new Vector3(0.045f, 0.045f, RingHalf * 2f);
                Box(scene, ring, "Rope", look.Ropes, at, size);
            }
        // Invisible walls along the ropes keep the fighters inside the ring.
        for (int side = 0; side < 4; side++)
        {
            var wall = scene.CreateObject("Rope Wall", ring);
            bool alongX = side % 2 == 0;
            // The wall is 0.2 thick, so shifting its centre out by 0.1 puts the inner face exactly
            // on RopeLine: 3.85 - 0.1 = 3.75.
            float offset = side < 2 ? -RopeLine - 0.1f : RopeLine + 0.1f;
            wall.Transform.Position = alongX ? new Vector3(0f, 1f, offset) : new Vector3(offset, 1f, 0f);
            // Only a collider is added and no renderer, which is what makes the wall invisible. It
            // reaches from the canvas up to height 2.
            wall.AddComponent<BoxCollider>().Size = alongX ? new Vector3(RingHalf * 2f, 2f, 0.2f) : new Vector3(0.2f, 2f, RingHalf * 2f);
        }
    }

    static void Hall(Scene scene, GameObject root, ArenaLook look)
    {
        var hall = scene.CreateObject("Hall", root);
        var barrier = Vector4.Lerp(look.Walls, look.BannerA, 0.3f);
        for (int side = 0; side < 4; side++)
        {
            var (dir, across) = Side(side);
            // The barrier is 1 high and centred 0.5 above the hall floor, so it stands on the
            // floor and its top is at 0.1, just above canvas level.
            Box(scene, hall, "Barrier", barrier, dir * BarrierHalf + new Vector3(0f, -FloorDrop + 0.5f, 0f), Sized(across, BarrierHalf * 2f, 1f, 0.15f));
            for (int row = 0; row < look.CrowdRows; row++)
            {
                // Row 0 is centred at 8.4 and each further row lies 1.2 out, equal to the stand's
                // depth, so neighbouring rows touch. The length of twice d makes the four sides
                // meet at the corners. SeatedCrowd repeats the 1.2 step and the 0.55 rise.
                float d = BarrierHalf + 1.4f + row * 1.2f;
                float top = -FloorDrop + row * 0.55f;
                Box(scene, hall, "Stand", look.Stands, dir * d + new Vector3(0f, top - 0.2f, 0f), Sized(across, d * 2f, 0.5f + row * 0.55f, 1.2f));
            }
            // Inner face of the wall: 12.6 for three rows, 1.2 behind the last stand's back edge
            // at 11.4. The wall's length adds 2 so that the 1 thick walls close the corners.
            float wall = BarrierHalf + 2f + look.CrowdRows * 1.2f;
            Box(scene, hall, "Wall", look.Walls, dir * (wall + 0.5f) + new Vector3(0f, 5f, 0f), Sized(across, wall * 2f + 2f, 12f, 1f));
        }
    }

    // A house as full as the venue: every seat of every row around the four sides, merged per side.
    static void SeatedCrowd(Scene scene, GameObject root, ArenaLook look, int seed)
    {
        // One generator runs through all four sides in a fixed order, so the same seed and look
        // give the same crowd. An added or removed draw changes everyone after it.
        var random = new Random(seed);
        var crowd = scene.CreateObject("Seated Crowd", root);
        for (int side = 0; side < 4; side++)
        {
            var (dir, across) = Side(side);
            var parts = new List<(Mesh, Matrix4x4, Vector4)>();
            for (int row = 0; row < look.CrowdRows; row++)
            {
                // 0.2 further out than the centre line of the stand in the same row.
                float d = BarrierHalf + 1.6f + row * 1.2f;
                float seat = -FloorDrop + row * 0.55f + 0.1f;
                // Seats are 0.62 apart and stop 0.6 short of both ends; row 0, with d at 8.6, has
                // 26 of them.
                for (float x = -d + 0.6f; x <= d - 0.6f; x += 0.62f)
                {
                    // Leaves about one seat in eight empty. A skipped seat uses this single draw
                    // and none of those below.
                    if (random.NextDouble() < 0.12) continue;
                    // The random shift of at most 0.075 either way breaks up the even spacing
                    // without making neighbours overlap.
                    var at = dir * d + across * (x + (float)(random.NextDouble() - 0.5) * 0.15f) + new Vector3(0f, seat, 0f);
                    var shirt = Vector4.Lerp(Shirt(random), look.BannerA, 0.15f);
                    parts.Add((CrowdTorso, Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.3f, 0f)), shirt));
                    parts.Add((CrowdHead, Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.68f, 0f)), SkinTone(random)));
                }
            }
            var go = scene.CreateObject("Crowd Side", crowd);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Combine("Crowd Side", parts);
            // The material is white because each part brings its own shirt or skin colour into the
            // combined mesh, and a tint here would colour the whole side.
            renderer.Material = new Material("Crowd", Vector4.One);
            renderer.Static = true;
            renderer.CastShadow = false;
        }
    }

    static void Banners(Scene scene, GameObject root, ArenaLook look)
    {
        // Integer division cuts the 64 rows into bands of 8, and bands 1, 4 and 7 take the second
        // colour, as do the three outermost columns at each edge.
        var stripes = Texture.FromFunction(32, 64, (x, y) => ((y / 8) % 3 == 1) ? look.BannerB : (x < 3 || x > 28) ? look.BannerB : look.BannerA, "Banner");
        var material = new Material("Banner", Vector4.One) { Texture = stripes, Unlit = true };
        var banners = scene.CreateObject("Banners", root);
        // Integer division: 4 or 5 spotlights give 3 banners a side, and none still gives 1.
        int perSide = 1 + look.Spotlights / 2;
        for (int side = 0; side < 4; side++)
        {
            var (dir, across) = Side(side);
            // 0.6 in front of the wall's inner face as computed in Hall, so the banners hang clear
            // of it.
            float d = BarrierHalf + 1.4f + look.CrowdRows * 1.2f;
            for (int i = 0; i < perSide; i++)
            {
                // Centres the row on the side: three banners sit at -3.2, 0 and 3.2, two at -1.6
                // and 1.6.
                float x = (i - (perSide - 1) / 2f) * 3.2f;
                var go = scene.CreateObject("Banner", banners);
                go.Transform.Position = dir * d + across * x + new Vector3(0f, 4.4f + look.CrowdRows * 0.3f, 0f);
                // The quad faces its -Z; turn it to face the ring.
                go.Transform.Rotation = Mathx.LookRotation(dir);
                go.Transform.LocalScale = new Vector3(1.4f, 2.8f, 1f);
                var renderer = go.AddComponent<MeshRenderer>();
                renderer.Mesh = Panel;
                renderer.Material = material;
                renderer.Static = true;
                renderer.CastShadow = false;
            }
        }
    }

    static void LightingRig(Scene scene, GameObject root, ArenaLook look)
    {
        var rig = scene.CreateObject("Lighting Rig", root);
        var truss = new Vector4(0.12f, 0.12f, 0.13f, 1f);
        const float height = 6.5f, half = 4.6f;
        for (int side = 0; side < 4; side++)
        {
            var (dir, across) = Side(side);
            Box(scene, rig, "Truss", truss, dir * half + new Vector3(0f, height, 0f), Sized(across, half * 2f + 0.3f, 0.3f, 0.3f));
            for (int i = 0; i < look.Spotlights; i++)
            {
                // Puts each lamp in the middle of an equal share of the truss; four lamps land at
                // -3.45, -1.15, 1.15 and 3.45.
                float x = (i + 0.5f) / look.Spotlights * half * 2f - half;
                var lamp = Box(scene, rig, "Lamp", new Vector4(1f, 0.97f, 0.9f, 1f), dir * half + across * x + new Vector3(0f, height - 0.3f, 0f), new Vector3(0.28f, 0.3f, 0.28f));
                // The lamps only glow and carry no Light component; the scene is lit by the key
                // and fill lights. Setting the emission here affects one lamp, since Piece made a
                // material for it alone.
                lamp.GetRequiredComponent<MeshRenderer>().RequiredMaterial.Emission = new Vector4(look.KeyLight.X, look.KeyLight.Y, look.KeyLight.Z, 1f);
            }
        }
        // The scoreboard has to stay last, because anything placed after this return is skipped in
        // venues without a big screen.
        if (!look.BigScreen) return;
        var board = Box(scene, rig, "Scoreboard", new Vector4(0.05f, 0.05f, 0.06f, 1f), new Vector3(0f, height + 1.6f, 0f), new Vector3(2.6f, 1.5f, 2.6f));
        board.GetRequiredComponent<MeshRenderer>().CastShadow = false;
        for (int side = 0; side < 4; side++)
        {
            var (dir, across) = Side(side);
            // The board's half width is 1.3 and the face is 0.02 deep, so at 1.31 it lies flat on
            // the board's surface.
            var face = Box(scene, rig, "Scoreboard Face", look.BannerA, dir * 1.31f + new Vector3(0f, height + 1.6f, 0f), Sized(across, 2.2f, 1.1f, 0.02f));
            face.GetRequiredComponent<MeshRenderer>().RequiredMaterial.Emission = look.BannerA * 0.8f;
        }
    }

    // The four sides of the hall: outward direction and the direction along the side.
    internal static (Vector3 Out, Vector3 Across) Side(int side) => side switch
    {
        0 => (Vector3.UnitZ, Vector3.UnitX),
        1 => (-Vector3.UnitZ, Vector3.UnitX),
        2 => (Vector3.UnitX, Vector3.UnitZ),
        _ => (-Vector3.UnitX, Vector3.UnitZ),
    };

    /// <summary>
    /// Places the length along the side and the depth across it: along Z, 14 by 1 by 0.15 becomes
    /// (0.15, 1, 14). The exact comparison works because Side returns the unit vectors themselves;
    /// any other direction is treated as Z.
    /// </summary>
    static Vector3 Sized(Vector3 across, float length, float height, float depth) =>
        across == Vector3.UnitX ? new Vector3(length, height, depth) : new Vector3(depth, height, length);

    /// <summary>
    /// Uses one draw from the shared generator, so changing the number of shirts recolours the
    /// crowd but leaves the seating as it is.
    /// </summary>
    static Vector4 Shirt(Random random)
    {
        ReadOnlySpan<Vector4> shirts =
        [
            new(0.8f, 0.2f, 0.2f, 1f), new(0.2f, 0.3f, 0.75f, 1f), new(0.9f, 0.9f, 0.9f, 1f), new(0.1f, 0.1f, 0.12f, 1f),
            new(0.85f, 0.7f, 0.2f, 1f), new(0.25f, 0.6f, 0.35f, 1f), new(0.5f, 0.3f, 0.6f, 1f), new(0.45f, 0.45f, 0.48f, 1f),
        ];
        return shirts[random.Next(shirts.Length)];
    }

    static Vector4 SkinTone(Random random)
    {
        // One draw picks a point on the line between the lightest and darkest tone, rather than an
        // entry from a list.
        float t = (float)random.NextDouble();
        return Vector4.Lerp(new Vector4(0.95f, 0.8f, 0.68f, 1f), new Vector4(0.4f, 0.26f, 0.18f, 1f), t);
    }

    /// <summary>A static coloured box of <paramref name="size"/> centred at <paramref name="at"/>.</summary>
    public static GameObject Box(Scene scene, GameObject parent, string name, Vector4 colour, Vector3 at, Vector3 size)
    {
        // The scale goes on the object, not the mesh, so every box can share Cube. Callers use the
        // returned object to turn it or adjust its material.
        var go = Piece(scene, parent, name, Cube, colour, at);
        go.Transform.LocalScale = size;
        return go;
    }

    /// <summary>A static piece of scenery with its own material.</summary>
    public static GameObject Piece(Scene scene, GameObject parent, string name, Mesh mesh, Vector4 colour, Vector3 at)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.Position = at;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // A fresh material per object lets callers change emission on one piece without touching
        // others that share the mesh.
        renderer.Material = new Material(name, colour);
        renderer.Static = true;
        return go;
    }
}
