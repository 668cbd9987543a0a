/*
 * Tests how a unit's attack state turns animation events into damage records, bullet and buff
 * requests, sound and life steal, and when the state ends. The world cases set up an attacker with
 * Duel or by hand, queue events with Fire, run a frame and read the request buffers. Events must
 * be queued before the frame that is to resolve them. The roll arithmetic and the effect life time
 * are checked through static methods instead.
 */
using Native;
using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS.System.Attack;

public sealed class AttackTests
{
    const int Bullet = 5001, Sound = 7;

    static UnitWorld World() => new(typeof(EntityKDTreeSystem), typeof(EntityAttackIntervalTimeSystem), typeof(EntityAttackStateSystem));

    /// <summary>An attacker at the origin in its attack state aiming at an enemy at (x, 0, 0).</summary>
    static (Entity Attacker, Entity Enemy) Duel(UnitWorld w, int attackType, float x = 2f, params (AttributeType, double)[] attributes)
    {
        // Base values behind the expected numbers: an attack of 100, so a plain hit deals 100, and
        // a range of 5. The system that converts attack speed into a playback rate is not in
        // World(), so 1.5 is used as the rate itself.
        var attacker = w.Unit(EntityTeam.Team1, Vector3.Zero, [(AttributeType.AttackRange, 5), (AttributeType.Attack, 100), (AttributeType.AttackSpeed, 1.5), .. attributes]);
        w.World.Set(attacker, new EntityAttackStateComponentData(UnitWorld.Clip.Attack, attackType, Bullet, 9, Sound));
        w.SetState<EntityAttackStateComponentData>(attacker);
        var enemy = w.Unit(EntityTeam.Team2, new Vector3(x, 0, 0));
        w.Target(attacker, enemy, new Vector3(x, 0, 0));
        return (attacker, enemy);
    }

    /// <summary>
    /// Replaces whatever events are still in the buffer, so a frame sees just these. Event 0 is a
    /// hit, and giving it twice makes two hits in one frame.
    /// </summary>
    static void Fire(UnitWorld w, Entity unit, params int[] events)
    {
        var fired = w.World.GetBuffer<EntityAnimationTriggerEventBuffer>(unit);
        fired.Clear();
        foreach (int e in events) fired.Add(new EntityAnimationTriggerEventBuffer { EventId = e });
    }

    /// <summary>
    /// Copies the records stored under the victim, of which there can be several, as each hit adds
    /// its own. The roll test compares them by position, so it depends on their coming back in hit
    /// order.
    /// </summary>
    static List<EntityDamageBuffer> DamageTo(UnitWorld w, Entity victim)
    {
        var list = new List<EntityDamageBuffer>();
        foreach (var d in w.Requests.DamageBuffer.GetValues(victim)) list.Add(d);
        return list;
    }

    /// <summary>
    /// The values fit the top 23 bits divided by 8388608: all ones give 8388607 / 8388608 =
    /// 0.99999988. Staying below 1 matters because a hit is critical when its chance is greater
    /// than the roll, so a chance of 1 always crits, while a chance of 0 never does, as 0 &gt; 0 is
    /// false.
    /// </summary>
    [Theory]
    [InlineData(0u, 0f)]
    [InlineData(0xFFFFFFFFu, 0.99999988f)] // never reaches 1
    [InlineData(0x80000000u, 0.5f)]
    public void A_roll_takes_the_high_bits_of_the_state(uint state, float expected) => Assert.Equal(expected, EntityAttackStateSystem.Roll(state));

    [Fact]
    public void The_seed_of_the_rolls_keeps_changing_with_time_long_after_the_integer_range_is_passed()
    {
        var unit = new Entity(5, 2);
        uint late = EntityAttackStateSystem.Seed(unit, 1, 30000.0);
        // One frame later at 60 per second. Were the time part to stick at a limit, a unit would
        // get the same seed, and so the same critical results, on every later frame.
        Assert.NotEqual(late, EntityAttackStateSystem.Seed(unit, 1, 30000.0 + 1 / 60.0));
        Assert.Equal(0u, EntityAttackStateSystem.XorShift(0)); // a seed of 0 rolls 0 for every hit
    }

