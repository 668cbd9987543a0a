using System.Text.Json.Nodes;
using cfg;
using Xunit;

namespace TileLegion.Game.Tests.Data;

public class DataValidatorTests
{
    const string Entity = "entityconfig_tbentityconfig";
    const string Attribute = "entityattributeconfig_tbentityattributeconfig";
    const string Runtime = "entityruntimeconfig_tbentityruntimeconfig";
    const string Group = "monstergroupconfig_tbmonstergroupconfig";
    const string Wave = "waveconfig_tbwaveconfig";
    const string Treasure = "treasureconfig_tbtreasureconfig";
    const string TreasureGroup = "treasuregroupconfig_tbtreasuregroupconfig";
    const string Skill = "skillconfig_tbskillconfig";
    const string Talent = "talentconfig_tbtalentconfig";
    const string Prop = "propconfig_tbpropconfig";
    const string Afk = "afkconfig_tbafkconfig";
    const string GiftPack = "giftpackconfig_tbgiftpackconfig";
    const string Misc = "miscellaneousconfig_tbmiscellaneousconfig";
    const string Audio = "audioconfig_tbaudioconfig";
    const string Form = "uiformconfig_tbuiformconfig";
    const string RedDot = "reddotconfig_tbreddotconfig";
    const string Guide = "guideconfig_tbguideconfig";
    const string Translate = "translate_tbtranslate";
    const string MainMenu = "UIForms/Normal/MainMenuUIForm";

    static JsonObject Row(JsonArray rows, string key, int value) => rows.Select(r => r!.AsObject()).First(r => (int)r[key]! == value);
    static JsonObject RowById(JsonArray rows, int id) => Row(rows, "Id", id);
    static JsonObject TranslateRow(JsonArray rows, string id) => rows.Select(r => r!.AsObject()).First(r => (string)r["id"]! == id);

    /// <summary>Sets an attribute of an entity row, adding the pair when the row does not list it.</summary>
    static void SetAttribute(JsonArray rows, int id, AttributeType attribute, float value)
    {
        var row = RowById(rows, id);
        var attributes = row["Attributes"]!.AsArray();
        var values = row["Values"]!.AsArray();
        int at = attributes.Select(a => (int)a!).ToList().IndexOf((int)attribute);
        if (at < 0) { attributes.Add((int)attribute); values.Add(value); }
        else values[at] = value;
    }

    static void RemoveAttribute(JsonArray rows, int id, AttributeType attribute) => SetAttribute(rows, id, attribute, -999);

    /// <summary>Rewrites every label of a template document that shows <paramref name="from"/>.</summary>
    static void SetLabelText(JsonNode? node, string from, string to)
    {
        if (node is JsonArray array) foreach (var item in array) SetLabelText(item, from, to);
        if (node is not JsonObject o) return;
        if (o["_text"] is JsonValue v && (string?)v == from) o["_text"] = to;
        foreach (var (_, child) in o.ToList()) SetLabelText(child, from, to);
    }

    static void RemoveTemplate(JsonObject file, int prefabId)
    {
        var pool = file["PrefabPool"]!.AsArray();
        pool.Remove(pool.First(t => (int)t!["PrefabId"]! == prefabId));
    }

    static void SetGuideTarget(ConfigFixture f, string list, int step, int target)
        => f.Edit(Guide, rows => rows[0]![list]!.AsArray()[step]!["UIFormGuideId"] = target);

    static JsonObject UnlockRow(int condition, string param) => new() { ["UnlockCondition"] = condition, ["UnlockParam"] = param };

