using System.Numerics;
using TileLegion.Engine.Avoidance;

namespace TileLegion.Bench.Avoidance;

/// <summary>
/// The measured crowd: agents of body radius 0.5 spread over a field at about a third of full coverage, each walking
/// to the mirror point through the centre and back, round four obstacles. Battle settings: 15 neighbours within 5,
/// time horizons 1, one 60 Hz frame per step.
/// </summary>
sealed class AvoidanceCrowd : IDisposable
{
    public const float Frame = 1f / 60f;

    readonly Vector2[] _goals;

    public AvoidanceCrowd(int agents, int workers)
    {
        var obstacles = new ObstacleSet();
        float half = MathF.Sqrt(agents * 2.5f) / 2f;
        for (int k = 0; k < 4; k++)
        {
            var c = half * 0.5f * new Vector2(MathF.Cos(k * MathF.PI / 2 + 0.4f), MathF.Sin(k * MathF.PI / 2 + 0.4f));
            obstacles.AddPolygon([c + new Vector2(-2, -1), c + new Vector2(2, -1), c + new Vector2(2, 1), c + new Vector2(-2, 1)]);
        }
        Simulation = new AvoidanceSimulation(obstacles, workers);
        Simulation.Resize(agents);
        _goals = new Vector2[agents];
        var random = new Random(1);
        var records = Simulation.Agents;
        for (int i = 0; i < agents; i++)
        {
            var p = new Vector2(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f) * half;
            _goals[i] = -p;
            records[i] = new AvoidanceAgent
            {
                Index = i, Position = p, Radius = 0.5f, ObstacleRadius = 0.1f, MaxSpeed = 1.5f + random.NextSingle(),
                MaxNeighbours = 15, NeighbourDistance = 5f, TimeHorizon = 1f, ObstacleTimeHorizon = 1f,
                LayerOccupation = 1, NavigationEnabled = true, CollisionEnabled = true,
            };
        }
        // Let the crowd get moving before anything is measured.
        for (int s = 0; s < 30; s++) Step();
    }

    public AvoidanceSimulation Simulation { get; }

    /// <summary>Points every agent at its goal (turning it round once there) and runs one step.</summary>
    public void Step()
    {
        foreach (ref var a in Simulation.Agents)
        {
            var toGoal = _goals[a.Index] - a.Position;
            float distanceSq = toGoal.LengthSquared();
            if (distanceSq < 1f)
            {
                _goals[a.Index] = -_goals[a.Index];
                toGoal = _goals[a.Index] - a.Position;
                distanceSq = toGoal.LengthSquared();
            }
            a.PreferredVelocity = toGoal * (a.MaxSpeed / MathF.Sqrt(distanceSq));
        }
        Simulation.Step(Frame);
    }

    public void Dispose() => Simulation.Dispose();
}
