/*
 * Tests the life of pooled battle entities: queued requests, building within a per-frame limit,
 * parking, reuse, and the limits and logging of the queue itself. Most tests queue requests on a
 * BattleWorld, run frames so that the spawn and unspawn systems take them, and then read the live
 * entities and the pool row's total, free and used counts. The backlog tests use the request
 * buffers alone, without a world, to reach their limits with small capacities. Nothing queued
 * takes effect until a frame runs, so the order of queueing and stepping matters throughout.
 */
using Native;
using System.Numerics;
using cfg;
using TileLegion.Engine.Core;
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS;

public sealed class SpawnQueueTests : FrameworkTest
{
    /// <summary>
    /// Ids of the two units used throughout; each also serves as the PrefabId of its template and
    /// pool row.
    /// </summary>
    const int Soldier = 1001, Monster = 10701;

    [Fact]
    public void Three_hundred_requests_are_built_128_128_and_44_over_three_frames_in_queue_order()
    {
        using var battle = new BattleWorld().StartBattle();
        for (int i = 0; i < 300; i++) battle.Queue(Monster, EntityTeam.Team2, position: new Vector3(i, 0, 0));

        var built = new List<int>();
        var order = new List<float>();
        // The fourth frame must build nothing, which shows that 128 + 128 + 44 used up all 300
        // requests.
        for (int frame = 0; frame < 4; frame++)
        {
            int before = battle.Live(Monster).Length;
            battle.Frame();
            var live = battle.Live(Monster);
            built.Add(live.Length - before);
        }
        Assert.Equal([128, 128, 44, 0], built);
        // each entity starts where its request put it: request i at x = i, so the names (ids) and places line up
        var xs = battle.Live(Monster).Select(e => battle.World.Get<LocalTransform>(e).Position.X).Order().ToArray();
        // Exactly the values 0 to 299, each once: no request was lost, built twice or given
        // another's position.
        Assert.Equal(Enumerable.Range(0, 300).Select(i => (float)i), xs);
        Assert.Equal(0, battle.Requests.SpawnBuffer.Count);
    }

    [Fact]
    public void Requests_are_taken_oldest_first()
    {
        using var battle = new BattleWorld().StartBattle();
        // A limit of two per frame leaves one of the three requests waiting.
        battle.World.GetSystem<EntitySpawnSystem>()._maxSpawnNumber = 2;
        battle.Queue(Monster, EntityTeam.Team2, position: new Vector3(1, 0, 0));
        battle.Queue(Monster, EntityTeam.Team2, position: new Vector3(2, 0, 0));
        battle.Queue(Monster, EntityTeam.Team2, position: new Vector3(3, 0, 0));
        battle.Frame();
        Assert.Equal([1f, 2f], battle.Live(Monster).Select(e => battle.World.Get<LocalTransform>(e).Position.X).Order());
        // The taken requests are removed from the front, so the third one now stands at index 0.
        Assert.Equal(3f, battle.Requests.SpawnBuffer[0].TsData.Position.X);
    }

