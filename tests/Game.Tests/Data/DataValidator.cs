using System.Globalization;
using cfg;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.UI;

namespace TileLegion.Game.Tests.Data;

/// <summary>One broken data rule: which rule and what in the data breaks it.</summary>
public sealed record RuleFailure(string Rule, string Message)
{
    public override string ToString() => $"[{Rule}] {Message}";
}

/// <summary>
/// What the rules read: the tables, the battle's template list and the interface templates by their path under
/// Prefabs without extension ("UIForms/Normal/MainMenuUIForm", "UIItems/GetRewardUIItem").
/// </summary>
public sealed record GameData(Tables Tables, BattleTemplateFile BattleTemplates, IReadOnlyDictionary<string, GameObject> UITemplates);

/// <summary>A rule on the shipped data that the loader itself does not check.</summary>
public sealed record DataRule(string Name, Func<GameData, IEnumerable<string>> Check)
{
    /// <summary>A rule over the tables alone.</summary>
    public DataRule(string name, Func<Tables, IEnumerable<string>> check) : this(name, data => check(data.Tables)) { }
}

/// <summary>
/// The gate for shipped table data: every rule the game relies on but the loader does not test
/// (ids the code asks for, cross-table references, list shapes, the endless last wave, translations).
/// </summary>
public static class DataValidator
{
    /// <summary>UI groups the scene creates; form rows must name one of them.</summary>
    public static readonly IReadOnlyList<string> UIGroups = ["Normal", "Popup", "Tip", "Guide"];

    /// <summary>Forms the code opens by id: every member of the id enumeration, so a new screen is checked without a second list.</summary>
    public static readonly IReadOnlyList<int> UIFormIds = Enum.GetValues<Native.UI.UIFormId>().Select(id => (int)id).ToArray();

    /// <summary>Sounds the code plays by id.</summary>
    public static readonly IReadOnlyList<int> FixedAudioIds = [1001, 1002, 2001, 2002, 2003, 2004, 2005, 2006, 2007, 2008, 5001];

    /// <summary>Entities the code spawns by id: home base, damage number, buff carrier and the test-mode monster.</summary>
    public static readonly IReadOnlyList<int> FixedEntityIds = [1, 2, 3, 10701];

    /// <summary>Treasures whose value the code reads by id.</summary>
    public static readonly IReadOnlyList<int> FixedTreasureIds = [105, 106, 107, 108, 109, 120];

    /// <summary>Skills that do something, and whether their first parameter names a buff kind (else an entity).</summary>
    static readonly Dictionary<int, bool> SkillParamIsBuff = new() { [1001] = true, [3003] = true, [4005] = true, [3005] = false };

    /// <summary>Language keys the code asks for by name, with the number of arguments it formats into them.</summary>
    public static readonly IReadOnlyDictionary<string, int> FixedKeys = new Dictionary<string, int>
    {
        ["DeployFailReason.HeroLock"] = 0, ["DeployFailReason.OnLimit"] = 0, ["DeployFailReason.SameProfessional"] = 0,
        ["GameEndUIForm.Title"] = 0, ["GameEndUIForm.Title2"] = 0, ["GameUIForm.UnlimitWave"] = 0,
        ["GiftPack.Buy"] = 0, ["GiftPack.CantBuy"] = 0,
        ["HasTreasureUnlock"] = 1, ["KillMonsterNumberUnlock"] = 1, ["PassWaveUnlock"] = 1,
        ["MainMenuUIForm.AFKTime"] = 1, ["MainMenuUIForm.Battle"] = 0, ["NotEnoughGoldToUpgradeSoldier"] = 0, ["PauseUIForm.Wave"] = 1,
        ["SettingUIForm.Expact"] = 0, ["ShopUIForm.GetCoinByAD.Title"] = 1, ["SoldierUIForm.Deploy"] = 0, ["SoldierUIForm.Deploy_succ"] = 0,
        ["Toast.AlreadyStudy"] = 0, ["Toast.BlockDoorTime"] = 0, ["Toast.BossComing"] = 0, ["Toast.BuyFaile"] = 0,
        ["Toast.CoinNotEnough"] = 0, ["Toast.CostADCard"] = 0, ["Toast.JumpWaveFaile"] = 0, ["Toast.JumpWaveSuccess"] = 1,
        ["Toast.NotEnoughProp"] = 0, ["Toast.OutBlockDoorTime"] = 0, ["Toast.QueueAndSoldierFull"] = 0, ["Toast.RewardCooldown"] = 1,
        ["Toast.SaveFailed"] = 1, ["Toast.ScreenshotSaved"] = 1, ["Toast.ShopBoxFull"] = 0, ["Toast.StudyPreview"] = 0, ["Toast.StudySucc"] = 0,
        ["Saber"] = 0, ["Archer"] = 0, ["Berserker"] = 0, ["Caster"] = 0,
    };

    static readonly ProfessionalType[] SoldierProfessions =
        [ProfessionalType.Archer, ProfessionalType.Berserker, ProfessionalType.Caster, ProfessionalType.Saber];

    static readonly MiscellaneousType[] ReadMiscKeys = Enum.GetValues<MiscellaneousType>()
        .Where(k => k is not MiscellaneousType.None and not MiscellaneousType.JumpWaveCondition).ToArray();

