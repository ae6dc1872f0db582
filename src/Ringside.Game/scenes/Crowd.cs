/*
 * Fills the ringside with animated people for a level: spectators just behind the barrier and
 * staff walking the aisle. Build seeds a generator from the level number, works out how many seats
 * the quality level allows, then places each figure and gives it an animator and a mood. Walkers
 * then adds the staff, who share one set of corner markers, each with its own order of visiting
 * them. Positions build on Arena's dimensions and its Side directions.
 */
using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Presentation;
using Content = Ringside.Game.Content;

namespace Ringside.Game.Scenes;

/// <summary>The animated ringside: a front row of spectators, each with its own way of watching, and staff walking laps round the ring.</summary>
public static class Crowd
{
    /// <summary>
    /// 7.55, between the barrier's outer face and the first stand, whose front edge is at 7.8.
    /// </summary>
    const float RowDistance = Arena.BarrierHalf + 0.55f;
    /// <summary>
    /// Half the side of the square the staff walk, between the platform's edge at 4.05 and the
    /// barrier at 7.
    /// </summary>
    const float WalkerLap = 5.4f;

    /// <summary>
    /// Built on first use, since it reads the shared fighter clips, then frozen and shared by all
    /// walkers.
    /// </summary>
    static readonly Lazy<AnimatorController> WalkController = new(() =>
    {
        var c = new AnimatorController { Name = "Walker" };
        var sm = c.AddLayer("Base Layer");
        sm.DefaultState = sm.AddState("Walk", Content.FighterClips.Shared["Walk"]);
        return c.Frozen();
    });

    static readonly ImmutableArray<Vector4> Shirts =
    [
        new(0.8f, 0.15f, 0.15f, 1f), new(0.15f, 0.3f, 0.75f, 1f), new(0.92f, 0.92f, 0.9f, 1f), new(0.1f, 0.1f, 0.12f, 1f),
        new(0.9f, 0.7f, 0.15f, 1f), new(0.2f, 0.6f, 0.3f, 1f), new(0.55f, 0.3f, 0.65f, 1f),
    ];

    /// <summary>More ringside seats up the ladder: 8 plus 3 per level, spread over the four sides.</summary>
    public static int SpectatorCount(int level) => 8 + 3 * level;

    /// <summary>Share of the seats filled at each quality level (0 to 5): the lower levels draw a thinner crowd.</summary>
    static readonly ImmutableArray<float> CrowdShare = [0.35f, 0.5f, 0.75f, 1f, 1f, 1f];

    /// <summary>The spectators built at <paramref name="quality"/>, read when the scene loads.</summary>
    public static int SpectatorCount(int level, int quality) =>
        (int)MathF.Ceiling(SpectatorCount(level) * CrowdShare[Math.Clamp(quality, 0, CrowdShare.Length - 1)]);

    public static void Build(Scene scene, Level level)
    {
        // The same level gets the same people. Each spectator uses a fixed number of draws, so a
        // lower quality level drops the last ones and leaves the looks and moods of the others
        // unchanged.
        var random = new Random(level.Number * 31 + 7);
        var root = scene.CreateObject("Ringside Crowd");
        int count = SpectatorCount(level.Number, scene.World.Application.QualityLevel);
        for (int i = 0; i < count; i++)
        {
            int side = i % 4;
            // The divisor is the seats per side rounded up. With 11 spectators it is 3, giving
            // -0.67, 0 and 0.67, or -4, 0 and 4 along the side; the last side then has only two
            // people.
            float along = ((i / 4) + 0.5f) / ((count + 3) / 4) * 2f - 1f;
            var (outward, across) = Arena.Side(side);
            // The feet go 0.55 below the hall floor, which lowers a standing figure to about
            // seated height.
            var at = outward * RowDistance + across * (along * (Arena.BarrierHalf - 1f)) + new Vector3(0f, -Arena.FloorDrop - 0.55f, 0f);
            var look = Spectator(random);
            var body = CrowdFigure.Spectator(scene, "Spectator " + i, root, look);
            body.Transform.Position = at;
            body.Transform.Rotation = Mathx.LookRotation(-outward);
            // Root motion is off so that the clips cannot carry spectators away from their seats.
            FighterRig.Animate(body, FighterRig.CrowdController).ApplyRootMotion = false;
            var mood = body.AddComponent<CrowdState>();
            mood.ID = random.Next(3);
            mood.Clap = random.NextDouble() < 0.45;
            // Spectators grow livelier up the ladder: the chance is 0.15 at level 1 and 0.3 at
            // level 4.
            mood.Celeberate = random.NextDouble() < 0.1 + 0.05 * level.Number;
        }
        Walkers(scene, root, level.Number >= 5 ? 3 : 2);
    }

    // Staff in black walk the aisle between ring and barrier, each starting from a different corner.
    static void Walkers(Scene scene, GameObject root, int count)
    {
        var lap = new Transform[4];
        ReadOnlySpan<(float X, float Z)> corners = [(-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f)];
        for (int i = 0; i < lap.Length; i++)
        {
            lap[i] = scene.CreateObject("Aisle Corner " + i, root).Transform;
            lap[i].Position = new Vector3(corners[i].X * WalkerLap, -Arena.FloorDrop, corners[i].Z * WalkerLap);
        }
        // The glove colour repeats the skin colour, so the hands look bare.
        var staff = new SpectatorLook(Content.BodyBuild.Standard, new(0.8f, 0.64f, 0.5f, 1f), new(0.1f, 0.08f, 0.06f, 1f),
            new(0.08f, 0.08f, 0.1f, 1f), new(0.8f, 0.64f, 0.5f, 1f), new(0.06f, 0.06f, 0.07f, 1f));
        for (int i = 0; i < count; i++)
        {
            var body = CrowdFigure.Build(scene, "Ringside Staff " + i, root, staff);
            body.Transform.Position = lap[(i * 2) % lap.Length].Position;
            // The NavMeshAgent moves the body, so the walk clip must not move it as well.
            FighterRig.Animate(body, WalkController.Value).ApplyRootMotion = false;
            var agent = body.AddComponent<NavMeshAgent>();
            agent.Speed = 1.1f;
            agent.AngularSpeed = 240f;
            var walker = body.AddComponent<AIMove>();
            // The route begins at the corner after the starting one, so a walker sets off at once:
            // walker 1 stands at corner 2 and gets 3, 0, 1, 2.
            walker.waypoint = RotateFrom(lap, (i * 2 + 1) % lap.Length);
        }
    }

    /// <summary>
    /// Returns a new array and leaves the shared lap as it was; the markers themselves are still
    /// shared.
    /// </summary>
    static Transform[] RotateFrom(Transform[] lap, int first)
    {
        var order = new Transform[lap.Length];
        for (int i = 0; i < lap.Length; i++) order[i] = lap[(first + i) % lap.Length];
        return order;
    }

    static SpectatorLook Spectator(Random random)
    {
        float tone = (float)random.NextDouble();
        var skin = Vector4.Lerp(new Vector4(0.95f, 0.8f, 0.68f, 1f), new Vector4(0.38f, 0.25f, 0.17f, 1f), tone);
        // The factor 0.7 stops the blend short of the lightest hair colour.
        var hair = Vector4.Lerp(new Vector4(0.05f, 0.04f, 0.03f, 1f), new Vector4(0.8f, 0.65f, 0.4f, 1f), (float)random.NextDouble() * 0.7f);
        var shirt = Shirts[random.Next(Shirts.Length)];
        return new SpectatorLook(Content.BodyBuild.Standard, skin, hair, shirt, skin, shirt);
    }
}