    [Fact]
    public void A_parked_entity_is_reused_last_in_first_out_and_carries_nothing_of_its_former_life()
    {
        using var battle = new BattleWorld().StartBattle();
        battle.Queue(Soldier, EntityTeam.Team1);
        battle.Queue(Soldier, EntityTeam.Team1);
        battle.Frame();
        var (a, b) = (battle.Live(Soldier)[0], battle.Live(Soldier)[1]);
        var w = battle.World;
        // a former life: dead, buffed, hurt, skilled, with an attack effect, a follow effect and a clip half played
        w.SetEnabled<EntityDeadTag>(a, true);
        w.AddBuffer<EntityBuffBuffer>(a).Add(new EntityBuffBuffer { BuffType = BuffType.Shield });
        w.GetBuffer<EntityDamageBuffer>(a).Add(new EntityDamageBuffer { Value = 5 });
        w.GetBuffer<EntitySkillBuffer>(a).Add(new EntitySkillBuffer { SkillId = 1001 });
        w.Add(a, new EntityAttackEffectComponentData { EffectId = 9 });
        w.Add(a, new EntityFollowEffectComponentData(6001));
        // Taken by reference, so the assignments below change the stored component and not a copy.
        ref var clip = ref w.Get<EntityAnimationRuntimeComponentData>(a);
        clip.CurrentAnimationId = 3;
        clip.Time = 0.7f;
        clip.Speed = 2f;
        w.Get<EntityAnimationInstanceComponentData>(a).flashWhite = 1f;

        // The second request for a in the same frame must be ignored. Parking a and then b leaves
        // b on top of the free stack.
        battle.UnSpawn(a);
        battle.UnSpawn(b);
        battle.UnSpawn(a);
        battle.Frame();
        Assert.Empty(battle.Live(Soldier));
        var row = battle.Row(1001);
        // Two entities in total, both free and none in use; counting the duplicate would have made
        // it three free.
        Assert.Equal((2, 2, 0), (row.TotalCount, row.FreeCount, row.UseCount));
        Assert.False(w.IsEnabled<InstanceData>(a));
        Assert.True(w.Has<Disabled>(a));
        // a late request for it, a frame after it was parked, changes nothing
        Assert.True(battle.Requests.QueueUnSpawn(new EntityUnSpawnBuffer { PrefabId = 1001, Entity = a }));
        battle.Frame();
        Assert.Equal((2, 2, 0), (battle.Row(1001).TotalCount, battle.Row(1001).FreeCount, battle.Row(1001).UseCount));
        // The free list still holds two entries. A second entry for a would let two later spawns
        // share one entity.
        Assert.Equal(2, w.GetBuffer<EntityPrefabElementBuffer>(battle.Row(1001).Prefab).Length);

        battle.Queue(Soldier, EntityTeam.Team1);
        battle.Frame();
        // b was parked last, so it comes back first; a follows with the next request.
        Assert.Equal([b], battle.Live(Soldier));
        battle.Queue(Soldier, EntityTeam.Team1);
        battle.Frame();
        Assert.Contains(a, battle.Live(Soldier));
        row = battle.Row(1001);
        Assert.Equal((2, 0, 2), (row.TotalCount, row.FreeCount, row.UseCount));

        // Everything given to the former life must be gone: buffers emptied, added components
        // removed, the dead tag off and the animation values reset.
        Assert.False(w.IsEnabled<EntityDeadTag>(a));
        Assert.Empty(w.GetBuffer<EntityBuffBuffer>(a).AsSpan().ToArray());
        Assert.Empty(w.GetBuffer<EntityDamageBuffer>(a).AsSpan().ToArray());
        Assert.Empty(w.GetBuffer<EntitySkillBuffer>(a).AsSpan().ToArray());
        Assert.False(w.Has<EntityAttackEffectComponentData>(a));
        Assert.False(w.Has<EntityFollowEffectComponentData>(a));
        var runtime = w.Get<EntityAnimationRuntimeComponentData>(a);
        // reset when parked, then played for the one frame of its new life
        Assert.Equal((0, BattleWorld.Step, 1f), (runtime.CurrentAnimationId, runtime.Time, runtime.Speed));
        Assert.Equal(0f, w.Get<EntityAnimationInstanceComponentData>(a).flashWhite);
        // a is in its second life here, and the ignored unspawn requests have not moved the
        // number.
        Assert.Equal(2, w.Get<InstanceData>(a).Generation);
    }

    [Fact]
    public void A_request_without_a_template_is_logged_and_the_next_request_of_the_frame_is_still_built()
    {
        var templates = TileLegion.Engine.Graphics.EntityTemplateFile.Load(Path.Combine(Data.ConfigFixture.RepoRoot, EntityPoolAuthroing.TemplatePath));
        // Removing the monster's template makes its request fail. It is queued ahead of the
        // soldier, so the soldier is only built if the loop carries on after the failure.
        templates.PrefabPool.RemoveAll(t => t.PrefabId == 10701);
        using var battle = new BattleWorld(templates: templates).StartBattle();
        battle.Queue(Monster, EntityTeam.Team2);
        battle.Queue(Soldier, EntityTeam.Team1);
        battle.Frame();
        Assert.Contains("spawn有问题，EntityId:10701", Errors);
        Assert.Single(battle.Live(Soldier));
    }

    [Fact]
    public void A_failed_assembly_is_logged_parked_at_once_and_not_counted_as_a_comrade()
    {
        using var battle = new BattleWorld().StartBattle();
        // Takes a real treasure whose bonus grants a skill and points it at skill id 999999, which
        // makes assembling the soldier fail halfway.
        var treasure = Exl.TB.TbTreasureConfig.DataList.First(t => t.TreasureBonus.Any(b => b.SkillId != 0));
        int bonus = treasure.TreasureBonus.ToList().FindIndex(b => b.SkillId != 0);
        battle.Progress.SkillTreasures.Add(new TreasureBonusRef(WithSkill(treasure, bonus, 999999), bonus));
        battle.Queue(Soldier, EntityTeam.Team1);
        // Queued after the failing soldier, to show that one failed assembly does not stop the
        // rest of the frame.
        battle.Queue((int)SpecialEntityId.Home, EntityTeam.Team1);
        battle.Frame();
        Assert.Contains(Errors, e => e.StartsWith("Component Set Errror, EntityId : 1001 \n Message ", StringComparison.Ordinal));
        Assert.Empty(battle.Live(Soldier));
        // A comrade must be counted only after a successful assembly, or the count would include a
        // unit that is not on the field.
        Assert.Equal(0, battle.Progress.Comrades);
        Assert.Single(battle.Live((int)SpecialEntityId.Home));
    }

