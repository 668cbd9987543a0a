/*
 * Drives an AvoidanceSimulation for tests by pairing its agents with goals and writing a preferred
 * velocity toward them before a step. Call Add for the agents first, then Step repeatedly, and
 * read the outcome through ByIndex, SmallestGap and AllArrived. Goals is looked up by an agent's
 * Index, not by its place in the Agents array, so the goals still match if the array is reordered.
 */
using System.Numerics;
using TileLegion.Engine.Avoidance;

namespace TileLegion.Engine.Tests.Avoidance;

/// <summary>A simulation with per-agent goals, steered the way the battle steers its units.</summary>
sealed class Crowd : IDisposable
{
    public readonly ObstacleSet Obstacles = new();
    public readonly AvoidanceSimulation Simulation;
    public Vector2[] Goals = [];

    public Crowd(int workers = 4) => Simulation = new AvoidanceSimulation(Obstacles, workers);

    public static AvoidanceAgent Walker(int index, Vector2 position, float radius = 0.5f, float maxSpeed = 2f) => new()
    {
        Index = index,
        Position = position,
        Radius = radius,
        ObstacleRadius = radius,
        MaxSpeed = maxSpeed,
        MaxNeighbours = 15,
        NeighbourDistance = 10f * radius,
        TimeHorizon = 1f,
        ObstacleTimeHorizon = 1f,
        LayerOccupation = 1,
        NavigationEnabled = true,
        CollisionEnabled = true,
    };

    /// <summary>
    /// The Index set by the caller is overwritten with the current agent count, which ties it to
    /// the goal's slot in Goals. The simulation has to grow before Agents[n] can be written.
    /// </summary>
    public void Add(AvoidanceAgent agent, Vector2 goal)
    {
        int n = Simulation.AgentCount;
        Simulation.Resize(n + 1);
        agent.Index = n;
        Simulation.Agents[n] = agent;
        Array.Resize(ref Goals, n + 1);
        Goals[n] = goal;
    }

    /// <summary>Preferred velocity toward the goal, slowing down so as not to overshoot it in one step.</summary>
    public void Step(float dt)
    {
        foreach (ref var a in Simulation.Agents)
        {
            var toGoal = Goals[a.Index] - a.Position;
            float distance = toGoal.Length();
            // distance / dt is the speed that lands exactly on the goal: 0.02 away with dt 0.05
            // gives 0.4 instead of a MaxSpeed of 2. With dt 0 the quotient is infinite and
            // MaxSpeed wins. The 1e-4 cut-off prevents a division by zero at the goal.
            a.PreferredVelocity = distance < 1e-4f ? Vector2.Zero : toGoal / distance * MathF.Min(a.MaxSpeed, distance / dt);
        }
        Simulation.Step(dt);
    }

    public AvoidanceAgent ByIndex(int index)
    {
        foreach (var a in Simulation.Agents)
            if (a.Index == index) return a;
        throw new ArgumentOutOfRangeException(nameof(index));
    }

    /// <summary>Smallest gap between two bodies (distance minus both radii), by brute force.</summary>
    public float SmallestGap()
    {
        var agents = Simulation.Agents;
        // Stays at float.MaxValue with fewer than two agents; overlapping bodies give a negative
        // gap.
        float gap = float.MaxValue;
        for (int i = 0; i < agents.Length; i++)
            for (int j = i + 1; j < agents.Length; j++)
                gap = MathF.Min(gap, Vector2.Distance(agents[i].Position, agents[j].Position) - agents[i].Radius - agents[j].Radius);
        return gap;
    }

    public bool AllArrived(float tolerance)
    {
        foreach (var a in Simulation.Agents)
            if (Vector2.Distance(a.Position, Goals[a.Index]) > tolerance) return false;
        return true;
    }

    public void Dispose() => Simulation.Dispose();
}