    public static readonly IReadOnlyList<DataRule> Rules =
    [
        new("entity.requestedIdsExist", EntityRequestedIdsExist),
        new("entity.avoidanceHasRadiusAndLayer", AvoidanceHasRadiusAndLayer),
        new("entity.attackSpeedPositive", AttackSpeedPositive),
        new("entity.bossBarOnlyOnBosses", BossBarOnlyOnBosses),
        new("entity.prefabHasFittingTemplate", PrefabHasFittingTemplate),
        new("hero.hasAttackAndHp", HeroHasAttackAndHp),
        new("hero.startingHeroPerProfession", StartingHeroPerProfession),
        new("runtime.onlyHeroesAndMonsters", RuntimeOnlyHeroesAndMonsters),
        new("runtime.goldRange", RuntimeGoldRange),
        new("unlock.noDissolveCount", NoDissolveCount),
        new("unlock.paramIsInteger", UnlockParamIsInteger),
        new("wave.keysInOrder", WaveKeysInOrder),
        new("wave.lastEndless", WaveLastEndless),
        new("wave.timing", WaveTiming),
        new("wave.groupsExist", WaveGroupsExist),
        new("monsterGroup.listsCoverEntries", MonsterGroupListsCoverEntries),
        new("monsterGroup.refreshNumberRange", MonsterGroupRefreshNumberRange),
        new("monsterGroup.entitiesAreMonsters", MonsterGroupEntitiesAreMonsters),
        new("treasure.referencedExist", TreasureReferencedExist),
        new("treasure.rowShape", TreasureRowShape),
        new("treasure.skillBonusesExist", TreasureSkillBonusesExist),
        new("skill.paramTargetsExist", SkillParamTargetsExist),
        new("treasureGroup.usedGroupsExist", TreasureGroupUsedGroupsExist),
        new("treasureGroup.shape", TreasureGroupShape),
        new("treasureGroup.gameEndGiftHasNoNone", GameEndGiftHasNoNone),
        new("talent.idsInFileOrder", TalentIdsInFileOrder),
        new("prop.rowsExist", PropRowsExist),
        new("afk.coversReachableWaves", AfkCoversReachableWaves),
        new("giftPack.timing", GiftPackTiming),
        new("misc.allKeysPresent", MiscAllKeysPresent),
        new("misc.valuesSound", MiscValuesSound),
        new("audio.fixedIdsExist", AudioFixedIdsExist),
        new("audio.groupsKnown", AudioGroupsKnown),
        new("audio.entitySoundsExist", AudioEntitySoundsExist),
        new("uiForm.allIdsExist", UIFormAllIdsExist),
        new("uiForm.assetsUniqueInKnownGroups", UIFormAssetsUnique),
        new("redDot.allBadgesExist", RedDotAllBadgesExist),
        new("redDot.childrenExist", RedDotChildrenExist),
        new("redDot.acyclic", RedDotAcyclic),
        new("guide.stepListsMatch", GuideStepListsMatch),
        new("guide.conditionRoles", GuideConditionRoles),
        new("guide.targetsRegistered", GuideTargetsRegistered),
        new("translate.requiredKeys", TranslateRequiredKeys),
        new("translate.placeholdersFit", TranslatePlaceholdersFit),
        new("translate.templateLabelsAreKeys", TemplateLabelsAreKeys),
    ];

    public static IReadOnlyList<RuleFailure> Validate(GameData data)
        => Rules.SelectMany(rule => rule.Check(data).Select(message => new RuleFailure(rule.Name, message))).ToList();

    public static IReadOnlyList<RuleFailure> Validate(GameData data, string ruleName)
    {
        var rule = Rules.Single(r => r.Name == ruleName);
        return rule.Check(data).Select(message => new RuleFailure(rule.Name, message)).ToList();
    }

    // ---- helpers over the data

    static bool IsMonster(Tables tb, int id) => tb.TbEntityRuntimeConfig.GetOrDefault(id)?.Professional == ProfessionalType.Monster;

    static IEnumerable<cfg.entityRuntimeConfig.EntityRuntimeConfig> Heroes(Tables tb)
        => tb.TbEntityRuntimeConfig.DataList.Where(r => r.Professional != ProfessionalType.Monster);

    /// <summary>The pairs of an attribute row as the battle reads them: up to the shorter list, -999 skipped, first occurrence wins.</summary>
    static Dictionary<AttributeType, float> AttributesOf(Tables tb, int id)
    {
        var result = new Dictionary<AttributeType, float>();
        var row = tb.TbEntityAttributeConfig.GetOrDefault(id);
        if (row == null) return result;
        for (int i = 0; i < Math.Min(row.Attributes.Count, row.Values.Count); i++)
            if (row.Values[i] != -999f) result.TryAdd(row.Attributes[i], row.Values[i]);
        return result;
    }

    static IEnumerable<UnlockConditionData> AllUnlocks(Tables tb)
        => tb.TbEntityRuntimeConfig.DataList.SelectMany(r => r.Unlock)
            .Concat(tb.TbGiftPackConfig.DataList.Select(g => g.UnlockConditionData));

    static bool TryParseInt(string text, out int value)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>"n" or "a~b" with whole numbers; false for anything else.</summary>
    static bool TryParseRange(string text, out int min, out int max)
    {
        var parts = text.Split('~');
        min = max = 0;
        if (parts.Length == 1) return TryParseInt(parts[0], out min) && TryParseInt(parts[0], out max);
        return parts.Length == 2 && TryParseInt(parts[0], out min) && TryParseInt(parts[1], out max);
    }

    static float MiscValue(Tables tb, MiscellaneousType key) => tb.TbMiscellaneousConfig.GetOrDefault(key)?.Value ?? float.NaN;

    /// <summary>Highest effect value a treasure can reach: cap x value per level.</summary>
    static float MaxTreasureValue(Tables tb, int id)
    {
        var row = tb.TbTreasureConfig.GetOrDefault(id);
        if (row == null || row.TreasureUpgradeValue.Count == 0) return 0f;
        return row.TreasureMaxLevel == 0 ? float.PositiveInfinity : row.TreasureMaxLevel * row.TreasureUpgradeValue[0];
    }

    // ---- entity tables

