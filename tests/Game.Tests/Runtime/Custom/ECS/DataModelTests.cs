/*
 * Covers the small data rules the battle code rests on: reading attribute rows, turning float ids
 * into integers, building request records, telling a reused entity from its former self, and the
 * manager's counts and game-over check. The first three are tested as plain functions, the others
 * in a started BattleWorld. There, requests change entities when Frame runs, while the manager's
 * answers follow a changed dead flag at once.
 */
using Native;
using System.Numerics;
using cfg;
using cfg.entityAttributeConfig;
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS;

public sealed class DataModelTests : FrameworkTest
{
    /// <summary>
    /// Each row holds the attribute list, its parallel values, the types asked for and the expected
    /// text. A value of -999 is skipped and does not claim its type: Radius with -999 and then 3
    /// gives 3. MaxSpeed with 5 and then 7 keeps 5. A type without a value at its index is absent.
    /// </summary>
    public static TheoryData<string, AttributeType[], float[], AttributeType[], string> AttributeRows => new()
    {
        { "first occurrence wins, -999 is absent", [AttributeType.MaxSpeed, AttributeType.Radius, AttributeType.MaxSpeed], [5, -999, 7],
          [AttributeType.MaxSpeed, AttributeType.Radius], "MaxSpeed=5" },
        { "a later real value after -999 counts", [AttributeType.Radius, AttributeType.Radius], [-999, 3], [AttributeType.Radius], "Radius=3" },
        { "only pairs up to the shorter list", [AttributeType.MaxSpeed, AttributeType.Radius], [5], [AttributeType.MaxSpeed, AttributeType.Radius], "MaxSpeed=5" },
        { "types not asked for are left out", [AttributeType.MaxSpeed, AttributeType.Radius], [5, 6], [AttributeType.Radius], "Radius=6" },
        { "no types asked for", [AttributeType.MaxSpeed], [5], [], "" },
    };

    [Theory]
    [MemberData(nameof(AttributeRows))]
    public void Attribute_rows_read_as_the_sentinels_say(string rule, AttributeType[] attributes, float[] values, AttributeType[] asked, string expected)
    {
        var row = new EntityAttributeConfig(1, attributes, values);
        var data = EntityUtil.GetAttributeData(row, asked);
        // Sorting by key makes the text independent of dictionary order, and it has to be built
        // before the dictionary is released.
        string text = string.Join(",", data.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}"));
        EntityUtil.ReleaseAttributeData(data);
        Assert.True(expected == text, $"{rule}: {text}");
        // A null row gives an empty dictionary and not null, so callers can read and release it
        // like any other.
        var none = EntityUtil.GetAttributeData(null, [AttributeType.MaxSpeed]);
        Assert.Empty(none);
        EntityUtil.ReleaseAttributeData(none);
    }

    /// <summary>
    /// 2.9 becomes 2 and -2.9 becomes -2, so this is no rounding down. Infinity and NaN are pinned
    /// to int.MinValue so that the result is the same on every machine.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(-2.9f, -2)]
    [InlineData(float.PositiveInfinity, int.MinValue)]
    [InlineData(float.NaN, int.MinValue)]
    public void Float_ids_truncate_toward_zero_and_what_no_integer_holds_is_the_smallest(float value, int id)
        => Assert.Equal(id, EntityUtil.ToId(value));

    [Fact]
    public void Records_built_by_the_helpers_carry_what_the_request_names()
    {
        // The two requests differ in the critical flag alone; with it the attack of 10 is
        // multiplied by 3 to give 30.
        var plain = EntityUtil.Spawn_BulletEntity(5001, Vector3.One, EntityTeam.Team1, Entity.Null, Entity.Null, 10, 3, 6, false, 1, 0.5f, Vector3.UnitX);
        var critical = EntityUtil.Spawn_BulletEntity(5001, Vector3.One, EntityTeam.Team1, Entity.Null, Entity.Null, 10, 3, 6, true, 1, 0.5f, Vector3.UnitX);
        Assert.Equal((10d, 30d), (plain.BulletAttack, critical.BulletAttack));
        Assert.Equal((1f, Quaternion.Identity), (plain.TsData.Scale, plain.TsData.Rotation));

        var host = new Entity(5, 1);
        // The float constructor must truncate its buff id, so 2.9 builds the same key as the enum
        // value. Otherwise one buff could be stored under two keys.
        Assert.Equal(new EntityBuffExistBuffer(host, 2.9f), new EntityBuffExistBuffer(host, BuffType.GetDmageEnhance));
        // Pins the hash to 16337 + 155 + 3 = 16495, where 5 is the host's index and 3 the buff.
        Assert.Equal(16337 + 31 * 5 + 3, new EntityBuffExistBuffer(host, BuffType.Shield).GetHashCode());
    }

