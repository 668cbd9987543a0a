/*
 * Builds up one entity that Spawn has just taken from its pool or instantiated. OnUpdate calls
 * ReadTablesOnce first, then ComponentSet for each request; ComponentSet writes the common
 * components, walks the entity row's component types through AddSet, and AddSet hands the state
 * set on to AddStateSet. These methods record into the shared _cmd, which OnUpdate applies after
 * its loop, so nothing here can read back through the world what was recorded a few lines earlier.
 * Spawn sounds and the comrade count bypass that buffer and take effect at once. Names and gold
 * ranges are cached in dictionaries that live as long as the system.
 */
using System.Globalization;
using cfg;
using cfg.entityAttributeConfig;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Jobs;
using TileLegion.Engine.Mathematics;

namespace Native;

// Assembly: what a new or reused entity gets from its request, the entity, attribute and runtime tables and the
// player's treasures and talents. Everything is recorded into the spawn step's command buffer.
public sealed partial class EntitySpawnSystem
{
    /// <summary>
    /// The types ComponentSet requests from the attribute row in one call. The result is read by
    /// key, and a type the row lacks is either skipped or given a default.
    /// </summary>
    static readonly AttributeType[] UnitAttributes = [AttributeType.Scale, AttributeType.FollowEffect, AttributeType.OnSpawnAudio];
    static readonly AttributeType[] EffectAttributes = [AttributeType.LifeTime];
    static readonly AttributeType[] AgentAttributes = [AttributeType.MaxSpeed, AttributeType.LayerIgnore];
    static readonly AttributeType[] HpAttributes =
        [AttributeType.MaxHp, AttributeType.HpBarOffset, AttributeType.DamageReducePercent, AttributeType.HpRecoverPerSecond];
    /// <summary>
    /// AddStateSet requests these in one call and reads a missing one as 0. The types in the two
    /// append lists below must also be listed here, since their values come from the same result.
    /// </summary>
    static readonly AttributeType[] StateAttributes =
    [
        AttributeType.IdleStateAnimatioId, AttributeType.MoveStateAnimationId, AttributeType.AttackStateAnimationId,
        AttributeType.DeadStateAnimationId, AttributeType.AttackRange, AttributeType.AttackSpeed, AttributeType.AttackInterval,
        AttributeType.AttackType, AttributeType.Attack, AttributeType.BulletId, AttributeType.HitTargetEffect,
        AttributeType.AttackActionAudio, AttributeType.Critical, AttributeType.CiriticalDamage, AttributeType.BulletPenetrate,
        AttributeType.CircleAOERange, AttributeType.AttackRatioRecover, AttributeType.AttackFixedRecover, AttributeType.AttackAccFromHp,
        AttributeType.AttackSpeedAccFromHp, AttributeType.Undaed, AttributeType.AttackEffect,
    ];

    /// <summary>The attributes a unit with the state set carries, in the order they are appended (Attack and BulletCount apart).</summary>
    static readonly AttributeType[] AttackAttributesAfterAttack =
    [
        AttributeType.Critical, AttributeType.CiriticalDamage, AttributeType.AttackSpeed, AttributeType.AttackInterval,
        AttributeType.BulletPenetrate,
    ];

    /// <summary>
    /// The second half of the append order. The list is split because BulletCount goes between the
    /// halves with a fixed base of 1 instead of a value from the row.
    /// </summary>
    static readonly AttributeType[] AttackAttributesAfterCount =
    [
        AttributeType.CircleAOERange, AttributeType.AttackRatioRecover, AttributeType.AttackFixedRecover, AttributeType.AttackAccFromHp,
        AttributeType.AttackSpeedAccFromHp, AttributeType.Undaed, AttributeType.AttackRange,
    ];

