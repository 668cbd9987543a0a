using System.Numerics;
using System.Runtime.CompilerServices;

namespace TileLegion.Engine.Avoidance;

/// <summary>What one agent needs to know about another during a step, packed for cache-friendly neighbour reads.</summary>
internal struct AgentState
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Radius;
    public int LayerOccupation;
    public bool CollisionEnabled;
    public bool NavigationEnabled;
}

/// <summary>Agents one agent avoids: others that collide, on a layer it does not ignore.</summary>
internal struct AvoidedAgents : IAgentFilter
{
    public AgentState[] States;
    public int Self;
    public int Ignore;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Accept(int position)
    {
        ref readonly var s = ref States[position];
        return position != Self && s.CollisionEnabled && (s.LayerOccupation & ~Ignore) != 0;
    }
}

/// <summary>Everything one worker needs to compute new velocities, allocated once and reused every step.</summary>
internal sealed class AgentSolver
{
    AgentNeighbour[] _neighbours = [];
    (float DistanceSquared, int Vertex)[] _edges = [];
    HalfPlane[] _planes = [];
    HalfPlane[] _scratch = [];

    /// <summary>Grows the buffers to the largest neighbour count and obstacle edge count of this step.</summary>
    public void Reserve(int maxNeighbours, int obstacleEdges)
    {
        if (_neighbours.Length < maxNeighbours) _neighbours = new AgentNeighbour[maxNeighbours];
        if (_edges.Length < obstacleEdges) _edges = new (float, int)[obstacleEdges];
        int planes = maxNeighbours + obstacleEdges;
        if (_planes.Length < planes)
        {
            _planes = new HalfPlane[planes];
            _scratch = new HalfPlane[planes];
        }
    }

    /// <summary>The new velocity of the agent at tree position <paramref name="self"/>.</summary>
    public Vector2 NewVelocity(in StepInput input, int self)
    {
        ref readonly var agent = ref input.Agents[self];
        ref readonly var state = ref input.States[self];
        int count = 0;

        if (agent.ObstacleTimeHorizon > 0f && input.Vertices.Length > 0)
            count = AddObstaclePlanes(input, agent, state.Position, state.Velocity, count);
        int hard = count;

        int maxNeighbours = Math.Min(agent.MaxNeighbours, _neighbours.Length);
        if (maxNeighbours > 0 && agent.NeighbourDistance > 0f && agent.TimeHorizon > 0f)
        {
            var filter = new AvoidedAgents { States = input.States, Self = self, Ignore = agent.LayerIgnore };
            int found = input.Tree.Query(state.Position, agent.NeighbourDistance * agent.NeighbourDistance,
                _neighbours.AsSpan(0, maxNeighbours), ref filter);
            float invHorizon = 1f / agent.TimeHorizon;
            for (int k = 0; k < found; k++)
            {
                int other = _neighbours[k].Position;
                _planes[count++] = AgentPlane(state, input.States[other], agent.Radius, invHorizon,
                    input.InverseTimeStep, self < other);
            }
        }

        var planes = _planes.AsSpan(0, count);
        float maxSpeed = agent.MaxSpeed > 0f ? agent.MaxSpeed : 0f;
        var wish = KeepRight(planes, hard, agent.PreferredVelocity, maxSpeed);
        int failed = VelocityProgram.Solve(planes, maxSpeed, wish, false, out var result);
        if (failed < count)
            VelocityProgram.SolveLeastViolation(planes, hard, failed, maxSpeed, _scratch, ref result);
        // Rounding may leave the answer a hair outside the speed disc.
        float speedSq = result.LengthSquared();
        if (speedSq > maxSpeed * maxSpeed) result *= maxSpeed / MathF.Sqrt(speedSq);
        // A broken wish (not a number) must not spread through the crowd.
        return float.IsFinite(result.X) && float.IsFinite(result.Y) ? result : Vector2.Zero;
    }

    // sin and cos of a small turn to the right.
    const float BiasSin = -0.017452406f, BiasCos = 0.9998477f;

    /// <summary>
    /// Two agents walking exactly at each other would otherwise both just brake and stall face to face:
    /// when other agents are in the way, every agent aims a little to its right, so such pairs pass.
    /// </summary>
    static Vector2 KeepRight(ReadOnlySpan<HalfPlane> planes, int firstAgentPlane, Vector2 preferred, float maxSpeed)
    {
        var clamped = preferred.LengthSquared() > maxSpeed * maxSpeed ? Vector2.Normalize(preferred) * maxSpeed : preferred;
        for (int i = firstAgentPlane; i < planes.Length; i++)
        {
            if (VelocityProgram.Violation(planes[i], clamped) > 0f)
                return new Vector2(preferred.X * BiasCos - preferred.Y * BiasSin, preferred.X * BiasSin + preferred.Y * BiasCos);
        }
        return preferred;
    }