    /// <summary>
    /// The expected results are computed with the system's own Seed, XorShift and Roll rather than
    /// written as constants, since the seed depends on the entity, its sort key and the elapsed
    /// time. That time is read after the frame, so it has to be the time the system saw.
    /// </summary>
    [Theory]
    [InlineData(0.3)]
    [InlineData(0.5)]
    [InlineData(0.8)]
    public void Two_hits_in_a_frame_roll_two_successive_values_of_the_units_seed(double critical)
    {
        using var w = World();
        var (attacker, enemy) = Duel(w, 1, 2f, (AttributeType.Critical, critical), (AttributeType.CiriticalDamage, 2));
        Fire(w, attacker, 0, 0);
        w.Frame();
        // one chunk holds both units, so the attacker's sort key is 0
        uint first = EntityAttackStateSystem.XorShift(EntityAttackStateSystem.Seed(attacker, 0, w.World.Time.ElapsedTime));
        // The second hit steps on from the first state instead of seeding again; a fresh seed
        // would give both hits the same roll.
        uint second = EntityAttackStateSystem.XorShift(first);
        bool[] expected = [critical > EntityAttackStateSystem.Roll(first), critical > EntityAttackStateSystem.Roll(second)];
        Assert.Equal(expected, DamageTo(w, enemy).Select(d => d.Critical));
        Assert.Equal(expected.Select(c => c ? 200.0 : 100.0), DamageTo(w, enemy).Select(d => d.Value));
    }

    /// <summary>
    /// Half HP with a bonus of 0.5 gives the factor 1 + 0.5 * 0.5 = 1.25. A critical melee hit is
    /// thus 100 * 2 * 1.25 = 250 and a plain one 125, while the bullet takes only the critical
    /// factor, 100 * 2 = 200. Each row reads just the column of its own attack type.
    /// </summary>
    [Theory]
    // critical, attack type, HP-ratio bonus: melee records carry M, bullets carry L (no HP-ratio bonus)
    [InlineData(1.0, 1, 250.0, 0)]
    [InlineData(0.0, 1, 125.0, 0)]
    [InlineData(1.0, 2, 0.0, 200)]
    public void A_hit_deals_its_attack_with_the_critical_and_hp_factors(double critical, int attackType, double meleeValue, double bulletAttack)
    {
        using var w = World();
        var (attacker, enemy) = Duel(w, attackType, 2f, (AttributeType.Critical, critical), (AttributeType.CiriticalDamage, 2),
            (AttributeType.AttackAccFromHp, 0.5), (AttributeType.BulletCount, 1));
        w.World.Set(attacker, new HpBarComponentData { CurrentHp = 50, MaxHp = 100 });
        Fire(w, attacker, 0);
        w.Frame();
        var damage = DamageTo(w, enemy);
        var bullets = w.Requests.SpawnBuffer.AsSpan().ToArray();
        if (attackType == 1)
        {
            var record = Assert.Single(damage);
            Assert.Equal((attacker, meleeValue, 9, critical >= 1), (record.Src, record.Value, record.HitTargetEffectId, record.Critical));
            Assert.Empty(bullets);
        }
        else
        {
            var b = Assert.Single(bullets);
            Assert.Empty(damage);
            Assert.Equal((Bullet, attacker, enemy, bulletAttack, new Vector3(2, 0, 0), EntityTeam.Team1),
                (b.EntityId, b.EntityParam1, b.EntityParam2, b.BulletAttack, b.BulletTargetPos, b.Team));
        }
        Assert.Equal(0f, w.World.Get<EntityAttackIntervalComponentData>(attacker).CurrentAttackInterval);
        Assert.Equal(Sound, Assert.Single(w.Requests.SpawnAudioIds.AsSpan().ToArray()).AudioId);
        Assert.False(w.World.Get<EntityAttackStateComponentData>(attacker).CompletetAttack);
    }

