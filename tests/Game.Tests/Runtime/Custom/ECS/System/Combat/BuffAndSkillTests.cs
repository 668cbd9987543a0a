/*
 * Covers attribute modifiers, the life of buffs and the release of cooldown skills, each in a
 * UnitWorld given just the systems concerned. Skills do not create buffs or summons themselves:
 * they add spawn requests and, for buffs, register a key, which the buff systems give back when
 * the buff ends. M, Buffed and Skill build the inputs, and the tests step frames by hand, since
 * durations and cooldowns run on the frame's time.
 */
using Native;
using System.Numerics;
using cfg;
using TileLegion.Engine.Ecs;
using Xunit;

namespace TileLegion.Game.Tests.Runtime.Custom.ECS.System.Combat;

public sealed class BuffAndSkillTests
{
    /// <summary>
    /// The default duration of -1 means without end; a positive one counts down in seconds.
    /// </summary>
    static EntityAttributeValueModifierBuffer M(EntityAttributeValueModifierType type, AttributeType attribute, double value, float duration = -1)
        => new() { ModifierType = type, AttributeType = attribute, Value = value, Duration = duration };

    /// <summary>
    /// The speed modifiers sum to 0.5 - 2 = -1.5, yet the result stops at a small positive 0.04.
    /// The mixed attack row comes out as 100 + 100 * 0.2 + 100 / 4 + 10 - 5 = 150, so multiply and
    /// divide entries both work on the base and do not compound; the max HP entry belongs to
    /// another attribute and is ignored.
    /// </summary>
    public static TheoryData<AttributeType, double, EntityAttributeValueModifierBuffer[], double> Values => new()
    {
        { AttributeType.MaxSpeed, 4, [M(0, AttributeType.MaxSpeed, 0.5), M(0, AttributeType.MaxSpeed, -2)], 0.04 },
        { AttributeType.AttackInterval, 2, [M(EntityAttributeValueModifierType.Add, AttributeType.AttackInterval, 0.25), M(0, AttributeType.AttackInterval, 0.75)], 1 },
        { AttributeType.Attack, 100, [M(EntityAttributeValueModifierType.Add, AttributeType.Attack, 10), M(EntityAttributeValueModifierType.Multiply, AttributeType.Attack, 0.2),
            M(EntityAttributeValueModifierType.Divide, AttributeType.Attack, 4), M(EntityAttributeValueModifierType.Subtract, AttributeType.Attack, 5),
            M(EntityAttributeValueModifierType.Add, AttributeType.MaxHp, 1000)], 150 },
        { AttributeType.Attack, 100, [], 100 },
    };

    [Theory, MemberData(nameof(Values))]
    public void Modifiers_add_and_multiply_on_the_base(AttributeType type, double baseValue, EntityAttributeValueModifierBuffer[] modifiers, double expected)
        => Assert.Equal(expected, EntityAttributeModifierSystem.GetCacledValue(modifiers, type, baseValue), 9);

    /// <summary>
    /// In the first frame the maximum becomes 1000 + 1000 * 0.1 + 100 = 1200, and HP moves by the
    /// same 200, from 400 to 600. After 0.6 seconds the 0.5 second modifier is over, so the maximum
    /// falls to 1100 and HP drops with it to 500.
    /// </summary>
    [Fact]
    public void A_max_hp_change_moves_hp_and_an_ended_timed_modifier_recomputes_it()
    {
        using var w = new UnitWorld(typeof(EntityAttributeModifierSystem));
        var u = w.Unit(EntityTeam.Team1, Vector3.Zero);
        w.World.GetBuffer<EntityAttributeValueBuffer>(u).Add(new EntityAttributeValueBuffer(AttributeType.MaxHp, 1000));
        w.World.Set(u, new HpBarComponentData { CurrentHp = 400, MaxHp = 1000 });
        var modifiers = w.World.AddBuffer<EntityAttributeValueModifierBuffer>(u);
        modifiers.Add(M(EntityAttributeValueModifierType.Multiply, AttributeType.MaxHp, 0.1));
        modifiers.Add(M(EntityAttributeValueModifierType.Add, AttributeType.MaxHp, 100, duration: 0.5f));
        w.Frame(0.1f);
        Assert.Equal((600d, 1200d), (w.World.Get<HpBarComponentData>(u).CurrentHp, w.World.Get<HpBarComponentData>(u).MaxHp));
        w.Frame(0.5f);
        Assert.Equal((500d, 1100d), (w.World.Get<HpBarComponentData>(u).CurrentHp, w.World.Get<HpBarComponentData>(u).MaxHp));
        Assert.Single(w.World.GetBuffer<EntityAttributeValueModifierBuffer>(u).AsSpan().ToArray());
    }