    /// <summary>Gives the entity everything its role needs. A failure propagates to the spawn loop, which logs it.</summary>
    public void ComponentSet(Entity entity, EntitySpawnBuffer spawnData, BoundedList<EntityPlayAudioBuffer> audioBuffer)
    {
        var cmd = _cmd;
        var tb = Exl.TB;
        var team = spawnData.Team;
        cmd.Set(entity, spawnData.TsData);
        cmd.Add(entity, new EntityTeamComponentData(team));
        cmd.SetName(entity, NameOf(spawnData.EntityId));

        // The entity row is known to exist, because Spawn looked up the same id and gave no entity
        // without it. The other two rows are optional: no runtime row means no bonuses, skills,
        // reward or comrade mark, and no attribute row skips the sets guarded in AddSet.
        var attributeRow = tb.TbEntityAttributeConfig.GetOrDefault(spawnData.EntityId);
        var entityRow = tb.TbEntityConfig.Get(spawnData.EntityId);
        var runtimeRow = tb.TbEntityRuntimeConfig.GetOrDefault(spawnData.EntityId);
        // Both buffers are recorded before anything is appended to them: bonuses go to the
        // modifier buffer, base values to the value buffer.
        cmd.AddBuffer<EntityAttributeValueModifierBuffer>(entity);
        cmd.AddBuffer<EntityAttributeValueBuffer>(entity);
        var professional = runtimeRow?.Professional ?? ProfessionalType.None;
        bool comrade = false;

        if (runtimeRow != null)
        {
            comrade = team == EntityTeam.Team1;
            // Profession and team are tested together. A Monster on Team2 gets a reward roll and
            // the treasure lookup; a Monster on Team1 gets the lookup, no reward, and counts as a
            // comrade; any other profession on Team2 gets neither reward nor treasures.
            bool monster = professional == ProfessionalType.Monster && team == EntityTeam.Team2;
            if (monster) cmd.Add(entity, RollReward(runtimeRow));
            bool foreignNonMonster = team == EntityTeam.Team2 && !monster;
            // a unit on the monsters' side that is no monster takes none of the player's treasures
            IReadOnlyList<TreasureBonusRef> treasures = foreignNonMonster ? [] : AssemblyData.GetModifierAttributeTreasures(professional, spawnData.EntityId);
            for (int t = 0; t < treasures.Count; t++)
            {
                // A reference names one bonus inside a treasure, so the amount is asked for by
                // treasure id and bonus index, while the modifier type and attribute come from the
                // table row.
                var (config, index) = treasures[t];
                var bonus = config.TreasureBonus[index];
                cmd.Append(entity, Permanent(bonus.EntityAttributeValueModifierType, bonus.AttributeType, AssemblyData.GetTreasureValue(config.Id, index)));
            }
            // learned talents strengthen every unit with a runtime row, monsters included, as the talents are written
            var talents = tb.TbTalentConfig.DataList;
            // The index of the next talent to study doubles as the number already learned, capped
            // at the table's length. With 10 rows, index 3 applies rows 0 to 2, and index 12
            // applies all ten.
            int learned = Math.Min(AssemblyData.GetNextStudyTalentIndex(), talents.Count);
            for (int i = 0; i < learned; i++)
            {
                // Unlike a treasure, a talent contributes its first bonus entry alone, and the
                // amount is read from the talent row itself.
                var bonus = talents[i].TreasureBonus[0];
                cmd.Append(entity, Permanent(bonus.EntityAttributeValueModifierType, bonus.AttributeType, talents[i].Value));
            }
            // Added even when no skill follows, so a unit with a runtime row has the buffer,
            // possibly empty.
            cmd.AddBuffer<EntitySkillBuffer>(entity);
            IReadOnlyList<TreasureBonusRef> skills = foreignNonMonster ? [] : AssemblyData.GetSkillTreasures(professional, spawnData.EntityId);
            for (int t = 0; t < skills.Count; t++)
            {
                var (config, index) = skills[t];
                var skill = tb.TbSkillConfig.Get(config.TreasureBonus[index].SkillId);
                // The skill row is copied into the buffer entry. CurrentCD starts from InitCD
                // rather than from the full SkillCD, so the first wait can differ from the later
                // ones.
                cmd.Append(entity, new EntitySkillBuffer
                {
                    SkillId = skill.SkillId,
                    SkillReleaseEffect = skill.SkillReleaseEffect,
                    SkillTarget = skill.SkillTriggerTarget,
                    SkillTriggerTime = skill.SkillTriggerTime,
                    CD = skill.SkillCD,
                    CurrentCD = skill.InitCD,
                    SkillUseCount = skill.SkillUseCount,
                    TreasureValue = AssemblyData.GetTreasureValue(config.Id, index),
                    SkillParam1 = skill.Param1,
                    SkillParam2 = skill.Param2,
                    SkillParam3 = skill.Param3,
                });
            }
        }

        // Level 0 leaves the component out; the HP bar and the attack growth take the level
        // straight from the request.
        if (spawnData.Lv != 0) cmd.Add(entity, new EntityLevelComponentData { Lv = spawnData.Lv });

        if (attributeRow != null)
        {
            // Scale falls back to 1 when the row lists none. A follow effect is merely carried
            // here: once the buffer is applied, EntitySpawnSystemJob turns it into a spawn request
            // and removes the component.
            var v = EntityUtil.GetAttributeData(attributeRow, UnitAttributes);
            cmd.Add(entity, new EntityScaleComponentData { Scale = v.GetValueOrDefault(AttributeType.Scale, 1f) });
            if (v.TryGetValue(AttributeType.FollowEffect, out float follow)) cmd.Add(entity, new EntityFollowEffectComponentData(follow));
            // The sound goes straight into the list that EntitySpawnAudioSystem plays and clears,
            // so it stays queued even if a later step of this assembly throws. The result of
            // TryAdd is ignored.
            if (v.TryGetValue(AttributeType.OnSpawnAudio, out float audio))
                audioBuffer.TryAdd(new EntityPlayAudioBuffer { AudioId = (int)audio, Pos = spawnData.TsData.Position });
            // The values are handed back here, so nothing below may read v.
            EntityUtil.ReleaseAttributeData(v);
        }

        // CheckGameOver looks for this tag together with EntityDeadTag, which comes from the HP
        // bar set, so the home's row needs that set for its death to be noticed.
        if (spawnData.EntityId == (int)SpecialEntityId.Home) cmd.Add(entity, new HomeTag());

        var sets = entityRow.ComponentTypes;
        // Sets are recorded in table order, after the common components above; the effect set
        // relies on this to take the scale off again.
        for (int i = 0; i < sets.Count; i++) AddSet(entity, sets[i], spawnData, attributeRow, professional);

        // counted only once the unit is whole, and marked, so that its end is counted once and only for it
        if (comrade)
        {
            // EntityDeadComradeSystem lowers the count for entities carrying this tag. The tag
            // waits for the command buffer while the count rises immediately; with both steps
            // last, an exception above reaches neither.
            cmd.Add(entity, new EntityComradeTag());
            AssemblyData.SpawnComrade(1);
        }
    }