    /// <summary>
    /// With several bullets each needs an enemy of its own, so the enemies cap the count: min(3, 2)
    /// = 2 and min(3, 0) = 0. A single bullet does not depend on an enemy being found.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 2)] // three bullets, two enemies alive: two bullets
    [InlineData(3, 0, 0)] // nobody to aim at: none
    [InlineData(1, 0, 1)] // a single bullet flies to the searched point anyway
    public void A_ranged_hit_fires_a_bullet_at_each_of_its_nearest_enemies(int bulletCount, int enemies, int expected)
    {
        using var w = World();
        var attacker = w.Unit(EntityTeam.Team1, Vector3.Zero, (AttributeType.AttackRange, 50), (AttributeType.BulletCount, bulletCount),
            (AttributeType.Attack, 10), (AttributeType.AttackFixedRecover, 5));
        w.World.Set(attacker, new EntityAttackStateComponentData(UnitWorld.Clip.Attack, 2, Bullet, 0, Sound));
        w.World.Set(attacker, new HpBarComponentData { CurrentHp = 50, MaxHp = 100 });
        w.SetState<EntityAttackStateComponentData>(attacker);
        var targets = Enumerable.Range(0, enemies).Select(i => w.Unit(EntityTeam.Team2, new Vector3(3 + i, 0, 0))).ToArray();
        w.Target(attacker, enemies > 0 ? targets[0] : Entity.Null, new Vector3(3, 0, 0));
        // Matters for the rows without enemies, since an attack whose loop is finished ends
        // without resolving hits when its target is not alive.
        w.World.Get<EntityAttackStateComponentData>(attacker).CompletetAttack = false; // in the middle of a loop
        Fire(w, attacker, 0);
        w.Frame();
        var bullets = w.Requests.SpawnBuffer.AsSpan().ToArray();
        Assert.Equal(expected, bullets.Length);
        // Bullets come nearest enemy first, x = 3 and then 4, which is the order the targets were
        // built in. The single-bullet row is left out, as it has no enemy to compare.
        if (bulletCount > 1) Assert.Equal(targets, bullets.Select(b => b.EntityParam2));
        // life steal, the sound and the interval reset happen whether or not anything is hit
        Assert.Equal(55, w.World.Get<HpBarComponentData>(attacker).CurrentHp);
        Assert.Single(w.Requests.SpawnAudioIds.AsSpan().ToArray());
        Assert.Equal(0f, w.World.Get<EntityAttackIntervalComponentData>(attacker).CurrentAttackInterval);
    }

    /// <summary>
    /// The amount is ratio * attack + fixed, with the attack of 100 from Duel: 500 + 0.1 * 100 + 5
    /// = 515, and 990 - 2000 ends at 0.
    /// </summary>
    [Theory]
    [InlineData(0.1, 0, 990, 1000)] // ratio: 990 + 10 clamps at the maximum
    [InlineData(0, -2000, 990, 0)]   // a negative fixed amount never goes below 0
    [InlineData(0.1, 5, 500, 515)]
    public void Life_steal_stays_within_zero_and_max_hp(double ratio, double fixedAmount, double hp, double expected)
    {
        using var w = World();
        var (attacker, _) = Duel(w, 1, 2f, (AttributeType.AttackRatioRecover, ratio), (AttributeType.AttackFixedRecover, fixedAmount));
        w.World.Set(attacker, new HpBarComponentData { CurrentHp = hp, MaxHp = 1000 });
        Fire(w, attacker, 0);
        w.Frame();
        Assert.Equal(expected, w.World.Get<HpBarComponentData>(attacker).CurrentHp, 6);
    }

    [Fact]
    public void A_melee_unit_with_an_area_hits_every_enemy_around_itself_and_a_damage_buff_multiplies_every_hit()
    {
        using var w = World();
        var (attacker, enemy) = Duel(w, 1, 2f, (AttributeType.CircleAOERange, 3));
        var second = w.Unit(EntityTeam.Team2, new Vector3(0, 0, -2.5f));
        // At exactly the area radius of 3, which counts as outside; the enemy at 2.5 is inside.
        var outside = w.Unit(EntityTeam.Team2, new Vector3(0, 0, 3f));
        var friend = w.Unit(EntityTeam.Team1, new Vector3(1, 0, 0));
        var buff = w.World.CreateEntity();
        w.World.Add(buff, new EntityBuffComponentData { BuffType = BuffType.GetDmageEnhance, BuffValueParam1 = 1.5 });
        w.World.GetBuffer<EntityBuffBuffer>(attacker).Add(new EntityBuffBuffer { BuffEntity = buff, BuffType = BuffType.GetDmageEnhance });
        w.Frame(); // the tree is built before the states run, so this frame's hits see everyone
        Fire(w, attacker, 0, 0);
        w.Frame();
        // 100 * 1.5 for each hit: the factor is applied to the base attack every time and does not
        // build up to 225 on the second.
        Assert.Equal([150.0, 150.0], DamageTo(w, enemy).Select(d => d.Value));
        Assert.Equal(2, DamageTo(w, second).Count);
        Assert.Empty(DamageTo(w, outside));
        Assert.Empty(DamageTo(w, friend));
    }