    /// <summary>
    /// Makes by hand what a spawn would leave: a buff entity with its instance data and the key
    /// already registered. The caller disposes the returned world.
    /// </summary>
    static (UnitWorld W, Entity Host, Entity Buff) Buffed(BuffType type, float lifeTime, float triggerTime, double p1, double p2)
    {
        var w = new UnitWorld(typeof(EntityBuffSystem), typeof(EntityBuffClearSystem));
        var host = w.Unit(EntityTeam.Team2, new Vector3(3, 0, 4));
        // Without this buffer on the host, the buff system has to add it before it can register
        // the buff.
        w.World.Remove<EntityBuffBuffer>(host);
        var buff = w.World.CreateEntity();
        w.World.Add(buff, new InstanceData { Self = buff, PrefabId = 9, Generation = 1 });
        w.World.Add(buff, LocalTransform.Identity);
        w.World.Add(buff, new EntityBuffComponentData(type, lifeTime, triggerTime, 0, 0, 1, p1, p2, Entity.Null, host));
        w.Requests.BuffExistBuffer.TryAdd(new EntityBuffExistBuffer(host, type));
        return (w, host, buff);
    }

    /// <summary>
    /// Each trigger deals p1 * p2 = 0.5 * 40 = 20.
    /// </summary>
    [Fact]
    public void Bleeding_registers_follows_and_hurts_at_each_trigger_then_ends_and_gives_its_key_back()
    {
        var (w, host, buff) = Buffed(BuffType.Blooding, 2.5f, 1f, 0.5, 40);
        using var _ = w;
        var hits = new List<int>();
        for (int frame = 0; frame < 6; frame++)
        {
            w.Frame(0.5f);
            hits.Add(w.Requests.DamageBuffer.Count);
            foreach (var r in w.Requests.DamageBuffer.GetValues(host)) Assert.Equal(20, r.Value);
            // Emptied after each frame, so the next count holds that frame's damage alone.
            w.Requests.DamageBuffer.Clear();
            if (frame == 0)
            {
                Assert.Equal(new Vector3(3, 0, 4), w.World.Get<LocalTransform>(buff).Position);
                Assert.Equal(buff, w.World.GetBuffer<EntityBuffBuffer>(host)[0].BuffEntity);
            }
        }
        // triggers at lived 0.5 (its first pass), 1 and 2; the pass at 2.5 ends it and asks for its un-spawn every pass after
        Assert.Equal([1, 1, 0, 1, 0, 0], hits);
        // Nothing here carries out the un-spawn, so the ended buff is still there to ask again.
        Assert.True(w.Requests.UnSpawnpawnBuffer.Count >= 2);
        Assert.Empty(w.World.GetBuffer<EntityBuffBuffer>(host).AsSpan().ToArray());
        Assert.False(w.Requests.BuffExistBuffer.Contains(new EntityBuffExistBuffer(host, BuffType.Blooding)));
    }

    [Fact]
    public void A_buff_whose_host_died_ends_at_the_next_pass()
    {
        // A life time of -1 never runs out, which leaves the host's death as the reason this buff
        // ends.
        var (w, host, _) = Buffed(BuffType.Shield, -1, 0, 50, 0);
        using var __ = w;
        w.Frame();
        Assert.Equal(0, w.Requests.UnSpawnpawnBuffer.Count);
        w.World.SetEnabled<EntityDeadTag>(host, true);
        w.Frame();
        Assert.Equal(1, w.Requests.UnSpawnpawnBuffer.Count);
        Assert.Equal(0, w.Requests.BuffExistBuffer.Count);
    }

    /// <summary>
    /// A current cooldown of 0 releases in the first frame; -1 uses means no limit.
    /// </summary>
    static EntitySkillBuffer Skill(int id, SkillTarget target, float cd = 1, int uses = -1, float param1 = 1, float initCd = 0)
        => new() { SkillId = id, SkillTarget = target, SkillTriggerTime = SkillTriggerTime.CD, CD = cd, CurrentCD = initCd, SkillUseCount = uses, TreasureValue = 0.5f, SkillParam1 = param1 };

    /// <summary>
    /// With a cooldown of 1 second, each frame is a release. Summons have no key to stop them, so
    /// two target bits over two frames make 4. A skill with 0 uses is removed without a release,
    /// while an unknown id makes nothing but stays in the buffer.
    /// </summary>
    public static TheoryData<EntitySkillBuffer, int, int> CooldownSkills => new()
    {
        // skill, requests after one frame of 1 s and one more, skills left
        { Skill(EntitySkillUtil.BleedSkill, SkillTarget.Self), 1, 1 },                                   // second release meets the key
        { Skill(EntitySkillUtil.BuffSkill, SkillTarget.None | SkillTarget.Self), 1, 1 },                  // one buff for two bits
        { Skill(EntitySkillUtil.SummonSkill, SkillTarget.None | SkillTarget.Self, param1: 2001), 4, 1 },  // a summon for each
        { Skill(EntitySkillUtil.ShieldSkill, SkillTarget.Self, uses: 1), 1, 0 },                          // spent, then removed
        { Skill(EntitySkillUtil.ShieldSkill, SkillTarget.Self, uses: 0), 0, 0 },
        { Skill(9999, SkillTarget.Self), 0, 1 },
    };

