using System.Numerics;

namespace TileLegion.Engine.Avoidance;

/// <summary>
/// Steers a walker round an obstacle that stands between it and its target. The avoidance step looks only a moment
/// ahead: walking head-on into a flat face, the allowed velocity nearest its wish is to stand still, so a walker left
/// to it would press against the obstacle for ever.
/// </summary>
public static class ObstacleDetour
{
    const float Epsilon = 1e-5f;

    /// <summary>
    /// The preferred velocity from <paramref name="position"/> toward <paramref name="target"/> at
    /// <paramref name="speed"/>. While an obstacle blocks the straight way there (the way crosses its outline, or
    /// comes closer to it than <paramref name="clearance"/> somewhere between the two points), it aims instead past
    /// the end of that obstacle nearer the straight line, as the walker sees it, with the clearance to spare. Once
    /// the straight way is free it goes straight again. Obstacles that have collision off, or occupy only layers
    /// in <paramref name="layerIgnore"/>, are not in the way. Zero when the walker stands on its target.
    /// </summary>
    public static Vector2 PreferredVelocity(ObstacleSet obstacles, Vector2 position, Vector2 target, float speed,
        float clearance, int layerIgnore = 0)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        var way = target - position;
        float length = way.Length();
        if (!(length > Epsilon)) return Vector2.Zero;
        var direction = way / length;
        int blocking = FirstBlocking(obstacles, position, target, MathF.Max(clearance, 0f), layerIgnore);
        if (blocking < 0) return direction * speed;
        return PastNearerEnd(obstacles.GetPolygon(blocking), obstacles, position, direction, clearance) * speed;
    }

    /// <summary>The obstacle the straight way meets first, or -1 when it is free.</summary>
    static int FirstBlocking(ObstacleSet obstacles, Vector2 from, Vector2 to, float clearance, int layerIgnore)
    {
        var low = Vector2.Min(from, to) - new Vector2(clearance);
        var high = Vector2.Max(from, to) + new Vector2(clearance);
        int first = -1;
        float firstAt = float.MaxValue;
        for (int p = 0; p < obstacles.PolygonCount; p++)
        {
            var polygon = obstacles.GetPolygon(p);
            if (!polygon.CollisionEnabled || (polygon.LayerOccupation & ~layerIgnore) == 0) continue;
            if (polygon.Max.X < low.X || polygon.Min.X > high.X || polygon.Max.Y < low.Y || polygon.Min.Y > high.Y) continue;
            for (int k = 0; k < polygon.VertexCount; k++)
            {
                var vertex = obstacles.GetVertex(polygon.FirstVertex + k);
                var next = obstacles.GetVertex(vertex.Next).Point;
                if (BlocksAt(from, to, vertex.Point, next, clearance, out float at) && at < firstAt)
                {
                    firstAt = at;
                    first = p;
                }
            }
        }
        return first;
    }

    /// <summary>
    /// Whether edge a-b is in the way from <paramref name="from"/> to <paramref name="to"/>, and where along the way
    /// (0 to 1). Coming no nearer than where the walker stands, or nearest only at the target itself, is not in the
    /// way: a walker beside a wall may walk off or along it, and may walk up to a target that stands by one.
    /// </summary>
    static bool BlocksAt(Vector2 from, Vector2 to, Vector2 a, Vector2 b, float clearance, out float at)
    {
        var way = to - from;
        var edge = b - a;
        float denominator = VelocityProgram.Cross(way, edge);
        if (MathF.Abs(denominator) > Epsilon)
        {
            float t = VelocityProgram.Cross(a - from, edge) / denominator;
            float u = VelocityProgram.Cross(a - from, way) / denominator;
            if (t > Epsilon && t < 1f - Epsilon && u >= 0f && u <= 1f)
            {
                at = t;
                return true;
            }
        }
        // Not crossing: the nearest approach is at an end of one of the two segments.
        float wayLengthSq = way.LengthSquared();
        float ta = Math.Clamp(Vector2.Dot(a - from, way) / wayLengthSq, 0f, 1f);
        float tb = Math.Clamp(Vector2.Dot(b - from, way) / wayLengthSq, 0f, 1f);
        float da = Vector2.Distance(a, from + ta * way);
        float db = Vector2.Distance(b, from + tb * way);
        float dStart = DistanceToSegment(from, a, b);
        float dEnd = DistanceToSegment(to, a, b);
        at = da < db ? ta : tb;
        float nearest = MathF.Min(da, db);
        return nearest < clearance && nearest < dStart - Epsilon && nearest < dEnd - Epsilon;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var edge = b - a;
        float lengthSq = edge.LengthSquared();
        float t = lengthSq > 0f ? Math.Clamp(Vector2.Dot(p - a, edge) / lengthSq, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + t * edge);
    }

    /// <summary>
    /// The direction past the obstacle's silhouette corner that lies nearer the straight line; on a tie, the right
    /// one, the side the avoidance step already leans to.
    /// </summary>
    static Vector2 PastNearerEnd(ObstaclePolygon polygon, ObstacleSet obstacles, Vector2 position, Vector2 direction, float clearance)
    {
        float leftAngle = float.MinValue, rightAngle = float.MaxValue;
        Vector2 left = default, right = default;
        for (int k = 0; k < polygon.VertexCount; k++)
        {
            var point = obstacles.GetVertex(polygon.FirstVertex + k).Point;
            var offset = point - position;
            float angle = MathF.Atan2(VelocityProgram.Cross(direction, offset), Vector2.Dot(direction, offset));
            if (angle > leftAngle) (leftAngle, left) = (angle, point);
            if (angle < rightAngle) (rightAngle, right) = (angle, point);
        }
        bool goLeft = MathF.Abs(leftAngle) < MathF.Abs(rightAngle) - Epsilon;
        var corner = goLeft ? left : right;
        var toCorner = corner - position;
        float distance = toCorner.Length();
        if (!(distance > Epsilon)) return direction;
        toCorner /= distance;
        // Turned off the line to the corner, away from the obstacle, so that it passes the corner at the clearance.
        float sin = MathF.Min(clearance / distance, 1f);
        float cos = MathF.Sqrt(1f - sin * sin);
        if (!goLeft) sin = -sin;
        return new Vector2(toCorner.X * cos - toCorner.Y * sin, toCorner.X * sin + toCorner.Y * cos);
    }
}
