/*
 * Tests how queued damage records become lost HP, damage numbers, a white flash and death. One
 * builds a world with the recovery, damage and buffer-clearing systems around a single unit; Hit
 * queues records and a call to Frame applies them. HP, flash and death are then read from the
 * unit's components, while Numbers reads the damage numbers from the spawn requests. One hands
 * over ownership of the world, so the calling test has to dispose it.
 */
using Native;
using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS.System.Combat;

public sealed class DamageTests
{
    static (UnitWorld W, Entity Unit) One(double hp, params (AttributeType, double)[] attributes)
    {
        var w = new UnitWorld(typeof(EntityHpAutoRecoverSystem), typeof(EntityDamageSystem), typeof(EntityDamageBufferClearSystem));
        var u = w.Unit(EntityTeam.Team2, Vector3.Zero, attributes);
        // Replaces the HP the unit was created with, so the arithmetic in the tests starts from a
        // known value out of 100.
        w.World.Set(u, new HpBarComponentData { CurrentHp = hp, MaxHp = 100 });
        w.World.Add(u, new EntityAnimationInstanceComponentData());
        return (w, u);
    }

    static void Hit(UnitWorld w, Entity u, params double[] values)
    {
        // Records are added under the same unit key and keep their order, which matters because a
        // shield and a lethal hit change what later records do.
        foreach (var v in values) w.Requests.DamageBuffer.TryAdd(u, new EntityDamageBuffer { Value = v, HitTargetEffectId = 7 });
    }

    static Entity Shield(UnitWorld w, Entity u, double points)
    {
        var buff = w.World.CreateEntity();
        w.World.Add(buff, new EntityBuffComponentData(BuffType.Shield, -1, 0, 0, 0, 1, points, 0, Entity.Null, u));
        // A shield has two halves: the buff entity holding the points, and this entry in the
        // unit's own buffer, which leads from the unit to that entity.
        w.World.GetBuffer<EntityBuffBuffer>(u).Add(new EntityBuffBuffer { BuffEntity = buff, BuffType = BuffType.Shield });
        return buff;
    }

    static List<double> Numbers(UnitWorld w)
        => w.Requests.SpawnBuffer.AsSpan().ToArray().Where(r => r.EntityId == (int)SpecialEntityId.DamageShow).Select(r => r.DamageShowValue).ToList();

    /// <summary>
    /// Traced for the fourth row: 15 loses 10 to the shield and shows 5, then 20 lands whole, so HP
    /// goes 100, 95, 75. In the last row the number shown is the full 150, not the 100 HP that were
    /// left.
    /// </summary>
    public static TheoryData<double, double, double[], double, double[]> Records => new()
    {
        // reduction, shield (-1 none), records, HP after, numbers shown
        { 0, -1, [30], 70, [30] },
        { 0.25, -1, [100], 25, [75] },
        { 1.5, -1, [40], 100, [0] },          // stacked reductions never heal
        { 0, 10, [15, 20], 75, [5, 20] },     // the shield ends; only the excess reaches HP
        { 0, 50, [20], 100, [0] },            // wholly absorbed: a 0 still shows
        { 0, -1, [150, 10, 10], 0, [150] },   // the lethal record ends the frame's records
    };

    [Theory, MemberData(nameof(Records))]
    public void Records_are_reduced_absorbed_and_stop_at_death(double reduce, double shield, double[] records, double hpAfter, double[] shown)
    {
        var (w, u) = One(100, (AttributeType.DamageReducePercent, reduce));
        using var _ = w;
        var buff = shield >= 0 ? Shield(w, u, shield) : Entity.Null;
        Hit(w, u, records);
        w.Frame();
        Assert.Equal(hpAfter, w.World.Get<HpBarComponentData>(u).CurrentHp, 6);
        Assert.Equal(shown, Numbers(w));
        // The flash is expected in all rows, even where reduction or the shield leaves 0 damage.
        Assert.Equal(1f, w.World.Get<EntityAnimationInstanceComponentData>(u).flashWhite);
        Assert.Equal(hpAfter <= 0, w.World.IsEnabled<EntityDeadTag>(u));
        // A spent shield is marked by a LifeTime of 0 on its buff entity: 15 + 20 exceeds 10 and
        // ends it, while 20 against 50 leaves it running.
        if (shield >= 0) Assert.Equal(records.Sum() >= shield, w.World.Get<EntityBuffComponentData>(buff).LifeTime == 0f);
        Assert.Equal(0, w.Requests.DamageBuffer.Count);
    }

    [Fact]
    public void An_undead_unit_ignores_damage_through_its_grace_then_dies_without_another_hit()
    {
        var (w, u) = One(10, (AttributeType.Undaed, 0.5));
        using var _ = w;
        Hit(w, u, 50);
        w.Frame(0.1f);
        Assert.False(w.World.IsEnabled<EntityDeadTag>(u));
        // HP already reads 0 during the grace, so zero HP alone does not mean dead; EntityDeadTag
        // decides that.
        Assert.Equal(0, w.World.Get<HpBarComponentData>(u).CurrentHp);
        for (int i = 0; i < 3; i++)
        {
            Hit(w, u, 50);
            w.Frame(0.1f);
            Assert.False(w.World.IsEnabled<EntityDeadTag>(u));
        }
        Assert.Single(Numbers(w));
        // The fifth frame of 0.1 s brings the total to the 0.5 s grace, counted from the frame of
        // the lethal hit, and no record is queued for it.
        w.Frame(0.1f);
        Assert.True(w.World.IsEnabled<EntityDeadTag>(u));
    }

    [Fact]
    public void Regeneration_stops_at_max_and_never_lifts_a_unit_at_zero_and_the_flash_fades_in_a_fifth_of_a_second()
    {
        var (w, u) = One(95, (AttributeType.HpRecoverPerSecond, 10));
        using var _ = w;
        w.World.Set(u, new EntityAnimationInstanceComponentData { flashWhite = 1f });
        w.Frame(0.2f);
        // 95 + 10 * 0.2 = 97. The next full second would give 107 and is cut to the maximum of
        // 100.
        Assert.Equal(97, w.World.Get<HpBarComponentData>(u).CurrentHp, 4);
        Assert.Equal(0f, w.World.Get<EntityAnimationInstanceComponentData>(u).flashWhite);
        w.Frame(1f);
        Assert.Equal(100, w.World.Get<HpBarComponentData>(u).CurrentHp);
        w.World.Set(u, new HpBarComponentData { CurrentHp = 0, MaxHp = 100 });
        w.Frame(1f);
        Assert.Equal(0, w.World.Get<HpBarComponentData>(u).CurrentHp);
    }
}