    /// <summary>One edit of the shipped data per rule, each breaking exactly what the rule guards.</summary>
    static readonly Dictionary<string, Action<ConfigFixture>> Breakers = new()
    {
        ["entity.requestedIdsExist"] = f => f.Edit(Entity, rows => rows.Remove(RowById(rows, 2))),
        ["entity.avoidanceHasRadiusAndLayer"] = f => f.Edit(Attribute, rows => RemoveAttribute(rows, 1004, AttributeType.Radius)),
        ["entity.attackSpeedPositive"] = f => f.Edit(Attribute, rows => SetAttribute(rows, 1002, AttributeType.AttackSpeed, 0)),
        ["entity.bossBarOnlyOnBosses"] = f => f.Edit(Attribute, rows => SetAttribute(rows, 1, AttributeType.HpBarOffset, -1)),
        ["entity.prefabHasFittingTemplate"] = f => f.EditBattleTemplates(file => RemoveTemplate(file, 20001)),
        ["hero.hasAttackAndHp"] = f => f.Edit(Attribute, rows => RemoveAttribute(rows, 1001, AttributeType.MaxHp)),
        ["hero.startingHeroPerProfession"] = f => f.Edit(Runtime, rows => RowById(rows, 1003)["Unlock"]!.AsArray().Add(UnlockRow(4, "1"))),
        ["runtime.onlyHeroesAndMonsters"] = f => f.Edit(Runtime, rows => rows.Add(JsonNode.Parse(rows[0]!.ToJsonString()) is JsonObject o ? Set(o, "Id", 1) : null)),
        ["runtime.goldRange"] = f => f.Edit(Runtime, rows => RowById(rows, 10701)["EliminateObtainGold"] = "6~3"),
        ["unlock.noDissolveCount"] = f => f.Edit(GiftPack, rows => rows[0]!["UnlockConditionData"] = UnlockRow(3, "10")),
        ["unlock.paramIsInteger"] = f => f.Edit(GiftPack, rows => rows[0]!["UnlockConditionData"] = UnlockRow(4, "12,13")),
        ["wave.keysInOrder"] = f => f.Edit(Wave, rows => rows[0]!["Wave"] = 7),
        ["wave.lastEndless"] = f => f.Edit(Wave, rows => rows[^1]!["WavePersistenceTime"] = 90),
        ["wave.timing"] = f => f.Edit(Wave, rows => rows[0]!["RefreshTimeRatio"] = 1),
        ["wave.groupsExist"] = f => f.Edit(Wave, rows => rows[0]!["MonsterGroup"]!.AsArray().Add(99)),
        ["monsterGroup.listsCoverEntries"] = f => f.Edit(Group, rows => rows[0]!["RefreshCount"] = new JsonArray()),
        ["monsterGroup.refreshNumberRange"] = f => f.Edit(Group, rows => rows[0]!["RefreshNumber"] = new JsonArray("4~2")),
        ["monsterGroup.entitiesAreMonsters"] = f => f.Edit(Group, rows => rows[0]!["EntityId"] = new JsonArray(1004)),
        ["treasure.referencedExist"] = f => f.Edit(Treasure, rows => rows.Remove(RowById(rows, 107))),
        ["treasure.rowShape"] = f => f.Edit(Treasure, rows => RowById(rows, 101)["TreasureUpgradeValue"] = new JsonArray()),
        ["treasure.skillBonusesExist"] = f => f.Edit(Skill, rows => rows.Clear()),
        ["skill.paramTargetsExist"] = f => f.Edit(Skill, rows => rows[0]!["Param1"] = 0),
        ["treasureGroup.usedGroupsExist"] = f => f.Edit(TreasureGroup, rows => rows.Remove(RowById(rows, 3))),
        ["treasureGroup.shape"] = f => f.Edit(TreasureGroup, rows => RowById(rows, 2)["TreasureWeight"]!.AsArray().RemoveAt(0)),
        ["treasureGroup.gameEndGiftHasNoNone"] = f => f.Edit(TreasureGroup, rows =>
        {
            RowById(rows, 4)["TreasureId"]!.AsArray().Add(0);
            RowById(rows, 4)["TreasureWeight"]!.AsArray().Add(1);
        }),
        ["talent.idsInFileOrder"] = f => f.Edit(Talent, rows => (rows[0]!["Id"], rows[1]!["Id"]) = (2, 1)),
        ["prop.rowsExist"] = f => f.Edit(Prop, rows => rows.Remove(Row(rows, "PropId", 4))),
        ["afk.coversReachableWaves"] = f => f.Edit(Afk, rows => rows.RemoveAt(rows.Count - 1)),
        ["giftPack.timing"] = f => f.Edit(GiftPack, rows => rows[0]!["BuyCount"] = 0),
        ["misc.allKeysPresent"] = f => f.Edit(Misc, rows => rows.Remove(RowById(rows, (int)MiscellaneousType.AFKPackTime))),
        ["misc.valuesSound"] = f => f.Edit(Misc, rows => RowById(rows, (int)MiscellaneousType.HpGrowDivision)["Value"] = 0),
        ["audio.fixedIdsExist"] = f => f.Edit(Audio, rows => rows.Remove(RowById(rows, 2007))),
        ["audio.groupsKnown"] = f => f.Edit(Audio, rows => RowById(rows, 3001)["AudioGroup"] = 9),
        ["audio.entitySoundsExist"] = f => f.Edit(Attribute, rows => SetAttribute(rows, 1004, AttributeType.OnSpawnAudio, 0)),
        ["uiForm.allIdsExist"] = f => f.Edit(Form, rows => rows.Remove(RowById(rows, 1009))),
        ["uiForm.assetsUniqueInKnownGroups"] = f => f.Edit(Form, rows => RowById(rows, 2003)["AssetName"] = "ConfirmeUIForm"),
        ["redDot.allBadgesExist"] = f => f.Edit(RedDot, rows => rows.Remove(RowById(rows, 1009))),
        ["redDot.childrenExist"] = f => f.Edit(RedDot, rows => RowById(rows, 1009)["Parent"]!.AsArray().Add(1010)),
        ["redDot.acyclic"] = f => f.Edit(RedDot, rows => RowById(rows, 1003)["Parent"]!.AsArray().Add(1001)),
        ["guide.stepListsMatch"] = f => f.Edit(Guide, rows => rows[0]!["GuideAction"]!.AsArray().RemoveAt(0)),
        ["guide.conditionRoles"] = f => f.Edit(Guide, rows => rows[0]!["GuideEnterCondition"]!.AsArray()[0] =
            new JsonObject { ["$type"] = "ClickedCondition", ["UIForm"] = 1001, ["UIFormGuideId"] = 1 }),
        ["guide.targetsRegistered"] = f => SetGuideTarget(f, "GuideEndCondition", 0, 9),
        ["translate.templateLabelsAreKeys"] = f => f.EditUITemplate(MainMenu, doc => SetLabelText(doc, "MainMenuUIForm.Battle", "Battle")),
        ["translate.requiredKeys"] = f => f.Edit(Translate, rows => TranslateRow(rows, "Toast.BossComing")["es"] = ""),
        ["translate.placeholdersFit"] = f => f.Edit(Translate, rows => TranslateRow(rows, "PauseUIForm.Wave")["pt"] = "Onda {1}"),
    };