    static IEnumerable<string> EntityRequestedIdsExist(Tables tb)
    {
        var requested = new List<(int Id, string Why)>();
        requested.AddRange(FixedEntityIds.Select(id => (id, "fixed id")));
        requested.AddRange(tb.TbEntityRuntimeConfig.DataList.Select(r => (r.Id, "runtime row")));
        foreach (var g in tb.TbMonsterGroupConfig.DataList)
            requested.AddRange(g.EntityId.Select(id => (id, $"monster group {g.MonsterGroupId}")));
        foreach (var row in tb.TbEntityAttributeConfig.DataList)
        {
            var attrs = AttributesOf(tb, row.Id);
            foreach (var key in new[] { AttributeType.BulletId, AttributeType.HitTargetEffect, AttributeType.FollowEffect, AttributeType.AttackEffect })
                if (attrs.TryGetValue(key, out float v) && v > 0) requested.Add(((int)v, $"{key} of entity {row.Id}"));
        }
        foreach (var b in tb.TbBuffConfig.DataList)
        {
            if (b.TriggerEffect > 0) requested.Add((b.TriggerEffect, $"trigger effect of buff {b.BuffId}"));
            if (b.FolloEffect > 0) requested.Add((b.FolloEffect, $"follow effect of buff {b.BuffId}"));
        }
        foreach (var s in tb.TbSkillConfig.DataList)
            if (SkillParamIsBuff.TryGetValue(s.SkillId, out bool isBuff) && !isBuff) requested.Add(((int)s.Param1, $"summon of skill {s.SkillId}"));
        return requested.Where(r => tb.TbEntityConfig.GetOrDefault(r.Id) == null).Select(r => $"entity {r.Id} ({r.Why}) has no entity row");
    }

    static IEnumerable<string> AvoidanceHasRadiusAndLayer(Tables tb)
    {
        foreach (var e in tb.TbEntityConfig.DataList.Where(e => e.ComponentTypes.Contains(ComponentType.EntityRVOAgentComponentData)))
        {
            var attrs = AttributesOf(tb, e.Id);
            if (!tb.TbEntityAttributeConfig.DataMap.ContainsKey(e.Id)) continue; // no attribute row: the set is skipped
            foreach (var need in new[] { AttributeType.Radius, AttributeType.LayerOccupation })
                if (!attrs.ContainsKey(need)) yield return $"entity {e.Id} has an avoidance agent but no {need}";
        }
    }

    static IEnumerable<string> AttackSpeedPositive(Tables tb)
    {
        foreach (var row in tb.TbEntityAttributeConfig.DataList)
        {
            var attrs = AttributesOf(tb, row.Id);
            if (attrs.ContainsKey(AttributeType.AttackStateAnimationId) && !(attrs.GetValueOrDefault(AttributeType.AttackSpeed) > 0))
                yield return $"entity {row.Id} attacks but its AttackSpeed is not above 0";
        }
    }

    static IEnumerable<string> BossBarOnlyOnBosses(Tables tb)
    {
        foreach (var row in tb.TbEntityAttributeConfig.DataList)
        {
            bool boss = IsMonster(tb, row.Id) && row.Id % 10 == 3;
            bool bossBar = AttributesOf(tb, row.Id).TryGetValue(AttributeType.HpBarOffset, out float offset) && offset == -1f;
            if (bossBar && !boss) yield return $"entity {row.Id} has the boss HP bar (-1) but is no boss monster";
            if (boss && !bossBar) yield return $"boss {row.Id} lacks HpBarOffset -1";
        }
    }

    /// <summary>
    /// Entities that are spawned without a template: the damage number's glyph quads are built by its own draw system
    /// and the buff carrier only holds buff state. Every other row must name a template of its kind.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, string> TemplateFreeEntities = new Dictionary<int, string>
    {
        [(int)SpecialEntityId.DamageShow] = "damage number", [(int)SpecialEntityId.Buff] = "buff carrier",
    };

    static IEnumerable<string> PrefabHasFittingTemplate(GameData data)
    {
        var tb = data.Tables;
        foreach (var e in tb.TbEntityConfig.DataList)
        {
            if (TemplateFreeEntities.ContainsKey(e.Id)) continue;
            var template = data.BattleTemplates.Find(e.PrefabId);
            if (template == null) { yield return $"entity {e.Id} names template {e.PrefabId}, which the template list does not hold"; continue; }
            var runtime = tb.TbEntityRuntimeConfig.GetOrDefault(e.Id);
            string? kind = e.ComponentTypes.Contains(ComponentType.HomeTag) ? "home"
                : e.ComponentTypes.Contains(ComponentType.BulletComponentData) ? "bullet"
                : e.ComponentTypes.Contains(ComponentType.EntityEffectComponentData) ? "effect"
                : runtime == null ? null
                : runtime.Professional == ProfessionalType.Monster ? "monster" : "hero";
            if (kind != null && template.Kind != kind)
                yield return $"entity {e.Id} is a {kind} but draws template {e.PrefabId} ({template.Name}) of kind {template.Kind}";
            else if (kind == "hero" && !template.Name.StartsWith(runtime!.Professional.ToString(), StringComparison.Ordinal))
                yield return $"hero {e.Id} is a {runtime.Professional} but draws template {e.PrefabId} ({template.Name})";
        }
    }

    static IEnumerable<string> HeroHasAttackAndHp(Tables tb)
    {
        foreach (var hero in Heroes(tb))
        {
            if (tb.TbEntityAttributeConfig.GetOrDefault(hero.Id) == null) { yield return $"hero {hero.Id} has no attribute row"; continue; }
            var attrs = AttributesOf(tb, hero.Id);
            foreach (var need in new[] { AttributeType.Attack, AttributeType.MaxHp })
                if (!attrs.ContainsKey(need)) yield return $"hero {hero.Id} lists no {need}";
        }
    }

    static IEnumerable<string> StartingHeroPerProfession(Tables tb)
    {
        foreach (var p in SoldierProfessions)
            if (!Heroes(tb).Any(h => h.Professional == p && h.Unlock.Count == 0))
                yield return $"no {p} hero is unlocked from the start";
    }