    [Theory, MemberData(nameof(CooldownSkills))]
    public void Cooldown_skills_release_by_id_and_target_and_the_buff_key_guards_a_second_buff(EntitySkillBuffer skill, int requests, int left)
    {
        using var w = new UnitWorld(typeof(EntitySkillSystem));
        var u = w.Unit(EntityTeam.Team1, Vector3.One, (AttributeType.Attack, 80), (AttributeType.MaxHp, 400));
        w.World.AddBuffer<EntitySkillBuffer>(u).Add(skill);
        w.Frame(1f);
        w.Frame(1f);
        var made = w.Requests.SpawnBuffer.AsSpan().ToArray();
        Assert.Equal(requests, made.Length);
        Assert.Equal(left, w.World.GetBuffer<EntitySkillBuffer>(u).Length);
        // Results scale with the TreasureValue of 0.5: the shield is 400 * 0.5 = 200, and the
        // summon gets 80 * 0.5 = 40 attack and 400 * 0.5 = 200 HP. Bleeding passes 0.5 and the
        // attack of 80 on separately, to be multiplied at each trigger. The buff type or summon id
        // comes from SkillParam1.
        foreach (var r in made)
            switch (skill.SkillId)
            {
                case EntitySkillUtil.BleedSkill: Assert.Equal((0.5, 80d, u), (r.BuffValueParam1, r.BuffValueParam2, r.EntityParam2)); break;
                case EntitySkillUtil.ShieldSkill: Assert.Equal((200d, 0d, BuffType.Blooding), (r.BuffValueParam1, r.BuffValueParam2, r.BuffType)); break;
                case EntitySkillUtil.SummonSkill: Assert.Equal((2001, 40d, 200d, EntityTeam.Team1), (r.EntityId, r.attack, r.hp, r.Team)); break;
            }
    }

    [Fact]
    public void Cooldown_skills_on_comrades_leave_out_their_caster_and_on_enemies_find_the_other_side()
    {
        using var w = new UnitWorld(typeof(EntitySkillSystem), typeof(EntityKDTreeSystem));
        var caster = w.Unit(EntityTeam.Team2, Vector3.Zero);
        var comrade = w.Unit(EntityTeam.Team2, new Vector3(1, 0, 0));
        var soldier = w.Unit(EntityTeam.Team1, new Vector3(0, 0, 1));
        var skills = w.World.AddBuffer<EntitySkillBuffer>(caster);
        // One use each keeps every skill to a single request, so the two expected pairs are all
        // there is.
        skills.Add(Skill(EntitySkillUtil.BuffSkill, SkillTarget.Comrade, cd: 0.5f, uses: 1, param1: (float)BuffType.GetDmageEnhance) with { SkillParam2 = 5, SkillParam3 = 5 });
        skills.Add(Skill(EntitySkillUtil.BleedSkill, SkillTarget.Enemy, cd: 0.5f, uses: 1) with { SkillParam2 = 5, SkillParam3 = 5 });
        w.Frame(0.25f);    // the search tree is built after the skills, so the first casts wait for the second frame
        w.Frame(0.25f);
        var made = w.Requests.SpawnBuffer.AsSpan().ToArray();
        Assert.Equal([(BuffType.Blooding, soldier), (BuffType.GetDmageEnhance, comrade)], made.Select(r => (r.BuffType, r.EntityParam2)).Order().ToArray());
        Assert.DoesNotContain(made, r => r.EntityParam2 == caster);
    }

    /// <summary>
    /// The attribute is given as the seconds the attack should last and is replaced by the rate: a
    /// 1 second clip that must last 2 seconds plays at 1 / 2 = 0.5.
    /// </summary>
    [Fact]
    public void Attack_speed_becomes_the_playback_rate_that_makes_the_attack_clip_last_it()
    {
        using var w = new UnitWorld(typeof(EntityAttributeModifierSystem));
        var u = w.Unit(EntityTeam.Team1, Vector3.Zero);
        w.World.GetBuffer<EntityAttributeValueBuffer>(u).Add(new EntityAttributeValueBuffer(AttributeType.AttackSpeed, 2));
        w.World.AddBuffer<EntityAttributeValueModifierBuffer>(u);
        w.World.AddBuffer<EntityAnimationConfigBuffer>(u).Add(new EntityAnimationConfigBuffer(UnitWorld.Clip.Attack, false, 0, 10, 1f));
        w.World.Add(u, new EntityAttackEffectComponentData { ComponentInit = true });
        w.Frame();
        Assert.Equal(0.5, EntityUtil.GetAttributeValue(w.World.GetBuffer<EntityAttributeValueBuffer>(u), AttributeType.AttackSpeed));
        Assert.False(w.World.Get<EntityAttackEffectComponentData>(u).ComponentInit);
    }
}
