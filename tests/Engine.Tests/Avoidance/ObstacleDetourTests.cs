/*
 * Tests ObstacleDetour.PreferredVelocity, first as a plain function and then inside a running
 * simulation. The first two tests query a fixed field of one wall and one box, and check that the
 * heading stays straight when the way is free, turns when it is blocked, and is zero on the
 * target. The last test feeds the result to a walker step after step and compares it with steering
 * straight at the goal.
 */
using System.Numerics;
using TileLegion.Engine.Avoidance;
using Xunit;

namespace TileLegion.Engine.Tests.Avoidance;

public class ObstacleDetourTests
{
    const float Speed = 2f;
    const float Clearance = 0.6f;

    /// <summary>A flat wall across the x axis at x = 0, from z = -3 to z = 3, and a box on another layer.</summary>
    static ObstacleSet Field()
    {
        var obstacles = new ObstacleSet();
        obstacles.AddPolygon([new(0, -3), new(0, 3)]);
        obstacles.AddPolygon([new(10, -1), new(12, -1), new(12, 1), new(10, 1)], layerOccupation: 4);
        return obstacles;
    }

    /// <summary>
    /// The columns are start, target, layers to ignore and whether a turn is expected. The wall
    /// ends at 3, so a path at 3.3 passes it by 0.3, inside the 0.6 clearance, while one at 4
    /// leaves a full 1. The box occupies layer mask 4, so ignoring 4 lets the path through and
    /// ignoring 1 does not.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, int, bool> Ways => new()
    {
        { "head-on through the middle of the wall", new(-5, 0), new(5, 0), 0, true },
        { "through the wall near one end", new(-5, 2), new(5, 2.5f), 0, true },
        { "passing the wall's end closer than the clearance", new(-5, 3.3f), new(5, 3.3f), 0, true },
        { "passing the wall's end with room to spare", new(-5, 4), new(5, 4), 0, false },
        { "up to a target standing by the wall", new(-5, 0), new(-0.3f, 0), 0, false },
        { "off the wall from right beside it", new(-0.2f, 0), new(-5, 1), 0, false },
        { "along the wall from right beside it", new(-0.2f, -2), new(-0.2f, 5), 0, false },
        { "through a box on a layer that is ignored", new(8, 0), new(14, 0), 4, false },
        { "through the same box when not ignored", new(8, 0), new(14, 0), 1, true },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Aims_past_an_obstacle_only_while_it_blocks_the_straight_way(string way, Vector2 from, Vector2 to,
        int layerIgnore, bool blocked)
    {
        var obstacles = Field();

        var velocity = ObstacleDetour.PreferredVelocity(obstacles, from, to, Speed, Clearance, layerIgnore);

        // Turning may change only the direction: the speed is the same whether or not the way is
        // blocked.
        Assert.Equal(Speed, velocity.Length(), 3);
        var straight = Vector2.Normalize(to - from) * Speed;
        if (!blocked)
        {
            Assert.True(Vector2.Distance(straight, velocity) < 1e-4f, $"{way}: turned to {velocity}");
            return;
        }
        // The next check asks again from the same start, aiming 10 units along the new heading,
        // and expects that heading back unturned. Its clearance is 1% smaller, so that a heading
        // which just grazes the margin does not count as blocked through rounding.
        Assert.True(Vector2.Distance(straight, velocity) > 0.05f, $"{way}: still straight");
        // The new heading clears every obstacle in the way by the clearance.
        Assert.Equal(velocity * 1f, ObstacleDetour.PreferredVelocity(obstacles, from, from + velocity * 5f, Speed, Clearance * 0.99f, layerIgnore), new Vec2Tolerance());
    }

    [Fact]
    public void Turns_toward_the_nearer_end_and_stands_still_on_its_target()
    {
        var obstacles = Field();

        // The wall's upper end is nearer the straight line from a little above the middle.
        Assert.True(ObstacleDetour.PreferredVelocity(obstacles, new(-5, 0.5f), new(5, 0.5f), Speed, Clearance).Y > 0f);
        // Mirror case: at 0.5 the upper end is 2.5 away and the lower one 3.5, at -0.5 the
        // distances swap, so the sign of Y must flip.
        Assert.True(ObstacleDetour.PreferredVelocity(obstacles, new(-5, -0.5f), new(5, -0.5f), Speed, Clearance).Y < 0f);
        // Start and target coincide, so there is no direction to normalize; the result must be
        // zero rather than NaN.
        Assert.Equal(Vector2.Zero, ObstacleDetour.PreferredVelocity(obstacles, new(3, 3), new(3, 3), Speed, Clearance));
    }

    [Theory]
    [InlineData(false, false)] // steered straight at the target, the walker presses against the wall's face
    [InlineData(true, true)]
    public void A_walker_blocked_by_a_flat_wall_gets_round_it_only_with_the_detour(bool detour, bool arrives)
    {
        using var crowd = new Crowd();
        crowd.Obstacles.AddPolygon([new(0, -4), new(0, 4)]);
        var goal = new Vector2(6, 0.2f);
        var walker = Crowd.Walker(0, new Vector2(-6, 0), radius: 0.4f);
        walker.ObstacleRadius = 0.1f;
        crowd.Add(walker, goal);
        var simulation = crowd.Simulation;

        // 600 steps of 0.05 are 30 seconds, enough for 60 units at the default speed of 2, while
        // the straight way is only about 12.
        for (int step = 0; step < 600; step++)
        {
            foreach (ref var a in simulation.Agents)
            {
                a.PreferredVelocity = detour
                    ? ObstacleDetour.PreferredVelocity(crowd.Obstacles, a.Position, goal, a.MaxSpeed, 2f * a.Radius)
                    : Vector2.Normalize(goal - a.Position) * a.MaxSpeed;
                // Stops the walker close to the goal. It comes after the assignment above so that
                // it also replaces the NaN that Normalize gives exactly on the goal.
                if (Vector2.Distance(a.Position, goal) < 0.1f) a.PreferredVelocity = Vector2.Zero;
            }
            // Steps the simulation directly, because Crowd.Step would overwrite the preferred
            // velocities with the straight heading to the goal.
            simulation.Step(0.05f);
        }

        var end = crowd.ByIndex(0).Position;
        Assert.Equal(arrives, Vector2.Distance(end, goal) < 0.2f);
        if (!arrives) Assert.True(end.X < 0f, $"went through the wall to {end}");
    }

    sealed class Vec2Tolerance : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Equality within a distance cannot be matched by a hash of the coordinates, since two
        /// equal vectors could hash differently. A constant keeps the comparer's contract.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