    /// <summary>
    /// The half-plane of velocities that keeps this agent clear of one neighbour for the time horizon, taking its
    /// share of the avoidance: half against an agent that avoids too, all of it against one that stands still.
    /// </summary>
    static HalfPlane AgentPlane(in AgentState me, in AgentState other, float myRadius, float invHorizon,
        float invTimeStep, bool lowerPosition)
    {
        var offset = other.Position - me.Position;
        var relative = me.Velocity - other.Velocity;
        float distSq = offset.LengthSquared();
        float radius = myRadius + other.Radius;
        float radiusSq = radius * radius;
        float share = other.NavigationEnabled ? 0.5f : 1f;

        Vector2 direction, push;
        if (distSq > radiusSq)
        {
            // Relative velocity seen from the centre of the truncation disc of the velocity obstacle.
            var fromCutoff = relative - invHorizon * offset;
            float fromCutoffSq = fromCutoff.LengthSquared();
            float alongOffset = Vector2.Dot(fromCutoff, offset);

            if (alongOffset < 0f && alongOffset * alongOffset > radiusSq * fromCutoffSq)
            {
                // Nearest boundary point is on the truncation disc.
                float length = MathF.Sqrt(fromCutoffSq);
                var unit = fromCutoff / length;
                direction = new Vector2(unit.Y, -unit.X);
                push = (radius * invHorizon - length) * unit;
            }
            else
            {
                // Nearest boundary point is on one of the two tangent legs of the cone.
                float leg = MathF.Sqrt(distSq - radiusSq);
                if (VelocityProgram.Cross(offset, fromCutoff) > 0f)
                {
                    direction = new Vector2(offset.X * leg - offset.Y * radius, offset.X * radius + offset.Y * leg) / distSq;
                }
                else
                {
                    direction = -new Vector2(offset.X * leg + offset.Y * radius, -offset.X * radius + offset.Y * leg) / distSq;
                }
                push = Vector2.Dot(relative, direction) * direction - relative;
            }
        }
        else
        {
            // Already overlapping: get apart within one step.
            var fromCutoff = relative - invTimeStep * offset;
            float length = fromCutoff.Length();
            Vector2 unit;
            if (length > 1e-6f) unit = fromCutoff / length;
            else if (distSq > 1e-12f) unit = -offset / MathF.Sqrt(distSq);
            else unit = new Vector2(lowerPosition ? -1f : 1f, 0f); // stacked and still: split along x, by tree position
            direction = new Vector2(unit.Y, -unit.X);
            push = (radius * invTimeStep - length) * unit;
        }
        return new HalfPlane(me.Velocity + share * push, direction);
    }