    static IEnumerable<string> RuntimeOnlyHeroesAndMonsters(Tables tb)
    {
        foreach (var r in tb.TbEntityRuntimeConfig.DataList)
        {
            bool isHeroProfession = SoldierProfessions.Contains(r.Professional);
            if (!isHeroProfession && r.Professional != ProfessionalType.Monster)
                yield return $"runtime row {r.Id} has profession {r.Professional}, which makes it a hero no screen lists";
            if (isHeroProfession && SummonedIds(tb).Contains(r.Id))
                yield return $"runtime row {r.Id} makes a summoned unit a hero of the player";
            var entity = tb.TbEntityConfig.GetOrDefault(r.Id);
            if (r.Id is 1 or 2 or 3 || (entity != null && !entity.ComponentTypes.Contains(ComponentType.EntityStateComponentData)))
                yield return $"runtime row {r.Id} belongs to an entity that is neither a hero nor a monster";
        }
    }

    static IEnumerable<int> SummonedIds(Tables tb)
        => tb.TbSkillConfig.DataList.Where(s => SkillParamIsBuff.TryGetValue(s.SkillId, out bool isBuff) && !isBuff).Select(s => (int)s.Param1);

    static IEnumerable<string> RuntimeGoldRange(Tables tb)
    {
        foreach (var r in tb.TbEntityRuntimeConfig.DataList)
        {
            if (!TryParseRange(r.EliminateObtainGold, out int min, out int max) || min < 0 || min > max)
                yield return $"runtime row {r.Id}: coins \"{r.EliminateObtainGold}\" is not \"n\" or \"min~max\"";
            foreach (var (name, v) in new[] { ("coin", r.EliminateObtainGoldRatio), ("treasure", r.EliminateObtainTreasureRatio) })
                if (v is < 0f or > 1f) yield return $"runtime row {r.Id}: {name} chance {v} is outside 0..1";
        }
    }

    static IEnumerable<string> NoDissolveCount(Tables tb)
        => AllUnlocks(tb).Where(u => u.UnlockCondition == UnlockCondition.DissolveCount)
            .Select(u => $"unlock condition DissolveCount (\"{u.UnlockParam}\") has no checker");

    static IEnumerable<string> UnlockParamIsInteger(Tables tb)
    {
        foreach (var u in AllUnlocks(tb))
        {
            if (!TryParseInt(u.UnlockParam.Trim(), out int value)) { yield return $"unlock parameter \"{u.UnlockParam}\" is not a whole number"; continue; }
            if (!Enum.IsDefined(u.UnlockCondition)) yield return $"unlock condition {(int)u.UnlockCondition} names no kind";
            if (u.UnlockCondition == UnlockCondition.HasTreasure && tb.TbTreasureConfig.GetOrDefault(value) == null)
                yield return $"unlock condition HasTreasure names treasure {value}, which has no row";
        }
    }

    // ---- waves and monster groups

    static IEnumerable<string> WaveKeysInOrder(Tables tb)
    {
        var waves = tb.TbWaveConfig.DataList;
        if (waves.Count == 0) yield return "there is no wave";
        for (int i = 0; i < waves.Count; i++)
            if (waves[i].Wave != i + 1) yield return $"wave row {i} has key {waves[i].Wave}, expected {i + 1}";
    }

    static IEnumerable<string> WaveLastEndless(Tables tb)
    {
        var waves = tb.TbWaveConfig.DataList;
        for (int i = 0; i < waves.Count; i++)
        {
            bool last = i == waves.Count - 1, endless = waves[i].WavePersistenceTime == -1f;
            if (last && !endless) yield return $"last wave {waves[i].Wave} must be endless (-1): the battle looks up the wave after it";
            if (!last && endless) yield return $"wave {waves[i].Wave} is endless but is not the last";
            if (!endless && !(waves[i].WavePersistenceTime > 0)) yield return $"wave {waves[i].Wave} lasts {waves[i].WavePersistenceTime} s";
        }
    }

    static IEnumerable<string> WaveTiming(Tables tb)
    {
        foreach (var w in tb.TbWaveConfig.DataList)
        {
            if (!(w.EnemyLevelUpgrade > 0)) yield return $"wave {w.Wave}: EnemyLevelUpgrade {w.EnemyLevelUpgrade} is not above 0";
            if (w.RefreshTimeRatio is < 0f or >= 1f) yield return $"wave {w.Wave}: RefreshTimeRatio {w.RefreshTimeRatio} is outside [0, 1)";
        }
    }

    static IEnumerable<string> WaveGroupsExist(Tables tb)
        => from w in tb.TbWaveConfig.DataList
           from g in w.MonsterGroup
           where tb.TbMonsterGroupConfig.GetOrDefault(g) == null
           select $"wave {w.Wave} names monster group {g}, which has no row";

    static IEnumerable<string> MonsterGroupListsCoverEntries(Tables tb)
    {
        foreach (var g in tb.TbMonsterGroupConfig.DataList)
        {
            int n = g.EntityId.Count;
            if (n == 0) yield return $"monster group {g.MonsterGroupId} has no entry";
            if (g.RefreshTime.Count < n) yield return $"monster group {g.MonsterGroupId}: RefreshTime is shorter than EntityId";
            if (g.RefreshNumber.Count < n) yield return $"monster group {g.MonsterGroupId}: RefreshNumber is shorter than EntityId";
            if (g.EntityRefreshRatio.Count < n) yield return $"monster group {g.MonsterGroupId}: EntityRefreshRatio is shorter than EntityId";
            if (g.RefreshCount.Count < n) yield return $"monster group {g.MonsterGroupId}: RefreshCount is shorter than EntityId";
        }
    }

    static IEnumerable<string> MonsterGroupRefreshNumberRange(Tables tb)
        => from g in tb.TbMonsterGroupConfig.DataList
           from text in g.RefreshNumber
           where !TryParseRange(text, out int min, out int max) || min < 0 || min > max
           select $"monster group {g.MonsterGroupId}: refresh number \"{text}\" is not \"n\" or \"min~max\" with min <= max";