    [Theory]
    [InlineData(5.0f, false, 0, "attack")] // exactly at range goes on
    [InlineData(5.01f, false, 0, "idle")]  // farther ends it at once, even mid-loop
    [InlineData(2f, false, 1, "idle")]     // the clip has played through once: the loop ends
    [InlineData(2f, true, 0, "idle")]      // a finished loop and a dead target: nothing more to hit
    public void An_attack_ends_out_of_range_at_the_end_of_its_loop_or_on_a_dead_target(float x, bool targetDead, int repeats, string expected)
    {
        using var w = World();
        var (attacker, enemy) = Duel(w, 1, x);
        // The flag counts as on after Duel, so rows with a living target turn it off to put the
        // attack mid-loop. The dead-target row keeps it on, because that row is about a finished
        // loop.
        if (!targetDead) w.World.Get<EntityAttackStateComponentData>(attacker).CompletetAttack = false;
        w.World.SetEnabled<EntityDeadTag>(enemy, targetDead);
        ref var animation = ref w.World.Get<EntityAnimationRuntimeComponentData>(attacker);
        animation.CurrentAnimationId = UnitWorld.Clip.Attack;
        animation.CurrentRepeatCount = repeats;
        Fire(w, attacker, 0);
        w.Frame();
        Assert.Equal(expected, w.State(attacker));
        // hits fired in the frame that finishes the loop are still resolved; out of range or with the loop done there are none
        Assert.Equal(x <= 5f && !targetDead ? 1 : 0, DamageTo(w, enemy).Count);
        // Leaving because of range does not finish the loop, so in the 5.01 row the flag stays off
        // although the unit is idle.
        Assert.Equal(repeats >= 1 || targetDead, w.World.Get<EntityAttackStateComponentData>(attacker).CompletetAttack);
        var agent = w.World.Get<EntityRVOAgentComponentData>(attacker);
        Assert.False(agent.CollisionEnabled || agent.NavigationEnabled);
        // the clip plays at the attack speed while attacking and at 1 once it has ended
        Assert.Equal(expected == "idle" ? 1f : 1.5f, w.World.Get<EntityAnimationRuntimeComponentData>(attacker).Speed);
    }

    /// <summary>
    /// Two rules decide the count. The target has to be exactly Enemy, so Enemy | Self gives 0, and
    /// the trigger has to fit: Attack fires for melee and ranged hits, CaseDamage only where the
    /// hit itself deals damage. Two hits still give 1, because the first release registers the buff
    /// key of the enemy.
    /// </summary>
    public static TheoryData<string, int, SkillTriggerTime, SkillTarget, int> HitSkills => new()
    {
        // case, attack type, trigger, target bits, buff requests after two hits in one frame
        { "no skill", 1, SkillTriggerTime.None, SkillTarget.Enemy, 0 },
        { "on attack", 1, SkillTriggerTime.Attack, SkillTarget.Enemy, 1 },
        { "on attack, ranged", 2, SkillTriggerTime.Attack, SkillTarget.Enemy, 1 },
        { "on attack with another bit", 1, SkillTriggerTime.Attack, SkillTarget.Enemy | SkillTarget.Self, 0 },
        { "on melee damage", 1, SkillTriggerTime.CaseDamage, SkillTarget.Enemy, 1 },
        { "on damage, ranged: the bullet releases it when it lands", 2, SkillTriggerTime.CaseDamage, SkillTarget.Enemy, 0 },
        { "on cooldown", 1, SkillTriggerTime.CD, SkillTarget.Enemy, 0 },
    };

