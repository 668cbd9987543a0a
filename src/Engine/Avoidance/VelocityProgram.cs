using System.Numerics;
using System.Runtime.CompilerServices;

namespace TileLegion.Engine.Avoidance;

/// <summary>A velocity constraint: allowed velocities lie on the left of the line through Point along Direction.</summary>
internal readonly record struct HalfPlane(Vector2 Point, Vector2 Direction);

/// <summary>
/// The small linear programs that pick an agent's velocity: the allowed velocity nearest to a wish inside the
/// speed disc, and, when the constraints leave nothing allowed, the velocity that violates them least.
/// </summary>
internal static class VelocityProgram
{
    const float Epsilon = 1e-5f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>How far a velocity lies on the forbidden side of a plane (negative when allowed).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Violation(in HalfPlane plane, Vector2 v) => Cross(plane.Direction, plane.Point - v);

    /// <summary>
    /// Best velocity on the boundary of planes[index], within the speed disc and the planes before it.
    /// With <paramref name="extreme"/> the wish is a unit direction and the point farthest along it is taken.
    /// </summary>
    static bool SolveOnBoundary(ReadOnlySpan<HalfPlane> planes, int index, float speed, Vector2 wish, bool extreme,
        ref Vector2 result)
    {
        var line = planes[index];
        float along = Vector2.Dot(line.Point, line.Direction);
        // Distance of the line from the origin via its foot point: squaring first would cancel badly
        // for lines that pass far away.
        var foot = line.Point - along * line.Direction;
        float discriminant = speed * speed - foot.LengthSquared();
        if (discriminant < 0f) return false;

        float root = MathF.Sqrt(discriminant);
        float low = -along - root, high = -along + root;
        for (int j = 0; j < index; j++)
        {
            var other = planes[j];
            float denominator = Cross(line.Direction, other.Direction);
            float numerator = Cross(other.Direction, line.Point - other.Point);
            if (MathF.Abs(denominator) <= Epsilon)
            {
                // Parallel: either this whole line is allowed by the other plane or none of it is.
                if (numerator < 0f) return false;
                continue;
            }
            float t = numerator / denominator;
            if (denominator > 0f) high = MathF.Min(high, t);
            else low = MathF.Max(low, t);
            if (low > high) return false;
        }

        if (extreme)
        {
            result = line.Point + (Vector2.Dot(wish, line.Direction) > 0f ? high : low) * line.Direction;
        }
        else
        {
            float t = Vector2.Dot(line.Direction, wish - line.Point);
            result = line.Point + Math.Clamp(t, low, high) * line.Direction;
        }
        return true;
    }

    /// <summary>
    /// Incremental 2-D program: the velocity nearest to <paramref name="wish"/> (or farthest along it when
    /// <paramref name="extreme"/>) within the speed disc that satisfies every plane. Returns planes.Length on success,
    /// otherwise the index of the plane that could not be met, with <paramref name="result"/> the best so far.
    /// </summary>
    public static int Solve(ReadOnlySpan<HalfPlane> planes, float speed, Vector2 wish, bool extreme, out Vector2 result)
    {
        if (extreme) result = wish * speed;
        else if (wish.LengthSquared() > speed * speed) result = Vector2.Normalize(wish) * speed;
        else result = wish;

        for (int i = 0; i < planes.Length; i++)
        {
            if (Violation(planes[i], result) <= 0f) continue;
            var before = result;
            if (!SolveOnBoundary(planes, i, speed, wish, extreme, ref result))
            {
                result = before;
                return i;
            }
        }
        return planes.Length;
    }

    /// <summary>
    /// Fallback for crowds too dense for any velocity to satisfy all planes: keeps the first
    /// <paramref name="hardCount"/> planes (obstacles) and minimises the largest violation of the rest, starting from
    /// the plane <paramref name="failed"/> at which <see cref="Solve"/> gave up.
    /// </summary>
    public static void SolveLeastViolation(ReadOnlySpan<HalfPlane> planes, int hardCount, int failed, float speed,
        Span<HalfPlane> scratch, ref Vector2 result)
    {
        float depth = 0f;
        for (int i = failed; i < planes.Length; i++)
        {
            var worst = planes[i];
            if (Violation(worst, result) <= depth) continue;

            int n = 0;
            for (int k = 0; k < hardCount; k++) scratch[n++] = planes[k];
            for (int j = hardCount; j < i; j++)
            {
                var other = planes[j];
                var across = other.Direction - worst.Direction;
                float length = across.Length();
                // Same direction: the other plane is never the binding one here.
                if (length <= Epsilon) continue;
                // The line of equal violation of both planes, given by its point nearest the origin: the plain
                // intersection of two almost parallel lines lies far out and loses all precision.
                var direction = across / length;
                float offset = (Cross(other.Direction, other.Point) - Cross(worst.Direction, worst.Point)) / length;
                scratch[n++] = new HalfPlane(offset * new Vector2(-direction.Y, direction.X), direction);
            }

            var before = result;
            var inward = new Vector2(-worst.Direction.Y, worst.Direction.X);
            if (Solve(scratch[..n], speed, inward, true, out result) < n)
            {
                // Only rounding can get here: the previous answer is then the better one.
                result = before;
            }
            depth = Violation(worst, result);
        }
    }
}