    static IEnumerable<string> MonsterGroupEntitiesAreMonsters(Tables tb)
        => from g in tb.TbMonsterGroupConfig.DataList
           from id in g.EntityId
           where !IsMonster(tb, id)
           select $"monster group {g.MonsterGroupId} spawns entity {id}, which has no monster runtime row";

    // ---- treasures, skills, groups, talents

    static IEnumerable<string> TreasureReferencedExist(Tables tb)
    {
        var referenced = new List<(int Id, string Why)>();
        referenced.AddRange(FixedTreasureIds.Select(id => (id, "read by id")));
        foreach (var g in tb.TbTreasureGroupConfig.DataList)
            referenced.AddRange(g.TreasureId.Where(id => id != 0).Select(id => (id, $"treasure group {g.Id}")));
        foreach (var p in tb.TbPropConfig.DataList.Where(p => p.PropType == PropType.Treasure))
            referenced.Add((p.PropId, "prop of treasure kind"));
        return referenced.Where(r => tb.TbTreasureConfig.GetOrDefault(r.Id) == null).Select(r => $"treasure {r.Id} ({r.Why}) has no row");
    }

    static IEnumerable<string> TreasureRowShape(Tables tb)
    {
        foreach (var t in tb.TbTreasureConfig.DataList)
        {
            if (!Enum.IsDefined((Treasure)t.Id) || t.Id == 0) yield return $"treasure {t.Id} is not a treasure id";
            if (t.TreasureUpgradeValue.Count == 0) yield return $"treasure {t.Id} has no value per level";
            if (t.Quality is < 1 or > 5) yield return $"treasure {t.Id}: quality {t.Quality} is outside 1..5";
            if (t.Type is not (TreasureType.Buff or TreasureType.Skill)) yield return $"treasure {t.Id}: type {t.Type} is no treasure tab";
            if (t.TreasureMaxLevel < 0) yield return $"treasure {t.Id}: max level {t.TreasureMaxLevel} is negative";
        }
    }

    static IEnumerable<string> TreasureSkillBonusesExist(Tables tb)
        => from t in tb.TbTreasureConfig.DataList
           from b in t.TreasureBonus
           where b.TreasureBonusType == TreasureBonusType.Skill && tb.TbSkillConfig.GetOrDefault(b.SkillId) == null
           select $"treasure {t.Id} grants skill {b.SkillId}, which has no row";

    static IEnumerable<string> SkillParamTargetsExist(Tables tb)
    {
        foreach (var s in tb.TbSkillConfig.DataList)
        {
            if (!SkillParamIsBuff.TryGetValue(s.SkillId, out bool isBuff)) continue;
            if (isBuff && tb.TbBuffConfig.GetOrDefault((BuffType)(int)s.Param1) == null)
                yield return $"skill {s.SkillId} applies buff kind {(int)s.Param1}, which has no row";
            if (!isBuff && tb.TbEntityConfig.GetOrDefault((int)s.Param1) == null)
                yield return $"skill {s.SkillId} summons entity {(int)s.Param1}, which has no row";
        }
    }

    static IEnumerable<(int Group, string Where)> UsedTreasureGroups(Tables tb)
    {
        foreach (var r in tb.TbEntityRuntimeConfig.DataList)
            foreach (var g in r.EliminateObtainTreasureGroup) yield return (g, $"drops of entity {r.Id}");
        foreach (var s in tb.TbShopConfig.DataList) yield return (s.TreasureGroup, $"shop box {s.ShopId}");
        foreach (var p in tb.TbGiftPackConfig.DataList) yield return (p.TreasureGroup, $"gift pack {p.GiftPackId}");
        float gift = MiscValue(tb, MiscellaneousType.GameEndGiftTreasureGroup);
        if (float.IsFinite(gift)) yield return ((int)gift, "game-end gift");
    }

    static IEnumerable<string> TreasureGroupUsedGroupsExist(Tables tb)
        => UsedTreasureGroups(tb).Where(u => u.Group != 0 && tb.TbTreasureGroupConfig.GetOrDefault(u.Group) == null)
            .Select(u => $"treasure group {u.Group} ({u.Where}) has no row");

    static IEnumerable<string> TreasureGroupShape(Tables tb)
    {
        foreach (var g in tb.TbTreasureGroupConfig.DataList)
        {
            if (g.Id == 0) yield return "treasure group 0 means no group and must not have a row";
            if (g.TreasureId.Count == 0 || g.TreasureId.Count != g.TreasureWeight.Count)
                yield return $"treasure group {g.Id}: ids and weights must be non-empty lists of equal length";
            if (g.TreasureWeight.Any(w => w < 0) || g.TreasureWeight.Sum() <= 0)
                yield return $"treasure group {g.Id}: weights must be 0 or more and add up to more than 0";
        }
    }

    static IEnumerable<string> GameEndGiftHasNoNone(Tables tb)
    {
        var group = tb.TbTreasureGroupConfig.GetOrDefault((int)MiscValue(tb, MiscellaneousType.GameEndGiftTreasureGroup));
        if (group == null) yield break;
        for (int i = 0; i < Math.Min(group.TreasureId.Count, group.TreasureWeight.Count); i++)
            if (group.TreasureId[i] == 0 && group.TreasureWeight[i] > 0)
                yield return $"game-end gift group {group.Id} can draw nothing; the result screen cannot show that";
    }

    static IEnumerable<string> TalentIdsInFileOrder(Tables tb)
    {
        var talents = tb.TbTalentConfig.DataList;
        for (int i = 0; i < talents.Count; i++)
        {
            if (talents[i].Id != i + 1) yield return $"talent row {i} has id {talents[i].Id}, expected {i + 1}";
            if (talents[i].TreasureBonus.Count == 0) yield return $"talent {talents[i].Id} has no bonus";
        }
    }

