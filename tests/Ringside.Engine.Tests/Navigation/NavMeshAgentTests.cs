/*
 * Walks one agent over open ground and checks its arrival, pace, turning and stopping. Each test
 * builds a host whose scene callback creates the agent at (1, 0, 1), sets a destination, then runs
 * frames and reads the agent's state. Expected distances and speeds follow from that starting
 * point and the time run.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests;

public class NavMeshAgentTests
{
    static NavMeshAgent Agent(Scene scene)
    {
        var go = scene.CreateObject("Walker");
        go.Transform.Position = new(1f, 0f, 1f);
        return go.AddComponent<NavMeshAgent>();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Agent_arrives_within_its_stopping_distance_facing_its_way(float stoppingDistance)
    {
        NavMeshAgent agent = null!;
        var host = LayerHost.Start(scene => agent = Agent(scene));
        agent.StoppingDistance = stoppingDistance;
        agent.SetDestination(new Vector3(-3f, 0f, 4f));
        Assert.False(agent.PathPending);
        // The offset from start to goal is (-4, 0, 3), which is 5 units long.
        Assert.Equal(5f, agent.RemainingDistance, 4);

        host.Step(10);
        Assert.InRange(agent.Velocity.Length(), 0.1f, agent.Speed);
        var travel = Vector3.Normalize(new Vector3(-4f, 0f, 3f));
        Assert.True(host.RunUntil(() => agent.Velocity == Vector3.Zero, 5));

        // The agent must rest inside the stopping distance, but by no more than 0.05, so braking
        // too late fails as well.
        Assert.True(agent.RemainingDistance <= stoppingDistance + 1e-4f);
        Assert.True(agent.RemainingDistance >= stoppingDistance - 0.05f, $"overshot: {agent.RemainingDistance}");
        Assert.Equal(0f, agent.Transform.Position.Y);
        Assert.True(Vector3.Dot(agent.Transform.Forward, travel) > 0.999f);
        var resting = agent.Transform.Position;
        host.Run(1);
        Assert.Equal(resting, agent.Transform.Position);
    }

    [Fact]
    public void Speed_and_acceleration_limit_the_walk()
    {
        NavMeshAgent agent = null!;
        var host = LayerHost.Start(scene => agent = Agent(scene));
        agent.Speed = 2f;
        agent.Acceleration = 4f;
        agent.Destination = new Vector3(1f, 0f, 21f);
        host.Run(0.25);
        // A quarter second at acceleration 4 gives speed 1.
        Assert.Equal(1f, agent.Velocity.Length(), 1);
        host.Run(2);
        Assert.Equal(2f, agent.Velocity.Length(), 3);
        // Reaching speed 2 takes 0.5 s and covers 0.5 units; the other 1.75 s cover 3.5. The total
        // of 4 gets half a unit of slack for stepping.
        Assert.InRange(agent.Transform.Position.Z - 1f, 3.5f, 4.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Disabled_or_stopped_agent_stops(bool disable)
    {
        NavMeshAgent agent = null!;
        var host = LayerHost.Start(scene => agent = Agent(scene));
        agent.SetDestination(new Vector3(1f, 0f, 30f));
        host.Run(1);
        if (disable) agent.Enabled = false;
        else agent.IsStopped = true;
        var held = agent.Transform.Position;
        host.Run(1);

        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Stopping keeps the path, while disabling the agent drops it.
        Assert.Equal(!disable, agent.HasPath);
    }

    [Fact]
    public void Agent_walks_in_game_time_and_keeps_its_pace_through_a_pause()
    {
        NavMeshAgent agent = null!;
        var host = LayerHost.Start(scene => agent = Agent(scene));
        agent.SetDestination(new Vector3(1f, 0f, 30f));
        host.Run(2);
        var pace = agent.Velocity;
        // A zero time scale freezes movement but must not clear the velocity, so the first step
        // after the pause continues at the old pace instead of accelerating again.
        host.World.Time.TimeScale = 0f;
        var held = agent.Transform.Position;
        host.Run(1);
        Assert.Equal(held, agent.Transform.Position);
        host.World.Time.TimeScale = 1f;
        host.Step();
        Assert.Equal(pace, agent.Velocity);
    }

    [Fact]
    public void Agent_turns_at_its_angular_speed()
    {
        NavMeshAgent agent = null!;
        var host = LayerHost.Start(scene => agent = Agent(scene));
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(11f, 0f, 1f));
        host.Run(0.5);
        // The goal lies along X, 90 degrees from the starting direction, so half a second at 90
        // degrees per second gets halfway.
        Assert.Equal(45f, Mathx.Angle(agent.Transform.Rotation, Quaternion.Identity), 0);
    }
}