    int AddObstaclePlanes(in StepInput input, in AvoidanceAgent agent, Vector2 position, Vector2 velocity, int count)
    {
        float radius = agent.ObstacleRadius;
        float invHorizon = 1f / agent.ObstacleTimeHorizon;
        float reach = agent.ObstacleTimeHorizon * MathF.Max(agent.MaxSpeed, 0f) + radius;
        int edges = CollectEdges(input, agent, position, reach * reach);

        var vertices = input.Vertices;
        float radiusSq = radius * radius;
        for (int e = 0; e < edges; e++)
        {
            ref readonly var left = ref vertices[_edges[e].Vertex];
            ref readonly var right = ref vertices[left.Next];
            var toLeft = left.Point - position;
            var toRight = right.Point - position;

            if (Covered(count, toLeft, toRight, invHorizon, radius)) continue;

            float distSqLeft = toLeft.LengthSquared();
            float distSqRight = toRight.LengthSquared();
            var edge = right.Point - left.Point;
            float s = Vector2.Dot(-toLeft, edge) / edge.LengthSquared();
            float distSqLine = (-toLeft - s * edge).LengthSquared();

            // Touching the outline already: stop moving into it.
            if (s < 0f && distSqLeft <= radiusSq)
            {
                if (left.IsConvex) _planes[count++] = new HalfPlane(Vector2.Zero, AwayFromPoint(toLeft, left.Direction));
                continue;
            }
            if (s > 1f && distSqRight <= radiusSq)
            {
                if (right.IsConvex && VelocityProgram.Cross(toRight, right.Direction) >= 0f)
                    _planes[count++] = new HalfPlane(Vector2.Zero, AwayFromPoint(toRight, left.Direction));
                continue;
            }
            if (s >= 0f && s <= 1f && distSqLine <= radiusSq)
            {
                _planes[count++] = new HalfPlane(Vector2.Zero, -left.Direction);
                continue;
            }

            // Not touching: the velocity obstacle of the edge, bounded by two legs and a truncation.
            int first = _edges[e].Vertex, second = left.Next;
            Vector2 leftLeg, rightLeg;
            if (s < 0f && distSqLine <= radiusSq)
            {
                // Seen end-on: only the near corner matters.
                if (!left.IsConvex) continue;
                second = first;
                TangentLegs(toLeft, distSqLeft, radius, radiusSq, out leftLeg, out rightLeg);
            }
            else if (s > 1f && distSqLine <= radiusSq)
            {
                if (!right.IsConvex) continue;
                first = second;
                TangentLegs(toRight, distSqRight, radius, radiusSq, out leftLeg, out rightLeg);
            }
            else
            {
                if (left.IsConvex) TangentLegs(toLeft, distSqLeft, radius, radiusSq, out leftLeg, out _);
                else leftLeg = -left.Direction; // a reflex corner: the leg continues the edge
                if (right.IsConvex) TangentLegs(toRight, distSqRight, radius, radiusSq, out _, out rightLeg);
                else rightLeg = left.Direction;
            }

            ref readonly var v1 = ref vertices[first];
            ref readonly var v2 = ref vertices[second];
            ref readonly var before = ref vertices[v1.Previous];
            // A leg that points into the neighbouring edge is replaced by that edge, whose own plane covers it.
            bool leftForeign = false, rightForeign = false;
            if (v1.IsConvex && VelocityProgram.Cross(leftLeg, -before.Direction) >= 0f)
            {
                leftLeg = -before.Direction;
                leftForeign = true;
            }
            if (v2.IsConvex && VelocityProgram.Cross(rightLeg, v2.Direction) <= 0f)
            {
                rightLeg = v2.Direction;
                rightForeign = true;
            }

            var leftCutoff = invHorizon * (v1.Point - position);
            var rightCutoff = invHorizon * (v2.Point - position);
            var cutoff = rightCutoff - leftCutoff;
            bool corner = first == second;
            float t = corner ? 0.5f : Vector2.Dot(velocity - leftCutoff, cutoff) / cutoff.LengthSquared();
            float tLeft = Vector2.Dot(velocity - leftCutoff, leftLeg);
            float tRight = Vector2.Dot(velocity - rightCutoff, rightLeg);

            if ((t < 0f && tLeft < 0f) || (corner && tLeft < 0f && tRight < 0f))
            {
                _planes[count++] = CutoffDiscPlane(velocity, leftCutoff, radius * invHorizon);
                continue;
            }
            if (t > 1f && tRight < 0f)
            {
                _planes[count++] = CutoffDiscPlane(velocity, rightCutoff, radius * invHorizon);
                continue;
            }

            float dCut = t < 0f || t > 1f || corner ? float.PositiveInfinity
                : (velocity - (leftCutoff + t * cutoff)).LengthSquared();
            float dLeft = tLeft < 0f ? float.PositiveInfinity : (velocity - (leftCutoff + tLeft * leftLeg)).LengthSquared();
            float dRight = tRight < 0f ? float.PositiveInfinity : (velocity - (rightCutoff + tRight * rightLeg)).LengthSquared();

            if (dCut <= dLeft && dCut <= dRight)
            {
                var dir = -v1.Direction;
                _planes[count++] = new HalfPlane(leftCutoff + radius * invHorizon * new Vector2(-dir.Y, dir.X), dir);
            }
            else if (dLeft <= dRight)
            {
                if (leftForeign) continue;
                _planes[count++] = new HalfPlane(leftCutoff + radius * invHorizon * new Vector2(-leftLeg.Y, leftLeg.X), leftLeg);
            }
            else
            {
                if (rightForeign) continue;
                var dir = -rightLeg;
                _planes[count++] = new HalfPlane(rightCutoff + radius * invHorizon * new Vector2(-dir.Y, dir.X), dir);
            }
        }
        return count;
    }

    /// <summary>Whether the planes already added forbid everything this edge would.</summary>
    bool Covered(int count, Vector2 toLeft, Vector2 toRight, float invHorizon, float radius)
    {
        float margin = invHorizon * radius;
        for (int j = 0; j < count; j++)
        {
            ref readonly var p = ref _planes[j];
            if (VelocityProgram.Cross(p.Direction, p.Point - invHorizon * toLeft) - margin >= -1e-5f
                && VelocityProgram.Cross(p.Direction, p.Point - invHorizon * toRight) - margin >= -1e-5f)
                return true;
        }
        return false;
    }