    /// <summary>
    /// Builds a changed copy of the treasure. The bonus list is copied and the entry replaced, so
    /// the loaded table, which other tests may read, keeps its values.
    /// </summary>
    static cfg.treasureConfig.TreasureConfig WithSkill(cfg.treasureConfig.TreasureConfig t, int index, int skillId)
    {
        var bonuses = t.TreasureBonus.ToList();
        var b = bonuses[index];
        bonuses[index] = new TreasureBonusData(b.TreasureBonusType, b.AttributeType, b.ProfessionalType, skillId, b.AttachEntityId, b.EntityAttributeValueModifierType);
        return new cfg.treasureConfig.TreasureConfig(t.Id, t.TreasureMaxLevel, t.TreasureUpgradeValue, t.Formula, t.Type, t.Quality, t.ShowValue, bonuses);
    }

    [Fact]
    public void A_follow_effect_is_built_the_frame_after_its_host_and_the_battle_start_forgets_what_the_last_battle_left()
    {
        // Edits this test's tables so that the shield buff carries follow effect 6001.
        var tables = Data.ConfigFixture.Shipped().Edit("buffconfig_tbbuffconfig", rows => rows[2]!["FolloEffect"] = 6001);
        using var battle = new BattleWorld(tables).StartBattle();
        battle.Queue(EntityUtil.Spawn_BuffEntity(BuffType.Shield, Vector3.Zero, Entity.Null, Entity.Null));
        battle.Frame();
        var buff = Assert.Single(battle.Live(3));
        // Building the host only queues the effect, with the host as its first parameter, so the
        // component is still missing in this frame.
        Assert.False(battle.World.Has<EntityFollowEffectComponentData>(buff));
        Assert.Equal(6001, battle.Requests.SpawnBuffer[0].EntityId);
        Assert.Equal(buff, battle.Requests.SpawnBuffer[0].EntityParam1);

        // Puts an entry in each of the other three buffers; the spawn buffer still holds the
        // follow effect. ClearAllEntity must empty all four, or the next battle would act on
        // entities of the last one.
        battle.Requests.DamageBuffer.TryAdd(buff, new EntityDamageBuffer { Value = 3 });
        battle.Requests.BuffExistBuffer.TryAdd(new EntityBuffExistBuffer(buff, BuffType.Shield));
        battle.Requests.SpawnAudioIds.TryAdd(new EntityPlayAudioBuffer { AudioId = 3001 });
        battle.Manager.ClearAllEntity();
        Assert.Equal((0, 0, 0, 0), (battle.Requests.SpawnBuffer.Count, battle.Requests.DamageBuffer.Count, battle.Requests.BuffExistBuffer.Count, battle.Requests.SpawnAudioIds.Count));
        battle.Frame();
        Assert.Empty(battle.AllLive());
    }

    [Fact]
    public void Past_the_backlog_limit_cosmetic_requests_are_dropped_before_units_and_refusals_are_logged_once()
    {
        // With room for 8, the number is refused once six units wait, while units are still
        // accepted up to the eighth. The ninth unit is refused because the queue is full.
        var requests = new EntityMultiplyThreadBufferCacheComponentData(spawnCapacity: 8);
        var number = EntityUtil.Spawn_DamageShowEntity(LocalTransform.Identity, EntityTeam.Team2, 5, false);
        var unit = EntityUtil.Spawn_UnitEntity(Monster, Vector3.Zero, EntityTeam.Team2, 1);
        for (int i = 0; i < 6; i++) Assert.True(requests.QueueSpawn(unit));
        Assert.False(requests.QueueSpawn(number));
        Assert.True(requests.QueueSpawn(unit));
        Assert.True(requests.QueueSpawn(unit));
        Assert.False(requests.QueueSpawn(unit));
        // The two refusals are reported in one line, and the second call has nothing new to add.
        requests.ReportRefusals();
        requests.ReportRefusals();
        Assert.Single(Warnings, w => w.Contains("spawn 1 (cosmetic dropped 1)"));
    }