    // ---- economy

    static IEnumerable<string> PropRowsExist(Tables tb)
    {
        var needed = Enum.GetValues<PropEnum>().Select(p => ((int)p, "prop counter")).ToList();
        foreach (var g in tb.TbGiftPackConfig.DataList)
            needed.AddRange(g.Props.Select(p => (p.PropId, $"gift pack {g.GiftPackId}")));
        return needed.Where(n => tb.TbPropConfig.GetOrDefault(n.Item1) == null).Select(n => $"prop {n.Item1} ({n.Item2}) has no row");
    }

    static IEnumerable<string> AfkCoversReachableWaves(Tables tb)
    {
        // The idle reward reads the row at the highest passed wave: 0 up to the number of waves that can be won.
        int passable = tb.TbWaveConfig.DataList.Count(w => w.WavePersistenceTime != -1f);
        if (tb.TbAFKConfig.DataList.Count < passable + 1)
            yield return $"idle-reward table has {tb.TbAFKConfig.DataList.Count} rows, needs {passable + 1} (highest wave 0..{passable})";
    }

    static IEnumerable<string> GiftPackTiming(Tables tb)
    {
        foreach (var g in tb.TbGiftPackConfig.DataList)
        {
            if (!(g.ShowTime == -1 || (g.ShowTime > 0 && g.CDTime >= 0)))
                yield return $"gift pack {g.GiftPackId}: show time {g.ShowTime} / cooldown {g.CDTime} is neither permanent nor a positive offer";
            if (g.BuyCount < 1) yield return $"gift pack {g.GiftPackId}: buy count {g.BuyCount} makes it sold out at once";
        }
    }

    static IEnumerable<string> MiscAllKeysPresent(Tables tb)
        => ReadMiscKeys.Where(k => tb.TbMiscellaneousConfig.GetOrDefault(k) == null).Select(k => $"constant {k} has no row");

    static IEnumerable<string> MiscValuesSound(Tables tb)
    {
        float V(MiscellaneousType k) => MiscValue(tb, k);
        if (!(V(MiscellaneousType.HpGrowDivision) > 0 && V(MiscellaneousType.HpGrowDivision) + V(MiscellaneousType.EnemyGrowDivision) > 0))
            yield return "HP growth divisions must be above 0 (also with EnemyGrowDivision)";
        if (!(V(MiscellaneousType.AttackGrowDivision) > 0 && V(MiscellaneousType.AttackGrowDivision) + V(MiscellaneousType.EnemyGrowDivision) > 0))
            yield return "attack growth divisions must be above 0 (also with EnemyGrowDivision)";
        if (!(V(MiscellaneousType.HpPerLevel) < 1) || !(V(MiscellaneousType.AttackPerLevel) < 1))
            yield return "HpPerLevel and AttackPerLevel must stay below 1, or a level-0 unit has no HP or attack";
        if (!(V(MiscellaneousType.DeployHeroMaxLimit) >= 4)) yield return "DeployHeroMaxLimit must let one hero of each profession deploy (4 or more)";
        if (!(V(MiscellaneousType.CastleUpgradeBase) > 0)) yield return "CastleUpgradeBase must be above 0";
        if (!(V(MiscellaneousType.SoldierGenLimit) >= 1)) yield return "SoldierGenLimit must allow at least one soldier";
        if (!(V(MiscellaneousType.AFKPackTime) > 0)) yield return "AFKPackTime must be above 0";
        foreach (var k in new[] { MiscellaneousType.NormalMonsterDropSoulRatio, MiscellaneousType.EliteMobDropSoulRatio, MiscellaneousType.BossDropSoulRatio, MiscellaneousType.BlockDoorBoomProbability })
            if (V(k) is < 0f or > 1f) yield return $"{k} {V(k)} is outside 0..1";
        float boom = V(MiscellaneousType.BoomProbability) + MaxTreasureValue(tb, (int)Treasure.Treasure108);
        if (!(boom >= 0f && boom <= 1f)) yield return $"special-tile chance reaches {boom} with a full Treasure108";
    }

    // ---- interface tables

    static IEnumerable<string> AudioFixedIdsExist(Tables tb)
        => FixedAudioIds.Where(id => tb.TbAudioConfig.GetOrDefault(id) == null).Select(id => $"sound {id} is played by the code but has no row");

    static IEnumerable<string> AudioGroupsKnown(Tables tb)
        => tb.TbAudioConfig.DataList.Where(a => a.AudioGroup is < 1 or > 5).Select(a => $"sound {a.Id} is in group {a.AudioGroup}, which has no volume rule");

    static IEnumerable<string> AudioEntitySoundsExist(Tables tb)
    {
        foreach (var row in tb.TbEntityAttributeConfig.DataList)
        {
            var attrs = AttributesOf(tb, row.Id);
            if (attrs.TryGetValue(AttributeType.AttackActionAudio, out float attack) && attack > 0 && tb.TbAudioConfig.GetOrDefault((int)attack) == null)
                yield return $"entity {row.Id} plays attack sound {(int)attack}, which has no row";
            // A spawn sound is played whatever its value, so 0 is an error too.
            if (attrs.TryGetValue(AttributeType.OnSpawnAudio, out float spawn) && tb.TbAudioConfig.GetOrDefault((int)spawn) == null)
                yield return $"entity {row.Id} plays spawn sound {(int)spawn}, which has no row";
        }
    }

    static IEnumerable<string> UIFormAllIdsExist(Tables tb)
        => UIFormIds.Where(id => tb.TbUIFormConfig.GetOrDefault(id) == null).Select(id => $"form {id} has no row");

