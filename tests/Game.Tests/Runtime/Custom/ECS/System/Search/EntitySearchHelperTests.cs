/*
 * Checks the spatial queries of EntitySearchHelper in two ways: against a plain scan over the same
 * random units, and against small hand-placed layouts whose answers can be worked out on paper.
 * The nested Cloud holds the units, builds the tree and publishes it to a fresh helper, and its
 * BruteForce gives the expected list. Slot i in the tree, Points[i], Teams[i] and the entity with
 * index i + 1 stand for the same unit, and the assertions rely on that mapping. Ground points are
 * two-dimensional: their Y is the world's Z, and the height is 0.
 */
using Native;
using System.Numerics;
using cfg;
using TileLegion.Engine.Avoidance;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Mathematics;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS.System.Search;

public sealed class EntitySearchHelperTests
{
    /// <summary>A tree over units at the given ground points; unit i is entity (i + 1) and stands in slot i.</summary>
    sealed class Cloud
    {
        public readonly EntitySearchHelper Helper = new();
        public readonly Vector2[] Points;
        public readonly int[] Teams;
        readonly AgentKdTree _tree = new();

        /// <summary>
        /// The order matters: Resize makes room for the agents, Build arranges them, and only then
        /// is the tree published. The entity array runs parallel to the slots, so each agent's
        /// Index leads back to its entity.
        /// </summary>
        public Cloud(Vector2[] points, int[] teams)
        {
            Points = points;
            Teams = teams;
            _tree.Resize(points.Length);
            for (int i = 0; i < points.Length; i++) _tree.Agents[i] = new AvoidanceAgent { Index = i, Position = points[i], Team = teams[i] };
            _tree.Build();
            Helper.Publish(_tree, points.Select((_, i) => UnitOf(i)).ToArray());
        }

        public static Entity UnitOf(int slot) => new(slot + 1, 1);

        /// <param name="sides">each team holds one half of the field, as two armies do, rather than mixing with the other</param>
        public static Cloud Random(int count, int seed, bool sides = false)
        {
            // The same seed gives the same field, so a failing case repeats exactly.
            var rng = new XorShiftRandom((uint)seed);
            var points = new Vector2[count];
            var teams = new int[count];
            for (int i = 0; i < count; i++)
            {
                // For numbers from 0 up to 1 the field spans -20 to 20 in X and -5 to 5 in Y; a
                // pair of 0.75s lands at (10, 2.5).
                points[i] = new Vector2(rng.NextFloat() * 40f - 20f, rng.NextFloat() * 10f - 5f);
                // When mixed, the cast drops the fraction: 0.49 gives team 1 and 0.5 gives team 2.
                // The divided layout draws no number for the team, so the same seed yields
                // different points in the two layouts.
                teams[i] = sides ? (points[i].X < 0f ? 1 : 2) : 1 + (int)(rng.NextFloat() * 2f);
            }
            return new Cloud(points, teams);
        }

        /// <summary>The answer by looking at every unit: accepted, strictly in range, nearest first, at most <paramref name="limit"/>.</summary>
        public List<Entity> BruteForce(Vector3 from, float rangeSq, int limit, Func<int, bool> accept)
            => Enumerable.Range(0, Points.Length)
                .Where(accept)
                .Select(i => (d: Vector2.DistanceSquared(Points[i], new Vector2(from.X, from.Z)), i))
                .Where(c => c.d < rangeSq)
                .OrderBy(c => c.d)
                .Take(limit)
                .Select(c => UnitOf(c.i))
                .ToList();
    }