    [Fact]
    public void A_fight_that_keeps_dropping_cosmetic_requests_is_logged_when_it_starts_and_when_the_backlog_halves_not_every_frame()
    {
        var requests = new EntityMultiplyThreadBufferCacheComponentData(spawnCapacity: 16);
        var number = EntityUtil.Spawn_DamageShowEntity(LocalTransform.Identity, EntityTeam.Team2, 5, false);
        var unit = EntityUtil.Spawn_UnitEntity(Monster, Vector3.Zero, EntityTeam.Team2, 1);
        // Fills the queue exactly to the limit for cosmetic requests, so every damage number from
        // here on is refused.
        for (int i = 0; i < requests.CosmeticLimit; i++) Assert.True(requests.QueueSpawn(unit));
        // Plays one frame of a fight: some refused damage numbers, then the end-of-frame report.
        void Frame(int drops)
        {
            for (int i = 0; i < drops; i++) Assert.False(requests.QueueSpawn(number));
            requests.ReportRefusals();
        }

        // The first frame logs the warning. The second runs the silent path once before measuring,
        // so that first-call allocations stay out of the byte count.
        Frame(2);
        Frame(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 50; frame++) Frame(3);
        // a frame of a long shedding writes no line, so it allocates nothing either
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Single(Warnings);
        Assert.DoesNotContain(Logged, e => e.Level == LogLevel.Info);

        // Removing half the limit plus one brings the backlog under half, which ends the shedding
        // and logs its total: 2 + 1 + 50 × 3 = 153 drops.
        requests.SpawnBuffer.RemoveFirst(requests.CosmeticLimit / 2 + 1);
        Frame(0);
        Assert.Single(Logged, e => e.Level == LogLevel.Info && e.Message.Contains("153 damage numbers and effects were dropped"));
        // The loop includes its upper bound, so it puts back as many requests as were removed and
        // the queue is at the limit again. The next drop then starts a second shedding with its
        // own warning.
        for (int i = 0; i <= requests.CosmeticLimit / 2; i++) Assert.True(requests.QueueSpawn(unit));
        Frame(1);
        Assert.Equal(2, Warnings.Count(w => w.Contains("dropped until it halves")));
    }

    /// <summary>
    /// The counts lie just under one playback slice, exactly on it, and two slices plus 88, so both
    /// a full and a partly filled last slice are covered.
    /// </summary>
    [Theory]
    [InlineData(EntityUnSpawnSystem.ParksPerPlayback - 1)]
    [InlineData(EntityUnSpawnSystem.ParksPerPlayback)]
    [InlineData(EntityUnSpawnSystem.ParksPerPlayback * 2 + 88)]
    public void A_frame_of_parks_past_one_playback_slice_parks_each_once_and_strips_them_all(int count)
    {
        using var battle = new BattleWorld().StartBattle();
        for (int i = 0; i < count; i++) battle.Queue(Soldier, EntityTeam.Team1, position: new global::System.Numerics.Vector3(i % 20, 0f, i / 20));
        // Spawning is limited per frame, so large counts take several. The cap of 60 frames makes
        // a shortfall fail the count check instead of hanging.
        for (int frame = 0; frame < 60 && battle.Live(Soldier).Length < count; frame++) battle.Frame();
        var units = battle.Live(Soldier);
        Assert.Equal(count, units.Length);
        var w = battle.World;
        // An extra component on every unit gives parking something to strip, so a slice that is
        // skipped shows up below.
        foreach (var unit in units) w.Add(unit, new EntityFollowEffectComponentData(6001));

        // every unit once, then the first again and the last of the first slice again (duplicates across a slice's edge)
        foreach (var unit in units) battle.UnSpawn(unit);
        battle.UnSpawn(units[0]);
        // Min keeps the index in range when there are fewer units than one slice; the duplicate is
        // then simply the last unit.
        battle.UnSpawn(units[Math.Min(count, EntityUnSpawnSystem.ParksPerPlayback) - 1]);
        battle.Frame();

        Assert.Empty(battle.Live(Soldier));
        var row = battle.Row(1001);
        // Equal total and free counts show that neither duplicate was parked a second time.
        Assert.Equal((count, count, 0), (row.TotalCount, row.FreeCount, row.UseCount));
        Assert.All(units, unit =>
        {
            Assert.True(w.Has<Disabled>(unit));
            Assert.False(w.Has<EntityFollowEffectComponentData>(unit));
        });
        // parked in request order: the next unit built is the last one parked
        battle.Queue(Soldier, EntityTeam.Team1);
        battle.Frame();
        Assert.Equal([units[^1]], battle.Live(Soldier));
    }
}