    static IEnumerable<string> UIFormAssetsUnique(Tables tb)
    {
        foreach (var dup in tb.TbUIFormConfig.DataList.GroupBy(f => (f.UIGroupName, f.AssetName)).Where(g => g.Count() > 1))
            yield return $"forms {string.Join(", ", dup.Select(f => f.Id))} share the asset {dup.Key.UIGroupName}/{dup.Key.AssetName}";
        foreach (var f in tb.TbUIFormConfig.DataList.Where(f => !UIGroups.Contains(f.UIGroupName)))
            yield return $"form {f.Id} opens in group \"{f.UIGroupName}\", which the scene does not create";
    }

    static IEnumerable<string> RedDotAllBadgesExist(Tables tb)
        => Enum.GetValues<RedDot>().Where(r => r != RedDot.None && tb.TbRedDotConfig.GetOrDefault((int)r) == null)
            .Select(r => $"badge {r} ({(int)r}) has no row");

    static IEnumerable<string> RedDotChildrenExist(Tables tb)
        => from r in tb.TbRedDotConfig.DataList
           from child in r.Parent
           where tb.TbRedDotConfig.GetOrDefault((int)child) == null
           select $"badge {r.Id} counts badge {(int)child}, which has no row";

    static IEnumerable<string> RedDotAcyclic(Tables tb)
    {
        // A cycle makes the badge value recurse without end.
        var state = new Dictionary<int, int>(); // 1 = on the current path, 2 = done
        var found = new List<string>();
        void Visit(int id, List<int> path)
        {
            if (state.GetValueOrDefault(id) == 2) return;
            if (state.GetValueOrDefault(id) == 1) { found.Add($"badges form a cycle: {string.Join(" -> ", path.SkipWhile(p => p != id).Append(id))}"); return; }
            state[id] = 1;
            path.Add(id);
            foreach (var child in tb.TbRedDotConfig.GetOrDefault(id)?.Parent ?? [])
                Visit((int)child, path);
            path.RemoveAt(path.Count - 1);
            state[id] = 2;
        }
        foreach (var r in tb.TbRedDotConfig.DataList) Visit(r.Id, new List<int>());
        return found;
    }

    static IEnumerable<string> GuideStepListsMatch(Tables tb)
    {
        foreach (var g in tb.TbGuideConfig.DataList)
        {
            int steps = g.GuideStep.Count;
            if (steps == 0) yield return $"guide {g.GuideId} has no step";
            foreach (var (name, count) in new[] { ("GuideAction", g.GuideAction.Count), ("GuideFaileJump", g.GuideFaileJump.Count),
                         ("GuideEnterCondition", g.GuideEnterCondition.Count), ("GuideEndCondition", g.GuideEndCondition.Count) })
                if (count != steps) yield return $"guide {g.GuideId}: {name} has {count} entries for {steps} steps";
            if (g.Dialog.Count == 0 || g.DialogHeight.Count == 0) yield return $"guide {g.GuideId} needs at least one dialog and dialog height";
            for (int i = 0; i < g.GuideFaileJump.Count; i++)
                if (g.GuideFaileJump[i] < 0 || g.GuideFaileJump[i] > i) yield return $"guide {g.GuideId}: step {i} resumes at step {g.GuideFaileJump[i]}, outside 0..{i}";
        }
    }

    static IEnumerable<string> GuideConditionRoles(Tables tb)
    {
        if (tb.TbGuideConfig.GetOrDefault(GuideId.NewPlayer) == null) yield return "the first-play tutorial has no row";
        foreach (var g in tb.TbGuideConfig.DataList)
        {
            foreach (var pre in g.PreviewGuideId.Where(p => tb.TbGuideConfig.GetOrDefault(p) == null || p == g.GuideId))
                yield return $"guide {g.GuideId} waits for guide {pre}, which cannot complete first";
            for (int i = 0; i < g.GuideEnterCondition.Count; i++)
                if (g.GuideEnterCondition[i] is not (UIElementEnableCondition or UIEnableCondition))
                    yield return $"guide {g.GuideId}: step {i} enters on {g.GuideEnterCondition[i].GetType().Name}, which is never met on entry";
            for (int i = 0; i < g.GuideEndCondition.Count; i++)
                if (g.GuideEndCondition[i] is not (ClickedCondition or LocateValueCondition))
                    yield return $"guide {g.GuideId}: step {i} ends on {g.GuideEndCondition[i].GetType().Name}, which never ends a step";
            foreach (var form in g.GuideEnterCondition.Concat(g.GuideEndCondition).Select(FormOf).Where(f => f != null && tb.TbUIFormConfig.GetOrDefault(f.Value) == null))
                yield return $"guide {g.GuideId} waits on form {form}, which has no row";
        }

        static int? FormOf(GuideConditionBase c) => (c as UIFormGuideCondition)?.UIForm;
    }

    /// <summary>The rectangles a form numbers as tutorial targets when it initialises: active ones, in hierarchy order.</summary>
    public static IReadOnlyList<GameObject> GuideTargets(GameObject formTemplate)
    {
        var targets = new List<GameObject>();
        void Walk(GameObject o)
        {
            if (!o.ActiveSelf) return;
            for (int i = 0; i < o.GetComponents<RectTransform>().Length; i++) targets.Add(o);
            foreach (var child in o.Transform.Children) Walk(child.GameObject);
        }
        Walk(formTemplate);
        return targets;
    }

    static IEnumerable<string> GuideTargetsRegistered(GameData data)
    {
        var tb = data.Tables;
        foreach (var g in tb.TbGuideConfig.DataList)
        {
            var steps = g.GuideEnterCondition.Select((c, i) => (c, i, "enters")).Concat(g.GuideEndCondition.Select((c, i) => (c, i, "ends")));
            foreach (var (condition, step, role) in steps)
            {
                if (condition is not UIFormGuideCondition target) continue;
                var form = tb.TbUIFormConfig.GetOrDefault(target.UIForm);
                if (form == null) continue; // guide.conditionRoles reports the missing row
                string where = $"guide {g.GuideId}: step {step} {role} on target {target.UIFormGuideId} of {form.AssetName}";
                if (!data.UITemplates.TryGetValue($"UIForms/{form.UIGroupName}/{form.AssetName}", out var template))
                {
                    yield return $"{where}, which has no template to register it";
                    continue;
                }
                var targets = GuideTargets(template);
                if (target.UIFormGuideId < 0 || target.UIFormGuideId >= targets.Count)
                    yield return $"{where}, but the form registers only 0..{targets.Count - 1}";
                else if (condition is ClickedCondition && targets[target.UIFormGuideId].GetComponent<Button>() == null)
                    yield return $"{where}, which is \"{targets[target.UIFormGuideId].Name}\" and no button, so it can never be clicked";
            }
        }
    }