    /// <summary>Entities are named after their entity id; the few texts are made once.</summary>
    string NameOf(int entityId)
    {
        // ReadTablesOnce normally has the text ready; an id it did not cover is added on first
        // use.
        if (!_names.TryGetValue(entityId, out var name)) _names[entityId] = name = entityId.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    readonly Dictionary<int, string> _names = new();
    /// <summary>Gold ranges by runtime row, parsed once: rows never change after loading.</summary>
    readonly Dictionary<int, (float Low, float High)> _goldRanges = new();
    /// <summary>
    /// Set after the first read and not reset in this class, so the dictionaries are not rebuilt
    /// later.
    /// </summary>
    bool _tablesRead;

    /// <summary>
    /// Makes the names and gold ranges of every row at once, in the first step with tables: made on first use, the
    /// first unit of a kind spawned in the middle of a fight would allocate them (and grow the dictionaries).
    /// </summary>
    void ReadTablesOnce()
    {
        // Runs every frame from OnUpdate and returns at once after the first success. While the
        // tables are not loaded the flag stays false, so the next frame tries again.
        if (_tablesRead || !Exl.IsLoaded) return;
        _tablesRead = true;
        foreach (var row in Exl.TB.TbEntityConfig.DataList) NameOf(row.Id);
        foreach (var row in Exl.TB.TbEntityRuntimeConfig.DataList)
            if (!_goldRanges.ContainsKey(row.Id)) _goldRanges[row.Id] = ParseGoldRange(row.EliminateObtainGold);
    }

    /// <summary>
    /// Treasure and talent bonuses both pass through here, so they carry the same Duration of -1.
    /// </summary>
    static EntityAttributeValueModifierBuffer Permanent(EntityAttributeValueModifierType type, AttributeType attribute, double value)
        => new() { ModifierType = type, AttributeType = attribute, Value = value, Duration = -1f };

    /// <summary>
    /// The reward is decided at spawn and stored on the monster. Gold is settled as yes or no with
    /// its range left open, whereas the treasure is already picked.
    /// </summary>
    EntityEliminateObtainRewardComponentData RollReward(cfg.entityRuntimeConfig.EntityRuntimeConfig row)
    {
        if (!_goldRanges.TryGetValue(row.Id, out var range)) _goldRanges[row.Id] = range = ParseGoldRange(row.EliminateObtainGold);
        var (low, high) = range;
        // A ratio of 0 draws no random number. Otherwise the draw must be strictly below the
        // ratio: with 0.3, a draw of 0.25 gives gold and 0.3 does not.
        bool gold = row.EliminateObtainGoldRatio != 0f && row.EliminateObtainGoldRatio > UniformRandom.Range(0f, 1f);
        var treasure = Treasure.None;
        var groups = row.EliminateObtainTreasureGroup;
        // A draw equal to the ratio still wins here. Zero ratios and empty group lists are ruled
        // out before the draw, so the second random pick has at least one group to choose from.
        if (row.EliminateObtainTreasureRatio != 0f && groups.Count > 0 && !(UniformRandom.Range(0f, 1f) > row.EliminateObtainTreasureRatio))
            treasure = AssemblyData.GetTreasureFromTreasureGroup(groups[UniformRandom.Range(0, groups.Count)]);
        return new EntityEliminateObtainRewardComponentData { ObtainGold1 = low, ObtainGold2 = high, ObtainGoldRatio = gold, ObtainTreasure = treasure };
    }

    /// <summary>"low~high", or one number for both; a part that is no integer counts 0, and high is never below low.</summary>
    public static (float Low, float High) ParseGoldRange(string? text)
    {
        // Split returns at least one part, so parts[0] exists. "5~10" gives (5, 10) and "10~5"
        // gives (10, 10); text with more than one '~' takes the single-number branch, so "1~2~3"
        // gives (1, 1).
        var parts = (text ?? "").Split('~');
        float low, high;
        if (parts.Length == 2)
        {
            low = ParseInt(parts[0]);
            high = ParseInt(parts[1]);
        }
        else
        {
            low = ParseInt(parts[0]);
            // Raised to low by the Max below: "7" becomes (7, 7).
            high = 0f;
        }
        return (low, Math.Max(high, low));
    }

    /// <summary>
    /// Surrounding spaces and a leading sign are accepted; a decimal such as "2.5" or a number
    /// beyond the int range gives 0.
    /// </summary>
    static int ParseInt(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    /// <summary>
    /// Attack at a level, in single precision: the configured attack grows by a factor every few levels (monsters
    /// faster) and by a share of itself for each level above the first.
    /// </summary>
    public static float LevelAttack(float attack, int lv, EntityTeam team)
    {
        var misc = Exl.TB.TbMiscellaneousConfig;
        bool enemy = team == EntityTeam.Team2;
        // Team2 adds its own terms to both the level divisor and the growth base. The sum must not
        // be 0, since the level is divided by it.
        float divisor = misc.Get(MiscellaneousType.AttackGrowDivision).Value + (enemy ? misc.Get(MiscellaneousType.EnemyGrowDivision).Value : 0f);
        // Growth comes in whole steps: with a divisor of 5, levels 1 to 4 give exponent 0, 5 to 9
        // give 1, and 12 gives 2.
        int exponent = (int)MathF.Floor(lv / divisor);
        float grow = misc.Get(MiscellaneousType.AttackGrow).Value + (enemy ? misc.Get(MiscellaneousType.EnemyAttackGrowOffset).Value : 0f);
        float factor = (float)Math.Pow(grow, exponent);
        float a = attack * factor;
        // The per-level share is taken from the already grown attack, so the two growths multiply.
        // Attack 100 at level 12 with divisor 5, growth 1.2 and share 0.1 gives a = 144, then 144
        // + 0.1 * 144 * 11 = 302.4. At level 1 with that divisor it stays 100.
        return a + misc.Get(MiscellaneousType.AttackPerLevel).Value * a * (lv - 1);
    }

    /// <summary>
    /// Adds the components one table entry stands for. A guarded case without an attribute row, or
    /// a type with no case, falls through the switch silently and adds nothing.
    /// </summary>
    void AddSet(Entity entity, ComponentType set, in EntitySpawnBuffer spawnData, EntityAttributeConfig? attributeRow, ProfessionalType professional)
    {
        var cmd = _cmd;
        var team = spawnData.Team;
        switch (set)
        {
            case ComponentType.EntityRVOAgentComponentData when attributeRow != null:
            {
                cmd.Add(entity, EntityRVOAgentComponentData.Create(attributeRow, team));
                var v = EntityUtil.GetAttributeData(attributeRow, AgentAttributes);
                // Both base values are appended even if the row lacks them, as 0, so the entries
                // exist on every agent.
                AppendAttribute(entity, AttributeType.MaxSpeed, v.GetValueOrDefault(AttributeType.MaxSpeed));
                AppendAttribute(entity, AttributeType.LayerIgnore, v.GetValueOrDefault(AttributeType.LayerIgnore));
                EntityUtil.ReleaseAttributeData(v);
                break;
            }
            case ComponentType.EntityLookupComponentData when attributeRow != null:
                cmd.Add(entity, EntityLookupComponentData.Create(attributeRow));
                break;
            case ComponentType.EntityStateComponentData when attributeRow != null:
                AddStateSet(entity, spawnData, attributeRow);
                break;
            case ComponentType.EntitySearchData:
                cmd.Add(entity, EntitySearchComponentData.Create());
                break;
            case ComponentType.HpBarComponentData when attributeRow != null:
            {
                var v = EntityUtil.GetAttributeData(attributeRow, HpAttributes);
                var bar = HpBarComponentData.Create(attributeRow, team, spawnData.Lv, professional,
                    v.GetValueOrDefault(AttributeType.MaxHp), v.GetValueOrDefault(AttributeType.HpBarOffset));
                // a summon's HP is the skill's to give: the bar starts from it, not from the summoned row's level HP
                if (spawnData.hp != 0) bar.CurrentHp = bar.MaxHp = spawnData.hp;
                cmd.Add(entity, bar);
                cmd.AddBuffer<EntityDamageBuffer>(entity);
                // The tag is present from the start but switched off: queries tell the living from
                // the dead by its enabled state. Recording the switch for each spawn makes a
                // reused entity start alive too.
                cmd.Add(entity, new EntityDeadTag());
                cmd.SetEnabled<EntityDeadTag>(entity, false);
                // Must match the bar's maximum. Without a request HP it takes bar.MaxHp, the
                // result of Create, rather than the raw MaxHp of the row.
                AppendAttribute(entity, AttributeType.MaxHp, spawnData.hp != 0 ? spawnData.hp : bar.MaxHp);
                AppendAttribute(entity, AttributeType.DamageReducePercent, v.GetValueOrDefault(AttributeType.DamageReducePercent));
                AppendAttribute(entity, AttributeType.HpRecoverPerSecond, v.GetValueOrDefault(AttributeType.HpRecoverPerSecond));
                EntityUtil.ReleaseAttributeData(v);
                break;
            }
            case ComponentType.BulletComponentData when attributeRow != null:
                // Attack, range, critical flag and the extra penetration and area come from the
                // request, so the bullet keeps the numbers it was queued with.
                cmd.Add(entity, BulletComponentData.Create(attributeRow, spawnData.BulletAttack, spawnData.EntityParam1, spawnData.EntityParam2,
                    spawnData.BulletAttackRange, spawnData.IsCriticalBullet, spawnData.ExtraPenetrate, spawnData.ExtraAOERange, spawnData.BulletTargetPos));
                cmd.AddBuffer<EntityBulletPenetrateBuffer>(entity);
                break;
            case ComponentType.EntityRotSelfComponentData when attributeRow != null:
                cmd.Add(entity, EntityRotSelfComponentData.Create(attributeRow));
                break;
            case ComponentType.HomeTag:
                cmd.Add(entity, new HomeTag());
                break;
            case ComponentType.EntityDamageShowData:
                cmd.Add(entity, new EntityDamageShowData
                {
                    Value = spawnData.DamageShowValue, Pos = spawnData.TsData.Position, IsCritical = spawnData.IsCriticalDamage,
                });
                break;
            case ComponentType.EntityEffectComponentData:
            {
                var v = EntityUtil.GetAttributeData(attributeRow, EffectAttributes);
                // A configured life time wins, even one of 0; the request's value is used when the
                // row lists none.
                float lifeTime = v.TryGetValue(AttributeType.LifeTime, out float configured) ? configured : spawnData.EffectLifeTime;
                EntityUtil.ReleaseAttributeData(v);
                cmd.Add(entity, new EntityEffectComponentData(spawnData.EntityParam1, lifeTime));
                // Undoes the scale ComponentSet recorded for an entity with an attribute row,
                // which is why it must be recorded later than that add.
                cmd.Remove<EntityScaleComponentData>(entity);
                break;
            }
            case ComponentType.EntityBuffComponentData:
            {
                var buff = Exl.TB.TbBuffConfig.GetOrDefault(spawnData.BuffType);
                if (buff == null)
                {
                    // a buff type without a row still ends at its first pass, giving its host's key back
                    cmd.Add(entity, new EntityBuffComponentData(spawnData.BuffType, 0f, 0f, 0, 0, 1, 0, 0, spawnData.EntityParam1, spawnData.EntityParam2));
                    break;
                }
                cmd.Add(entity, new EntityBuffComponentData(spawnData.BuffType, buff.LifeTime, buff.TriggerTime, buff.TriggerEffect, buff.FolloEffect,
                    buff.MaxLayer, spawnData.BuffValueParam1, spawnData.BuffValueParam2, spawnData.EntityParam1, spawnData.EntityParam2));
                if (buff.FolloEffect != 0) cmd.Add(entity, new EntityFollowEffectComponentData(buff.FolloEffect));
                break;
            }
        }
    }

    /// <summary>
    /// Each state is optional and depends on its animation id being in the row. Move, attack and
    /// dead are added switched off while idle is left as added, so a unit starts out idle.
    /// </summary>
    void AddStateSet(Entity entity, in EntitySpawnBuffer spawnData, EntityAttributeConfig attributeRow)
    {
        var cmd = _cmd;
        var v = EntityUtil.GetAttributeData(attributeRow, StateAttributes);
        float Read(AttributeType type) => v.GetValueOrDefault(type);
        if (v.TryGetValue(AttributeType.IdleStateAnimatioId, out float idle))
            cmd.Add(entity, new EntityIdleStateComponentData { AnimationId = EntityUtil.ToId(idle) });
        if (v.TryGetValue(AttributeType.MoveStateAnimationId, out float move))
        {
            cmd.Add(entity, new EntityMoveStateComponentData { AnimationId = EntityUtil.ToId(move) });
            cmd.SetEnabled<EntityMoveStateComponentData>(entity, false);
        }
        // Without an attack animation the unit gets no attack state, no interval component and
        // none of the attack attributes below.
        if (v.TryGetValue(AttributeType.AttackStateAnimationId, out float attackClip))
        {
            cmd.Add(entity, new EntityAttackStateComponentData(attackClip, Read(AttributeType.AttackType), Read(AttributeType.BulletId),
                Read(AttributeType.HitTargetEffect), Read(AttributeType.AttackActionAudio)));
            cmd.SetEnabled<EntityAttackStateComponentData>(entity, false);
            float interval = Read(AttributeType.AttackInterval);
            // Source and current interval start equal; the same number is also appended as the
            // AttackInterval attribute.
            cmd.Add(entity, new EntityAttackIntervalComponentData { SrcAttackInterval = interval, AttackInterval = interval });
            // A non-zero attack in the request is used as it is, without level growth: 50 at level
            // 9 stays 50. Zero means the row's attack, grown to the level.
            double attack = spawnData.attack != 0 ? spawnData.attack : LevelAttack(Read(AttributeType.Attack), spawnData.Lv, spawnData.Team);
            AppendAttribute(entity, AttributeType.Attack, attack);
            foreach (var type in AttackAttributesAfterAttack) AppendAttribute(entity, type, Read(type));
            AppendAttribute(entity, AttributeType.BulletCount, 1);
            foreach (var type in AttackAttributesAfterCount) AppendAttribute(entity, type, Read(type));
        }
        if (v.TryGetValue(AttributeType.DeadStateAnimationId, out float dead))
        {
            cmd.Add(entity, new EntityDeadStateComponentData { AnimationId = EntityUtil.ToId(dead) });
            cmd.SetEnabled<EntityDeadStateComponentData>(entity, false);
        }
        // Stands outside the attack branch, so it depends on the row's AttackEffect entry alone.
        if (v.TryGetValue(AttributeType.AttackEffect, out float effect))
            cmd.Add(entity, new EntityAttackEffectComponentData { EffectId = (int)effect });
        EntityUtil.ReleaseAttributeData(v);
    }

    /// <summary>
    /// Records a base value; treasure and talent bonuses stay apart in the modifier buffer.
    /// </summary>
    void AppendAttribute(Entity entity, AttributeType type, double baseValue)
        => _cmd.Append(entity, new EntityAttributeValueBuffer(type, baseValue));
}
