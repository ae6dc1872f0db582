using Ringside.Engine;

namespace Ringside.Game.Presentation;

/// <summary>Walks its object round a loop of waypoints with its navigation agent.</summary>
public sealed class AIMove : Behaviour
{
    const float Arrived = 0.5f;

    public Transform[] waypoint = [];
    int destPoint;
    NavMeshAgent agent = null!;

    protected override void Start()
    {
        agent = GetRequiredComponent<NavMeshAgent>();
        GotoNextPoint();
    }

    /// <summary>Sends the agent to the current waypoint and steps on, wrapping to the first after the last.</summary>
    /// <remarks>A walker given no waypoints stands where it is.</remarks>
    public void GotoNextPoint()
    {
        if (waypoint.Length == 0) return;
        agent.SetDestination(waypoint[destPoint].Position);
        destPoint = (destPoint + 1) % waypoint.Length;
    }

    protected override void Update()
    {
        if (!agent.PathPending && agent.RemainingDistance < Arrived) GotoNextPoint();
    }
}