    // ---- translations

    /// <summary>Every key the code asks for, with the number of arguments it formats into the text.</summary>
    public static IReadOnlyDictionary<string, int> RequiredKeys(Tables tb)
    {
        var keys = new Dictionary<string, int>(FixedKeys);
        void Need(string key) => keys.TryAdd(key, 0);
        foreach (var hero in Heroes(tb)) { Need($"EntityName_{hero.Id}"); Need($"EntityDesc_{hero.Id}"); }
        for (int i = 1; i <= tb.TbWaveConfig.DataList.Count; i++) Need($"LevelName_{i}");
        foreach (var t in tb.TbTalentConfig.DataList.Where(t => t.TreasureBonus.Count > 0)) Need($"Talent_{(int)t.TreasureBonus[0].AttributeType}");
        foreach (var g in tb.TbGiftPackConfig.DataList) Need($"GiftPack_{g.GiftPackId}");
        foreach (var p in tb.TbPropConfig.DataList) { Need($"Prop_{p.PropId}_Name"); Need($"Prop_{p.PropId}_Desc"); }
        foreach (var t in tb.TbTreasureConfig.DataList) { Need($"Treasure_{t.Id}_Name"); Need($"Treasure_{t.Id}_Desc"); Need($"Treasure_{t.Id}_SimplifyDesc"); }
        foreach (var s in tb.TbShopConfig.DataList) Need($"ShopUIForm.Box.{s.ShopId}");
        foreach (var g in tb.TbGuideConfig.DataList) foreach (var d in g.Dialog) Need(d);
        return keys;
    }

    static IEnumerable<string> TranslateRequiredKeys(Tables tb)
    {
        foreach (var key in RequiredKeys(tb).Keys)
        {
            var row = tb.TbTranslate.GetOrDefault(key);
            if (row == null) { yield return $"key \"{key}\" has no translation"; continue; }
            foreach (var (language, text) in Columns(row))
                if (string.IsNullOrWhiteSpace(text)) yield return $"key \"{key}\" is empty in {language}";
        }
    }

    static IEnumerable<(string Language, string Text)> Columns(cfg.translate.Translate row)
        => [("zh", row.Zh), ("en", row.En), ("zh_TW", row.ZhTW), ("es", row.Es), ("pt", row.Pt)];

    static IEnumerable<string> TranslatePlaceholdersFit(Tables tb)
    {
        var required = RequiredKeys(tb);
        foreach (var row in tb.TbTranslate.DataList)
        {
            int arguments = required.GetValueOrDefault(row.Id);
            foreach (var (language, text) in Columns(row))
            {
                var problem = PlaceholderProblem(text, arguments);
                if (problem != null) yield return $"key \"{row.Id}\" in {language}: {problem}";
            }
        }
    }

    /// <summary>Why the text does not fit the given number of composite-format arguments, or null when it does.</summary>
    public static string? PlaceholderProblem(string text, int arguments)
    {
        var used = new HashSet<int>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if ((c == '{' || c == '}') && i + 1 < text.Length && text[i + 1] == c) { i++; continue; }
            if (c == '}') return "has a stray \"}\"";
            if (c != '{') continue;
            int close = text.IndexOf('}', i);
            if (close < 0) return "has an unclosed \"{\"";
            string item = text[(i + 1)..close];
            string index = item.Split(',', ':')[0].Trim();
            if (!int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return $"has a malformed placeholder \"{{{item}}}\"";
            used.Add(n);
            i = close;
        }
        if (arguments == 0 && used.Count > 0) return "has a placeholder, but the code passes no argument (it would show as written)";
        if (used.Any(n => n >= arguments && arguments > 0)) return $"uses an argument the code does not pass (only {arguments})";
        if (arguments > 0 && !used.Contains(0)) return "never shows the argument the code passes";
        if (arguments > 0)
        {
            try { string.Format(CultureInfo.InvariantCulture, text, Enumerable.Repeat((object)"x", arguments).ToArray()); }
            catch (FormatException e) { return e.Message; }
        }
        return null;
    }

    /// <summary>Label texts that are the same in every language.</summary>
    public static readonly IReadOnlyList<string> LiteralLabelTexts = ["TileLegion"];

    /// <summary>Developer screens that no form row opens; they stay in English on purpose.</summary>
    public static readonly IReadOnlyList<string> UntranslatedTemplates = ["UIForms/Normal/UISandboxUIForm"];

    static IEnumerable<string> TemplateLabelsAreKeys(GameData data)
    {
        foreach (var (name, template) in data.UITemplates.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            if (UntranslatedTemplates.Contains(name)) continue;
            foreach (var label in template.GetComponentsInChildren<TextLabel>(true))
            {
                string text = label.Text;
                if (text.Length == 0 || LiteralLabelTexts.Contains(text) || text.All(char.IsAsciiDigit)) continue;
                var row = data.Tables.TbTranslate.GetOrDefault(text);
                if (row == null) { yield return $"{name}: label \"{label.GameObject.Name}\" shows \"{text}\", which is neither a key nor a known literal"; continue; }
                foreach (var (language, translated) in Columns(row))
                    if (string.IsNullOrWhiteSpace(translated)) yield return $"{name}: label \"{label.GameObject.Name}\" key \"{text}\" is empty in {language}";
            }
        }
    }
}
