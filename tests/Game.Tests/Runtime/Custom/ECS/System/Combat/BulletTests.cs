/*
 * Tests bullet flight: first the curve arithmetic alone, then whole shots in a small world
 * stepping EntityBulletSystem with EntityKDTreeSystem. A flight test places units, builds a bullet
 * by hand with Shot, steps it with Fly, and reads the outcome from the request buffers: Hits
 * counts damage records and Gone looks for the despawn request. The damage systems are not listed
 * for these worlds, so records pile up and can be counted after the flight.
 */
using Native;
using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS.System.Combat;

public sealed class BulletTests
{
    /// <summary>
    /// The first row fits 2 * 10 / 5 = 4. The same product for a distance of 0.2 would be 0.08, yet
    /// 0.2 is expected, so very short shots do not follow the plain proportion.
    /// </summary>
    [Theory]
    [InlineData(10f, 4f)]
    [InlineData(0.2f, 0.2f)]
    public void The_arc_rises_and_swings_by_the_control_offset(float total, float height)
    {
        var bullet = new BulletComponentData { BulletBeSSeLHeight = 2, AttackRange = 5, TotalDisance = total, StartPos = Vector3.Zero, TargetPos = new Vector3(total, 0, 0) };
        Assert.Equal(height, EntityBulletSystem.ArcHeight(bullet), 5);
        // Halfway along a quadratic curve, half of the control point's offset remains, so an
        // offset of 4 both up and sideways shows as 2 on Y and 2 on Z.
        var (mid, _) = EntityBulletSystem.Curve(bullet, 0.5f);
        Assert.InRange(Vector3.Distance(new Vector3(total / 2, height / 2, height / 2), mid), 0f, 1e-5f);
        Assert.Equal(bullet.TargetPos, EntityBulletSystem.Curve(bullet, 1f).Position);
    }

    static (UnitWorld W, Entity Bullet) Shot(UnitWorld w, Entity target, Vector3 aim, float penetrate, float aoe = 0)
    {
        var b = w.World.CreateEntity();
        w.World.Add(b, new InstanceData { Self = b, PrefabId = 5, Generation = 1 });
        w.World.Add(b, LocalTransform.FromPosition(new Vector3(0, 0, 0.01f)));
        w.World.Add(b, new EntityTeamComponentData(EntityTeam.Team1));
        w.World.Add(b, new EntityLookupComponentData());
        w.World.AddBuffer<EntityBulletPenetrateBuffer>(b);
        // A penetrate of 0 makes a bullet that homes on Dst; any other value, negative included,
        // makes it a collision bullet.
        w.World.Add(b, new BulletComponentData
        {
            TargetPos = aim, Speed = 10, AttackRange = 5, BulletPenetrate = penetrate, IsCollisionBullet = penetrate != 0, CircleAOERange = aoe,
            BulletBeSSeLHeight = 1, HitTargetEffect = 3, Dst = target, Attack = 25,
        });
        return (w, b);
    }

    static int Hits(UnitWorld w, Entity u)
    {
        int n = 0;
        foreach (var _ in w.Requests.DamageBuffer.GetValues(u)) n++;
        return n;
    }

    /// <summary>
    /// Looks for the despawn request, not for a missing entity, so a bullet's components can still
    /// be read once this is true.
    /// </summary>
    static bool Gone(UnitWorld w, Entity b) => w.Requests.UnSpawnpawnBuffer.AsSpan().ToArray().Any(r => r.Entity == b);

    static void Fly(UnitWorld w, Entity b, int frames)
    {
        // The frame limit keeps a bullet that never ends from hanging the test; callers assert
        // Gone afterwards to tell the two exits apart.
        for (int i = 0; i < frames && !Gone(w, b); i++) w.Frame(0.05f);
    }

    [Fact]
    public void An_arrow_follows_its_living_target_and_hits_it_once()
    {
        using var w = new UnitWorld(typeof(EntityBulletSystem), typeof(EntityKDTreeSystem));
        var target = w.Unit(EntityTeam.Team2, new Vector3(4, 0, 0));
        var (_, b) = Shot(w, target, new Vector3(4, 0, 0), 0);
        w.Frame(0.05f);
        // At speed 10 the first frame covers about 0.5 of the 4 units, so the target moves while
        // the arrow is in flight and TargetPos has to follow it to 6.
        w.World.Set(target, LocalTransform.FromPosition(new Vector3(6, 0, 0)));
        Fly(w, b, 40);
        Assert.True(Gone(w, b));
        Assert.Equal(1, Hits(w, target));
        Assert.Equal(new Vector3(6, 0, 0), w.World.Get<BulletComponentData>(b).TargetPos);
        Assert.Equal(6f, w.World.Get<LocalTransform>(b).Position.X, 3);
    }

    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.8f, 0)]
    public void An_arrow_whose_target_died_in_flight_hits_whoever_stands_by_its_aim_point(float offset, int hits)
    {
        using var w = new UnitWorld(typeof(EntityBulletSystem), typeof(EntityKDTreeSystem));
        var target = w.Unit(EntityTeam.Team2, new Vector3(4, 0, 0));
        var bystander = w.Unit(EntityTeam.Team2, new Vector3(4, 0, offset));
        var (_, b) = Shot(w, target, new Vector3(4, 0, 0), 0);
        w.Frame(0.05f);
        // Death comes after the first frame, so the arrow must finish at its last aim point. A
        // bystander 0.3 away is hit and one 0.8 away is not, while the dead target gets no record.
        w.World.SetEnabled<EntityDeadTag>(target, true);
        Fly(w, b, 40);
        Assert.True(Gone(w, b));
        Assert.Equal((0, hits), (Hits(w, target), Hits(w, bystander)));
    }

    [Theory]
    [InlineData(2f, new[] { 1, 1, 0, 0 })]
    [InlineData(-1f, new[] { 1, 1, 1, 1 })]
    public void A_piercing_bullet_hits_each_monster_in_a_line_once_until_its_count_is_spent(float penetrate, int[] hits)
    {
        using var w = new UnitWorld(typeof(EntityBulletSystem), typeof(EntityKDTreeSystem));
        var line = Enumerable.Range(1, 4).Select(i => w.Unit(EntityTeam.Team2, new Vector3(i * 1.5f, 0, 0))).ToArray();
        var (_, b) = Shot(w, line[0], new Vector3(1.5f, 0, 0), penetrate);
        // The monsters stand at 1.5, 3, 4.5 and 6, so a range of 7 lets the -1 bullet pass all
        // four and then end by distance.
        w.World.Get<BulletComponentData>(b).BulletMoveDistanceMax = 7f;
        // the shooter's on-damage skill fires once for every monster hit
        var shooter = w.Unit(EntityTeam.Team1, Vector3.Zero);
        w.World.AddBuffer<EntitySkillBuffer>(shooter).Add(new EntitySkillBuffer
        {
            SkillId = EntitySkillUtil.SummonSkill, SkillTarget = SkillTarget.Enemy, SkillTriggerTime = SkillTriggerTime.CaseDamage, SkillParam1 = 2001, TreasureValue = 1,
        });
        w.World.Get<BulletComponentData>(b).Src = shooter;
        Fly(w, b, 60);
        Assert.True(Gone(w, b));
        Assert.Equal(hits, line.Select(u => Hits(w, u)).ToArray());
        // Ties the skill to the hits: 2 or 4 summons of 2001 are expected, carrying the bullet's
        // attack of 25.
        Assert.Equal(hits.Sum(), w.Requests.SpawnBuffer.AsSpan().ToArray().Count(r => r.EntityId == 2001 && r.attack == 25));
    }
}