    /// <summary>
    /// Zero units exercises the not-found results on a tree that has been published but is empty.
    /// In the divided field a query far to the left has every unit of team 2 on the other side.
    /// </summary>
    public static TheoryData<int, bool> Sizes => new() { { 0, false }, { 1, false }, { 20, false }, { 21, false }, { 500, false }, { 500, true } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_query_gives_what_a_scan_of_every_unit_gives(int count, bool sides)
    {
        var cloud = Cloud.Random(count, seed: 17 + count, sides);
        var h = cloud.Helper;
        var rng = new XorShiftRandom(99);
        var entities = new List<Entity>();
        var positions = new List<Vector3>();
        var teams = new List<int>();
        for (int q = 0; q < 40; q++)
        {
            // Query points reach 22 and 6, a little past the field's 20 and 5, so some searches
            // start outside the area the units cover.
            var at = new Vector3(rng.NextFloat() * 44f - 22f, 0f, rng.NextFloat() * 12f - 6f);
            float radius = rng.NextFloat() * 8f;
            int limit = 1 + (int)(rng.NextFloat() * 30f);
            const EntityTeam team = EntityTeam.Team2;
            bool Of(int i) => cloud.Teams[i] == (int)team;
            bool NotOf(int i) => cloud.Teams[i] != (int)team;

            // The return value must say whether anything was found. This call also fills the list
            // that the next line compares, so the two belong together.
            Assert.Equal(cloud.BruteForce(at, radius * radius, limit, Of).Count > 0, h.QueryCircleEntities(at, radius, team, entities, limit));
            Assert.Equal(cloud.BruteForce(at, radius * radius, limit, Of), entities);
            // Team -1 accepts units of both teams, hence the scan that filters nothing.
            h.QueryCircleEntities(at, radius, (EntityTeam)(-1), entities, limit);
            Assert.Equal(cloud.BruteForce(at, radius * radius, limit, _ => true), entities);

            h.QueryCircleEntitiesExceptTeam(at, radius, team, entities, positions, limit);
            Assert.Equal(cloud.BruteForce(at, radius * radius, limit, NotOf), entities);
            // Positions run parallel to entities, so both lists must have the same order and not
            // merely the same content.
            Assert.Equal(entities.Select(e => new Vector3(cloud.Points[e.Index - 1].X, 0f, cloud.Points[e.Index - 1].Y)), positions);

            h.QueryNearestsExceptTeam(at, team, limit, entities, positions, teams);
            // The largest squared distance possible here is about 42² + 11² = 1885, so
            // float.MaxValue rules nobody out.
            Assert.Equal(cloud.BruteForce(at, float.MaxValue, limit, NotOf), entities);
            Assert.All(teams, t => Assert.NotEqual((int)team, t));

            var nearest = cloud.BruteForce(at, float.MaxValue, 1, Of);
            Assert.Equal(nearest.Count == 1, h.QueryNearestTeam(at, team, out var found, out var foundAt));
            Assert.Equal(nearest.Count == 1 ? nearest[0] : Entity.Null, found);
            if (nearest.Count == 0) Assert.Equal(Vector3.Zero, foundAt);
            // a bound from any unit of that team gives the same answer
            int known = Array.FindIndex(cloud.Teams, t => t == (int)team);
            if (known >= 0)
            {
                // The known unit may itself be the nearest, so the bound is stretched slightly to
                // keep it inside: a squared distance of 4 becomes 4.000401. The added constant
                // does the same when the distance is 0, where multiplying would change nothing.
                float boundSq = Vector2.DistanceSquared(cloud.Points[known], new Vector2(at.X, at.Z)) * 1.0001f + 1e-6f;
                Assert.True(h.QueryNearestTeam(at, team, boundSq, out var bounded, out var boundedAt));
                Assert.Equal((found, foundAt), (bounded, boundedAt));
            }
            h.QueryNearest(at, out found, out _, out int foundTeam);
            Assert.Equal(cloud.BruteForce(at, float.MaxValue, 1, _ => true).DefaultIfEmpty(Entity.Null).First(), found);
            // With no units the team is -1, and the conditional then skips the lookup, which would
            // have no slot to read.
            Assert.Equal(count == 0 ? -1 : cloud.Teams[found.Index - 1], foundTeam);

            // A count of 0 lifts the limit, so the scan takes int.MaxValue. Entity.Null as the
            // exception leaves nobody out.
            h.QueryEntitiesFromSkill(at, radius, 0, team, Entity.Null, entities);
            Assert.Equal(cloud.BruteForce(at, radius * radius, int.MaxValue, Of), entities);
        }
    }

    /// <summary>
    /// Distances from the origin are 0, 1, 2, 3 and 1.5 for entities 1 to 5, so nearest first reads
    /// 1, 2, 5, 3, 4.
    /// </summary>
    static readonly Vector2[] Line = [new(0, 0), new(1, 0), new(2, 0), new(3, 0), new(-1.5f, 0)];

    [Theory]
    [InlineData(2f, new[] { 1, 2, 5 })]         // the unit at exactly 2 is outside
    [InlineData(2.0001f, new[] { 1, 2, 5, 3 })] // and inside a hair further out
    [InlineData(0f, new int[0])]
    [InlineData(float.NaN, new int[0])]
    public void The_circle_is_open_at_its_radius(float radius, int[] expected)
    {
        var cloud = new Cloud(Line, [2, 2, 2, 2, 2]);
        var entities = new List<Entity>();
        cloud.Helper.QueryCircleEntities(Vector3.Zero, radius, EntityTeam.Team2, entities, 10);
        Assert.Equal(expected, entities.Select(e => e.Index));
    }

    [Fact]
    public void Of_two_units_at_the_same_distance_the_first_met_stays_and_a_unit_is_its_own_nearest()
    {
        // Entities 1 and 2 are both at distance 1 from the origin. Entity 3 is on the other team
        // and stands at world (0, 0, 5).
        var cloud = new Cloud([new(1, 0), new(-1, 0), new(0, 5)], [2, 2, 1]);
        var entities = new List<Entity>();
        cloud.Helper.QueryCircleEntities(Vector3.Zero, 3f, EntityTeam.Team2, entities, 1);
        var first = Assert.Single(entities);
        // Raising the limit from 1 to 2 must not change who comes first. Which of the two it is
        // stays open.
        cloud.Helper.QueryCircleEntities(Vector3.Zero, 3f, EntityTeam.Team2, entities, 2);
        Assert.Equal(first, entities[0]);

        Assert.True(cloud.Helper.QueryNearest(new Vector3(0, 0, 5), out var self, out _, out int team));
        Assert.Equal((Cloud.UnitOf(2), 1), (self, team));
        // Asked from the same spot for team 2, the search must pass over the unit standing there
        // at distance 0.
        Assert.True(cloud.Helper.QueryNearestTeam(new Vector3(0, 0, 5), EntityTeam.Team2, out var enemy, out _));
        Assert.NotEqual(self, enemy);
    }

    [Theory]
    [InlineData(0f, 3, null, new[] { 1, 2, 5 })]    // no radius: the three nearest anywhere
    [InlineData(2.5f, 0, null, new[] { 1, 2, 5, 3 })] // no count: all in the circle
    [InlineData(2.5f, 2, null, new[] { 1, 2 })]
    [InlineData(0f, 0, null, new int[0])]
    [InlineData(float.NaN, 3, null, new int[0])]
    [InlineData(0f, 1, 1, new int[0])]              // the caster takes the only place and is left out
    [InlineData(0f, 2, 1, new[] { 2 })]
    public void A_skill_picks_its_targets_by_radius_and_count(float radius, int count, int? except, int[] expected)
    {
        var cloud = new Cloud(Line, [2, 2, 2, 2, 2]);
        var entities = new List<Entity>();
        // The exception is removed after the count has been applied: with count 2 the search takes
        // 1 and 2, then drops 1 and leaves only 2.
        bool any = cloud.Helper.QueryEntitiesFromSkill(Vector3.Zero, radius, count, EntityTeam.Team2,
            except is int e ? new Entity(e, 1) : Entity.Null, entities);
        Assert.Equal(expected, entities.Select(x => x.Index));
        Assert.Equal(expected.Length > 0, any);
    }

    [Fact]
    public void Before_the_first_tree_every_query_finds_nothing()
    {
        var helper = new EntitySearchHelper();
        // The list starts with an entry so that Assert.Empty proves the query clears it even when
        // it has no tree.
        var entities = new List<Entity> { Entity.Null };
        Assert.False(helper._init);
        Assert.False(helper.QueryCircleEntities(Vector3.Zero, 100f, EntityTeam.Team1, entities, 1024));
        Assert.Empty(entities);
        Assert.False(helper.QueryNearest(Vector3.Zero, out var e, out var at, out int team));
        Assert.Equal((Entity.Null, Vector3.Zero, -1), (e, at, team));
    }
}