    static HalfPlane CutoffDiscPlane(Vector2 velocity, Vector2 centre, float scaledRadius)
    {
        var unit = SafeNormalize(velocity - centre, new Vector2(-centre.X, -centre.Y));
        return new HalfPlane(centre + scaledRadius * unit, new Vector2(unit.Y, -unit.X));
    }

    static void TangentLegs(Vector2 to, float distSq, float radius, float radiusSq, out Vector2 left, out Vector2 right)
    {
        float leg = MathF.Sqrt(MathF.Max(0f, distSq - radiusSq));
        left = new Vector2(to.X * leg - to.Y * radius, to.X * radius + to.Y * leg) / distSq;
        right = new Vector2(to.X * leg + to.Y * radius, -to.X * radius + to.Y * leg) / distSq;
    }

    /// <summary>Boundary direction for an agent touching a corner; an agent exactly on it uses the edge instead.</summary>
    static Vector2 AwayFromPoint(Vector2 to, Vector2 edgeDirection)
    {
        float lengthSq = to.LengthSquared();
        return lengthSq > 1e-12f ? new Vector2(-to.Y, to.X) / MathF.Sqrt(lengthSq) : -edgeDirection;
    }

    static Vector2 SafeNormalize(Vector2 v, Vector2 fallback)
    {
        float lengthSq = v.LengthSquared();
        if (lengthSq > 1e-12f) return v / MathF.Sqrt(lengthSq);
        lengthSq = fallback.LengthSquared();
        return lengthSq > 1e-12f ? fallback / MathF.Sqrt(lengthSq) : Vector2.UnitX;
    }

    /// <summary>Obstacle edges facing the agent within reach, nearest first.</summary>
    int CollectEdges(in StepInput input, in AvoidanceAgent agent, Vector2 position, float reachSq)
    {
        int found = 0;
        var polygons = input.Polygons;
        var vertices = input.Vertices;
        for (int p = 0; p < polygons.Length; p++)
        {
            ref readonly var polygon = ref polygons[p];
            if (!polygon.CollisionEnabled || (polygon.LayerOccupation & ~agent.LayerIgnore) == 0) continue;
            float dx = MathF.Max(0f, polygon.Min.X - position.X) + MathF.Max(0f, position.X - polygon.Max.X);
            float dy = MathF.Max(0f, polygon.Min.Y - position.Y) + MathF.Max(0f, position.Y - polygon.Max.Y);
            if (dx * dx + dy * dy >= reachSq) continue;

            int end = polygon.FirstVertex + polygon.VertexCount;
            for (int v = polygon.FirstVertex; v < end; v++)
            {
                ref readonly var a = ref vertices[v];
                var b = vertices[a.Next].Point;
                var edge = b - a.Point;
                // Only the outer face of an edge blocks: the agent must be on its right.
                if (VelocityProgram.Cross(edge, position - a.Point) >= 0f) continue;
                float d = SegmentDistanceSquared(a.Point, edge, position);
                if (d >= reachSq) continue;

                int at = found++;
                while (at > 0 && _edges[at - 1].DistanceSquared > d)
                {
                    _edges[at] = _edges[at - 1];
                    at--;
                }
                _edges[at] = (d, v);
            }
        }
        return found;
    }

    static float SegmentDistanceSquared(Vector2 start, Vector2 edge, Vector2 p)
    {
        float t = Math.Clamp(Vector2.Dot(p - start, edge) / edge.LengthSquared(), 0f, 1f);
        return Vector2.DistanceSquared(p, start + t * edge);
    }
}

/// <summary>The read-only inputs every worker shares during one step.</summary>
internal readonly ref struct StepInput
{
    public readonly ReadOnlySpan<AvoidanceAgent> Agents;
    public readonly AgentState[] States;
    public readonly AgentKdTree Tree;
    public readonly ReadOnlySpan<ObstacleVertex> Vertices;
    public readonly ReadOnlySpan<ObstaclePolygon> Polygons;
    public readonly float InverseTimeStep;

    public StepInput(ReadOnlySpan<AvoidanceAgent> agents, AgentState[] states, AgentKdTree tree,
        ReadOnlySpan<ObstacleVertex> vertices, ReadOnlySpan<ObstaclePolygon> polygons, float inverseTimeStep)
    {
        Agents = agents;
        States = states;
        Tree = tree;
        Vertices = vertices;
        Polygons = polygons;
        InverseTimeStep = inverseTimeStep;
    }
}