    [Theory]
    [MemberData(nameof(HitSkills))]
    public void A_hit_releases_the_attackers_enemy_skills_of_its_trigger_once_per_buff(string @case, int attackType,
        SkillTriggerTime trigger, SkillTarget target, int expected)
    {
        using var w = World();
        var (attacker, enemy) = Duel(w, attackType, 2f, (AttributeType.MaxHp, 400), (AttributeType.BulletCount, 1));
        var skills = w.World.AddBuffer<EntitySkillBuffer>(attacker);
        if (trigger != SkillTriggerTime.None)
            skills.Add(new EntitySkillBuffer { SkillId = EntitySkillUtil.BuffSkill, SkillTarget = target, SkillTriggerTime = trigger, SkillParam1 = (float)BuffType.Blooding, TreasureValue = 0.5f });
        Fire(w, attacker, 0, 0);
        w.Frame();
        var buffs = w.Requests.SpawnBuffer.AsSpan().ToArray().Where(r => r.EntityId == (int)SpecialEntityId.Buff).ToArray();
        Assert.True(expected == buffs.Length, @case);
        foreach (var b in buffs)
        {
            Assert.Equal((attacker, enemy, BuffType.Blooding, new Vector3(2, 0, 0)), (b.EntityParam1, b.EntityParam2, b.BuffType, b.TsData.Position));
            // The key is registered at release, before any buff entity exists, and that is what
            // stops the second hit of the frame.
            Assert.True(w.Requests.BuffExistBuffer.Contains(new EntityBuffExistBuffer(enemy, BuffType.Blooding)));
        }
    }

    [Fact]
    public void An_area_hit_releases_its_damage_skill_on_every_enemy_it_damages()
    {
        using var w = World();
        var (attacker, enemy) = Duel(w, 3, 2f, (AttributeType.CircleAOERange, 3), (AttributeType.Critical, 1), (AttributeType.CiriticalDamage, 2));
        var second = w.Unit(EntityTeam.Team2, new Vector3(0, 0, -2.5f));
        w.World.AddBuffer<EntitySkillBuffer>(attacker).Add(new EntitySkillBuffer
        {
            SkillId = EntitySkillUtil.BleedSkill, SkillTarget = SkillTarget.Enemy, SkillTriggerTime = SkillTriggerTime.CaseDamage,
            SkillParam1 = (float)BuffType.Blooding, TreasureValue = 0.25f,
        });
        w.Frame(); // the tree is built before the states run
        Fire(w, attacker, 0);
        w.Frame();
        var buffs = w.Requests.SpawnBuffer.AsSpan().ToArray().Where(r => r.EntityId == (int)SpecialEntityId.Buff).ToArray();
        Assert.Equal(new HashSet<Entity> { enemy, second }, buffs.Select(b => b.EntityParam2).ToHashSet());
        // bleeding takes the attack without the critical factor, although this hit crits
        Assert.All(buffs, b => Assert.Equal((0.25, 100.0), (b.BuffValueParam1, b.BuffValueParam2)));
    }

    /// <summary>
    /// Life time is (end - start) * clip length / attack speed: (0.6 - 0.2) * 1 / 0.5 = 0.8
    /// seconds, so a slower attack keeps its effect longer. Without a usable span, from a missing
    /// start or one after the end, the result is 0.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.6f, 1f, 0.5, 0.8f)]
    [InlineData(0.6f, 0.2f, 1f, 1.0, 0f)] // start after end
    [InlineData(-1f, 0.6f, 1f, 1.0, 0f)]  // no start event
    public void The_attack_effect_lives_from_its_start_to_its_end_event_at_the_attack_speed(float start, float end, float clipSeconds, double attackSpeed, float expected)
    {
        using var world = new World();
        var e = world.CreateEntity();
        world.AddBuffer<EntityAnimationConfigBuffer>(e).Add(new EntityAnimationConfigBuffer(UnitWorld.Clip.Attack, false, 0, 10, clipSeconds));
        var events = world.AddBuffer<EntityAnimationEventConfigBuffer>(e);
        if (start >= 0) events.Add(new EntityAnimationEventConfigBuffer { AnimationId = UnitWorld.Clip.Attack, EventId = 1, NormalizeTriggerTime = start });
        events.Add(new EntityAnimationEventConfigBuffer { AnimationId = UnitWorld.Clip.Attack, EventId = 2, NormalizeTriggerTime = end });
        Assert.Equal(expected, EntityAttackEffectSystem.EffectLifeTime(world.GetBuffer<EntityAnimationConfigBuffer>(e),
            world.GetBuffer<EntityAnimationEventConfigBuffer>(e), UnitWorld.Clip.Attack, attackSpeed), 5);
    }
}
