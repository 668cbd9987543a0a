/*
 * Tests the two stages of VelocityProgram on small sets of half-planes. Solve looks for the
 * allowed velocity nearest the wish and returns the plane count on success, or a smaller number
 * when the planes conflict. In that case SolveLeastViolation continues from that number and from
 * the velocity Solve left behind.
 */
using System.Numerics;
using TileLegion.Engine.Avoidance;
using Xunit;

namespace TileLegion.Engine.Tests.Avoidance;

public class VelocityProgramTests
{
    /// <summary>
    /// The allowed side lies to the left of the direction: point (0, 1) with direction (1, 0)
    /// allows y &gt;= 1.
    /// </summary>
    static HalfPlane Allow(float px, float py, float dx, float dy) => new(new Vector2(px, py), Vector2.Normalize(new Vector2(dx, dy)));

    [Fact]
    public void Feasible_planes_give_the_nearest_allowed_velocity_within_the_speed_disc()
    {
        // y >= 1 and x <= 0.5, wish (3, 0), speed 2.
        HalfPlane[] planes = [Allow(0, 1, 1, 0), Allow(0.5f, 0, 0, 1)];
        int failed = VelocityProgram.Solve(planes, 2f, new Vector2(3, 0), false, out var v);

        Assert.Equal(planes.Length, failed);
        Assert.Equal(0.5f, v.X, 4);
        Assert.Equal(1f, v.Y, 4);
    }

    [Theory]
    [InlineData(1f, 0f)]   // y >= 1 against y <= -1: the least violation is y = 0, one unit into each
    [InlineData(0.5f, 0.25f)]
    public void Conflicting_planes_are_violated_as_little_as_possible(float gap, float shift)
    {
        // With gap 0.5 and shift 0.25 the planes ask for y >= 0.75 and y <= -0.25. Halfway, at y =
        // 0.25, each is violated by 0.5.
        HalfPlane[] planes = [Allow(0, gap + shift, 1, 0), Allow(0, -gap + shift, -1, 0)];
        int failed = VelocityProgram.Solve(planes, 5f, new Vector2(0, 3), false, out var v);
        Assert.True(failed < planes.Length);

        Span<HalfPlane> scratch = stackalloc HalfPlane[planes.Length];
        VelocityProgram.SolveLeastViolation(planes, 0, failed, 5f, scratch, ref v);

        Assert.Equal(shift, v.Y, 4);
        Assert.Equal(gap, VelocityProgram.Violation(planes[0], v), 4);
        Assert.Equal(gap, VelocityProgram.Violation(planes[1], v), 4);
    }
}