    static JsonObject Set(JsonObject o, string key, int value)
    {
        o[key] = value;
        return o;
    }

    public static TheoryData<string> RuleNames => new(DataValidator.Rules.Select(r => r.Name));

    [Theory]
    [MemberData(nameof(RuleNames))]
    public void Shipped_data_keeps_the_rule(string rule)
    {
        var failures = DataValidator.Validate(ConfigFixture.Shipped().Data(), rule);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [MemberData(nameof(RuleNames))]
    public void Data_that_breaks_the_rule_fails_it_by_name(string rule)
    {
        Assert.True(Breakers.TryGetValue(rule, out var breaker), $"no fixture breaks {rule}");
        var fixture = ConfigFixture.Shipped();
        breaker(fixture);

        var failures = DataValidator.Validate(fixture.Data());

        Assert.Contains(failures, f => f.Rule == rule);
    }

    [Fact]
    public void A_failure_says_which_rule_and_what_broke_it()
    {
        var fixture = ConfigFixture.Shipped();
        Breakers["wave.lastEndless"](fixture);

        var failure = Assert.Single(DataValidator.Validate(fixture.Data()), f => f.Rule == "wave.lastEndless");

        Assert.Equal("[wave.lastEndless] last wave 2 must be endless (-1): the battle looks up the wave after it", failure.ToString());
    }

    /// <summary>Ways the tables and the templates they point into drift apart, with what the rule must say.</summary>
    static readonly Dictionary<string, (string Rule, Action<ConfigFixture> Edit, string Message)> TemplateCases = new()
    {
        ["missing template"] = ("entity.prefabHasFittingTemplate", f => f.EditBattleTemplates(file => RemoveTemplate(file, 20001)),
            "entity 5001 names template 20001, which the template list does not hold"),
        ["bullet drawn as an effect"] = ("entity.prefabHasFittingTemplate", f => f.Edit(Entity, rows => RowById(rows, 5002)["PrefabId"] = 30001),
            "entity 5002 is a bullet but draws template 30001 (Slash) of kind effect"),
        ["monster drawn as a hero"] = ("entity.prefabHasFittingTemplate", f => f.Edit(Entity, rows => RowById(rows, 10703)["PrefabId"] = 1008),
            "entity 10703 is a monster but draws template 1008 (SaberPaladin) of kind hero"),
        ["hero of another profession"] = ("entity.prefabHasFittingTemplate", f => f.Edit(Entity, rows => RowById(rows, 1002)["PrefabId"] = 1002),
            "hero 1002 is a Berserker but draws template 1002 (ArcherElf)"),
        ["target past the last rectangle"] = ("guide.targetsRegistered", f => SetGuideTarget(f, "GuideEnterCondition", 0, 9),
            "guide NewPlayer: step 0 enters on target 9 of MainMenuUIForm, but the form registers only 0..8"),
        ["click on a rectangle that is no button"] = ("guide.targetsRegistered", f => SetGuideTarget(f, "GuideEndCondition", 0, 8),
            "guide NewPlayer: step 0 ends on target 8 of MainMenuUIForm, which is \"Label\" and no button, so it can never be clicked"),
        ["form without a template"] = ("guide.targetsRegistered", f => f.WithoutUITemplate("UIForms/Normal/GameUIForm"),
            "guide NewPlayer: step 1 enters on target 0 of GameUIForm, which has no template to register it"),
        ["literal label"] = ("translate.templateLabelsAreKeys", f => f.EditUITemplate(MainMenu, doc => SetLabelText(doc, "MainMenuUIForm.Battle", "Battle")),
            "UIForms/Normal/MainMenuUIForm: label \"Label\" shows \"Battle\", which is neither a key nor a known literal"),
        ["key missing a language"] = ("translate.templateLabelsAreKeys", f => f.Edit(Translate, rows => TranslateRow(rows, "GetRewardUIForm.Title")["zh_TW"] = " "),
            "UIForms/Popup/GetRewardUIForm: label \"Title\" key \"GetRewardUIForm.Title\" is empty in zh_TW"),
    };

    [Theory]
    [InlineData("missing template")]
    [InlineData("bullet drawn as an effect")]
    [InlineData("monster drawn as a hero")]
    [InlineData("hero of another profession")]
    [InlineData("target past the last rectangle")]
    [InlineData("click on a rectangle that is no button")]
    [InlineData("form without a template")]
    [InlineData("literal label")]
    [InlineData("key missing a language")]
    public void Template_rules_name_what_no_longer_fits(string name)
    {
        var (rule, edit, message) = TemplateCases[name];
        var fixture = ConfigFixture.Shipped();
        edit(fixture);

        var failures = DataValidator.Validate(fixture.Data(), rule);

        Assert.Equal([message], failures.Select(f => f.Message));
    }

    [Theory]
    [InlineData("")]
    [InlineData("TileLegion")]
    [InlineData("120")]
    public void Labels_may_be_empty_the_game_name_or_digits(string text)
    {
        var fixture = ConfigFixture.Shipped().EditUITemplate(MainMenu, doc => SetLabelText(doc, "MainMenuUIForm.Battle", text));

        Assert.Empty(DataValidator.Validate(fixture.Data(), "translate.templateLabelsAreKeys"));
    }

    [Fact]
    public void The_first_tutorial_step_points_at_the_battle_button()
    {
        var data = ConfigFixture.Shipped().Data();
        var step = Assert.IsType<UIElementEnableCondition>(data.Tables.TbGuideConfig.GetOrDefault(GuideId.NewPlayer)!.GuideEnterCondition[0]);

        var target = DataValidator.GuideTargets(data.UITemplates[MainMenu])[step.UIFormGuideId];

        Assert.Equal("Start", target.Name);
    }

    [Theory]
    [InlineData("Wave {0}", 1, null)]
    [InlineData("{0:D2} left", 1, null)]
    [InlineData("Use {{braces}}", 0, null)]
    [InlineData("Wave {0}", 0, "has a placeholder, but the code passes no argument (it would show as written)")]
    [InlineData("Wave {1}", 1, "uses an argument the code does not pass (only 1)")]
    [InlineData("Wave", 1, "never shows the argument the code passes")]
    [InlineData("Wave {0", 1, "has an unclosed \"{\"")]
    [InlineData("Wave 0}", 0, "has a stray \"}\"")]
    [InlineData("Wave {x}", 1, "has a malformed placeholder \"{x}\"")]
    public void Placeholder_check_matches_composite_formatting(string text, int arguments, string? problem)
        => Assert.Equal(problem, DataValidator.PlaceholderProblem(text, arguments));
}
