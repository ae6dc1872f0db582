/*
 * Loads ringside scenes without a window and checks what the crowd and the walking staff do in
 * them. The crowd and staff tests read components out of the game's own levels through SceneHost.
 * The lap tests instead build a bare scene with the Walker helper and drive it by frames or
 * seconds. The agent's Destination is the evidence for which waypoint is being walked to, and its
 * position shows that it really moves.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Presentation;
using Ringside.Game.Tests.Fixtures;
using Ringside.Game.Tests.Scenes;

namespace Ringside.Game.Tests.Presentation;

/// <summary>The ringside dressing: spectators set their animator once; walkers lap their waypoints and wrap.</summary>
public class CrowdAndWalkerTests
{
    [Fact]
    public void Each_spectator_sets_clap_animID_and_celebrate_once_and_never_again()
    {
        var h = new SceneHost().Load("Level 9");
        var crowd = h.Scene.All<CrowdState>();
        Assert.True(crowd.Count > 20);
        Assert.Contains(crowd, c => c.Clap);
        Assert.Contains(crowd, c => !c.Clap);
        Assert.True(crowd.Select(c => c.ID).Distinct().Count() > 1);
        foreach (var c in crowd)
        {
            var anim = c.GetComponent<Animator>();
            Assert.Equal(c.Clap, anim.GetBool("Clap"));
            Assert.Equal((float)c.ID, anim.GetFloat("animID"));
            Assert.Equal(c.Celeberate, anim.GetBool("Celebrate"));
        }
        var first = crowd[0];
        var animator = first.GetComponent<Animator>();
        // Clap is inverted and animID moved to 7, so a spectator that still wrote its own values
        // each frame would overwrite them during the next second and fail the asserts below.
        animator.SetBool("Clap", !first.Clap);
        animator.SetFloat("animID", 7f);
        h.Host.Run(1);
        Assert.Equal(!first.Clap, animator.GetBool("Clap"));
        Assert.Equal(7f, animator.GetFloat("animID"));
    }

    /// <summary>
    /// Builds the "Walk" scene with one marker per point and an agent that laps them. The walker
    /// and agent are assigned inside the scene's build callback, so the tuple may only be made
    /// after the load.
    /// </summary>
    static (HeadlessHost Host, AIMove Walker, NavMeshAgent Agent, Transform[] Points) Walker(params Vector3[] points)
    {
        AIMove walker = null;
        NavMeshAgent agent = null;
        var marks = new Transform[points.Length];
        var host = Booted.With(new SceneEntry("Walk", scene =>
        {
            for (int i = 0; i < points.Length; i++)
            {
                marks[i] = scene.CreateObject("Point " + i).Transform;
                marks[i].Position = points[i];
            }
            var go = scene.CreateObject("Walker");
            agent = go.AddComponent<NavMeshAgent>();
            agent.Speed = 4f;
            agent.Acceleration = 100f;
            walker = go.AddComponent<AIMove>();
            walker.waypoint = marks;
        })).Host;
        host.Load("Walk");
        return (host, walker, agent, marks);
    }

    [Fact]
    public void The_walker_laps_its_waypoints_in_order_and_wraps_from_the_last_to_the_first()
    {
        var (host, _, agent, points) = Walker(new(2f, 0f, 0f), new(2f, 0f, 2f), new(0f, 0f, 2f));
        var visited = new List<Vector3>();
        // Gives up after 720 frames, 12 s at 60 a second. Five destinations cover one lap of three
        // points plus two more, which proves both the wrap and that the order holds after it.
        for (int frame = 0; frame < 60 * 12 && visited.Count < 5; frame++)
        {
            host.Step();
            // Only a change of destination is recorded, so the many frames spent walking to one
            // point count as one visit.
            if (visited.Count == 0 || visited[^1] != agent.Destination) visited.Add(agent.Destination);
        }
        Assert.Equal([points[0].Position, points[1].Position, points[2].Position, points[0].Position, points[1].Position], visited);
    }

    [Fact]
    public void A_single_waypoint_keeps_sending_the_agent_back_to_it()
    {
        var (host, _, agent, points) = Walker(new Vector3(1f, 0f, 1f));
        // With one point the next waypoint is the same one again, so the agent should stay near it
        // and the index arithmetic should log no error.
        host.Run(3);
        Assert.Equal(points[0].Position, agent.Destination);
        Assert.True(Vector3.Distance(points[0].Position, agent.Transform.Position) < 0.5f);
        Assert.DoesNotContain(host.Memory.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_staff_walk_laps_round_the_ring_in_the_fight_scenes()
    {
        var h = new SceneHost().Load("Level 5");
        var walkers = h.Scene.All<AIMove>();
        Assert.Equal(3, walkers.Count);
        var start = walkers[0].Transform.Position;
        h.Host.Run(4);
        // Measures the straight line from the start, not the path walked, so the sample is taken
        // after 4 s and not after a whole lap.
        Assert.True(Vector3.Distance(start, walkers[0].Transform.Position) > 2f);
    }
}