    [Fact]
    public void A_missing_attribute_reads_0_and_a_handle_of_a_former_life_is_told_apart()
    {
        using var battle = new BattleWorld().StartBattle();
        battle.Queue(1001, EntityTeam.Team1);
        battle.Frame();
        var unit = battle.Live(1001).Single();
        Assert.Equal(0, EntityUtil.GetAttributeValue(battle.World.GetBuffer<EntityAttributeValueBuffer>(unit), AttributeType.BulletHeight));

        // The generation belongs to the instance and not to the handle, so it must be remembered
        // together with the entity.
        int generation = battle.World.Get<InstanceData>(unit).Generation;
        var instances = battle.World.GetAccessor<InstanceData>();
        Assert.True(EntityUtil.IsSameLife(instances, unit, generation));
        battle.UnSpawn(unit);
        battle.Frame();
        // After the removal the old generation no longer matches, even though nothing has taken
        // the entity's place yet.
        Assert.False(EntityUtil.IsSameLife(battle.World.GetAccessor<InstanceData>(), unit, generation));
        battle.Queue(1001, EntityTeam.Team1);
        battle.Frame();
        // The pool hands out the very same entity again, so comparing handles would take the new
        // unit for the old one. The generation, now one higher, tells them apart.
        Assert.Equal([unit], battle.Live(1001));
        Assert.False(EntityUtil.IsSameLife(battle.World.GetAccessor<InstanceData>(), unit, generation));
        Assert.True(EntityUtil.IsSameLife(battle.World.GetAccessor<InstanceData>(), unit, generation + 1));
    }

    [Fact]
    public void A_battle_start_forgets_what_the_last_one_left_and_queues_the_home_base()
    {
        using var battle = new BattleWorld().StartBattle();
        var requests = battle.Requests;
        // Leaves one entry in each of four stores, so that the zero counts below prove OnEnterGame
        // cleared them.
        requests.DamageBuffer.TryAdd(new Entity(3, 1), new EntityDamageBuffer { Value = 3 });
        requests.BuffExistBuffer.TryAdd(new EntityBuffExistBuffer(new Entity(3, 1), BuffType.Shield));
        requests.BuffRemoveBuffer.TryAdd(new EntityBuffExistBuffer(new Entity(3, 1), BuffType.Shield));
        requests.SpawnAudioIds.TryAdd(new EntityPlayAudioBuffer { AudioId = 3001 });
        battle.Manager.OnEnterGame();
        Assert.Equal((0, 0, 0, 0), (requests.DamageBuffer.Count, requests.BuffExistBuffer.Count, requests.BuffRemoveBuffer.Count, requests.SpawnAudioIds.Count));
        // Single also proves that nothing besides the home base is waiting to be spawned.
        var home = Assert.Single(requests.SpawnBuffer.AsSpan().ToArray());
        Assert.Equal((1, EntityTeam.Team1, 1, EntityManagerSystem.HomePosition), (home.EntityId, home.Team, home.Lv, home.TsData.Position));
        // The home base is merely queued until this frame makes it; the game-over check then has a
        // living base to look at.
        battle.Frame();
        Assert.False(battle.Manager.CheckGameOver());
        // Enabling the dead flag on the base is enough to end the game, without another frame.
        battle.World.SetEnabled<EntityDeadTag>(battle.Live(1).Single(), true);
        Assert.True(battle.Manager.CheckGameOver());
    }

    [Fact]
    public void Living_monsters_are_counted_without_soldiers_effects_numbers_or_the_dead()
    {
        using var battle = new BattleWorld().StartBattle();
        battle.Queue(10701, EntityTeam.Team2);
        battle.Queue(10702, EntityTeam.Team2);
        battle.Queue(1001, EntityTeam.Team1);
        battle.Queue(EntityUtil.Spawn_EffectEntity(6001, LocalTransform.Identity, Entity.Null, 1f));
        // This number is on the monsters' team, so a count that went by team alone would give 3
        // and not 2.
        battle.Queue(EntityUtil.Spawn_DamageShowEntity(LocalTransform.Identity, EntityTeam.Team2, 7, false));
        battle.Frame();
        Assert.Equal((5, 2), (battle.Manager.GetEntityCount(), battle.Manager.GetMonsterCount()));
        battle.World.SetEnabled<EntityDeadTag>(battle.Live(10701).Single(), true);
        // The dead monster drops out as soon as its flag is on, without waiting for a frame or its
        // removal.
        Assert.Equal(1, battle.Manager.GetMonsterCount());
    }
}
