/*
 * Tests how ObstacleSet.AddPolygon turns a list of points into linked vertices with edge
 * directions and convexity flags. The cases cover plain and reversed outlines, several polygons in
 * one set, and input that is degenerate or not a number. Version and PolygonCount serve to show
 * whether a call changed the set.
 */
using System.Numerics;
using TileLegion.Engine.Avoidance;
using Xunit;

namespace TileLegion.Engine.Tests.Avoidance;

public class ObstacleSetTests
{
    // An L: the corner at (1, 1) points inward.
    static readonly Vector2[] Ell = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];

    [Fact]
    public void An_outline_becomes_a_closed_loop_with_edge_directions_and_reflex_corners_marked()
    {
        var set = new ObstacleSet();
        int polygon = set.AddPolygon(Ell);

        var p = set.GetPolygon(polygon);
        Assert.Equal(6, p.VertexCount);
        Assert.Equal(new Vector2(0, 0), p.Min);
        Assert.Equal(new Vector2(2, 2), p.Max);
        Assert.Equal(ObstacleSet.AllLayers, p.LayerOccupation);
        Assert.True(p.CollisionEnabled);
        for (int i = 0; i < 6; i++)
        {
            var v = set.GetVertex(i);
            Assert.Equal(Ell[i], v.Point);
            Assert.Equal((i + 1) % 6, v.Next);
            // Adding 5 modulo 6 steps back by one without going negative: vertex 0 gets 5.
            Assert.Equal((i + 5) % 6, v.Previous);
            Assert.Equal(Vector2.Normalize(Ell[(i + 1) % 6] - Ell[i]), v.Direction);
            // Index 3 is the inward corner (1, 1), the only one that is not convex.
            Assert.Equal(i != 3, v.IsConvex);
        }
    }

    [Fact]
    public void A_reversed_outline_is_taken_last_point_first_and_later_polygons_follow_on()
    {
        var set = new ObstacleSet();
        set.AddPolygon([new(5, 5), new(6, 5), new(6, 6)]);
        int version = set.Version;
        // Reading this list from its last point gives Ell again, so the vertices below are
        // compared with Ell in its own order.
        var clockwise = Ell.Reverse().ToArray();

        int polygon = set.AddPolygon(clockwise, reversed: true, layerOccupation: 4, collisionEnabled: false);

        Assert.Equal(1, polygon);
        Assert.Equal(version + 1, set.Version);
        var p = set.GetPolygon(polygon);
        // The triangle added first holds vertices 0 to 2, so this polygon starts at 3. Next holds
        // indices into the whole set, not into the polygon: vertex 8 links back to 3.
        Assert.Equal(3, p.FirstVertex);
        Assert.Equal(4, p.LayerOccupation);
        Assert.False(p.CollisionEnabled);
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(Ell[i], set.GetVertex(3 + i).Point);
            Assert.Equal(3 + (i + 1) % 6, set.GetVertex(3 + i).Next);
        }
    }

    /// <summary>
    /// The number is the expected vertex count, or -1 where AddPolygon must refuse the outline. Two
    /// distinct points are enough, since they form a wall with two faces.
    /// </summary>
    public static TheoryData<Vector2[], int> Degenerate => new()
    {
        { [], -1 },
        { [new(1, 1)], -1 },
        { [new(1, 1), new(1, 1), new(1, 1)], -1 },
        // Repeats and a closing copy of the first point are dropped, not turned into zero-length edges.
        { [new(0, 0), new(0, 0), new(3, 0), new(3, 3), new(0, 0)], 3 },
        { [new(0, 0), new(4, 0)], 2 },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Outlines_without_an_edge_are_refused_and_repeated_points_dropped(Vector2[] outline, int vertices)
    {
        var set = new ObstacleSet();
        int polygon = set.AddPolygon(outline);

        if (vertices < 0)
        {
            Assert.Equal(-1, polygon);
            // A refused outline must leave the version alone, so nothing that watches it sees a
            // change.
            Assert.Equal(0, set.Version);
            return;
        }
        Assert.Equal(vertices, set.GetPolygon(polygon).VertexCount);
        // A zero-length edge left in the loop would normalize to a NaN direction.
        for (int i = 0; i < vertices; i++) Assert.True(float.IsFinite(set.GetVertex(i).Direction.X));
    }

    [Fact]
    public void Points_that_are_not_numbers_are_rejected()
    {
        var set = new ObstacleSet();
        Assert.Throws<ArgumentException>(() => set.AddPolygon([new(0, 0), new(float.NaN, 1), new(1, 1)]));
        // The exception must leave no partly added polygon behind.
        Assert.Equal(0, set.PolygonCount);
    }
}
