/*
 * Checks the data rules from both sides: the shipped configuration must satisfy each rule in
 * DataValidator.Rules, and a fixture damaged by a rule's own Break must be reported under that
 * rule's name. Tests that need data start from ConfigFixture.Shipped(), edit it where wanted,
 * build it with Data() and read the failures from DataValidator.Validate, which can be limited to
 * one rule by name. TemplateCases adds precise edits with exact messages, and the remaining tests
 * pin label exceptions, tutorial target numbers and placeholder parsing. Edits and expected texts
 * quote shipped ids and names, so changing those rows or templates can mean changing them here.
 */
using System.Text.Json.Nodes;
using cfg;
using TileLegion.Game.Tests.Data.Rules;
using Xunit;
using static TileLegion.Game.Tests.Data.DataEdits;

namespace TileLegion.Game.Tests.Data;

public class DataValidatorTests
{
    /// <summary>
    /// Single throws when no rule or more than one has the name, so a misspelt name stops the test
    /// instead of letting it pass without checking anything.
    /// </summary>
    static IDataRule Rule(string name) => DataValidator.Rules.Single(r => r.Name == name);

    /// <summary>
    /// The names are read from the live rule list, so a rule added there gets both the shipped-data
    /// test and the break test with no edit here. In return, each rule needs a Break that its own
    /// Check detects.
    /// </summary>
    public static TheoryData<string> RuleNames => new(DataValidator.Rules.Select(r => r.Name));

    [Theory]
    [MemberData(nameof(RuleNames))]
    public void Shipped_data_keeps_the_rule(string rule)
    {
        // Only the named rule runs, so a bad row shows up under the rule it breaks and does not
        // fail the cases of unrelated rules. The failures are joined into the assertion text to
        // show them all in one run.
        var failures = DataValidator.Validate(ConfigFixture.Shipped().Data(), rule);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [MemberData(nameof(RuleNames))]
    public void Data_that_breaks_the_rule_fails_it_by_name(string rule)
    {
        var fixture = ConfigFixture.Shipped();
        Rule(rule).Break(fixture);

        // The whole rule set runs because one edit can breach several rules, and the test only
        // asks that the wanted one is among them. Moving sound 3001 to group 9, for instance,
        // breaks audio.groupsKnown and also changes the file path that content.soundsExist looks
        // for.
        var failures = DataValidator.Validate(fixture.Data());

        Assert.Contains(failures, f => f.Rule == rule);
    }

    [Fact]
    public void A_failure_says_which_rule_and_what_broke_it()
    {
        var fixture = ConfigFixture.Shipped();
        Rule("wave.lastEndless").Break(fixture);

        // Exactly one failure of this rule is required, while failures of other rules caused by
        // the same edit are ignored.
        var failure = Assert.Single(DataValidator.Validate(fixture.Data()), f => f.Rule == "wave.lastEndless");

        // Pins the printed form: the rule name in brackets, a space, then the message. The 31 is
        // the last wave of the shipped table, so adding or removing waves changes the expected
        // text.
        Assert.Equal("[wave.lastEndless] last wave 31 must be endless (-1): the battle looks up the wave after it", failure.ToString());
    }

    [Fact]
    public void Rule_names_are_unique_so_each_failure_points_at_one_class()
    {
        // Names act as keys, both for Rule above and for limiting Validate to one rule. Each
        // repeated name becomes a line listing the classes that share it, which the failed
        // assertion then shows.
        var repeated = DataValidator.Rules.GroupBy(r => r.Name).Where(g => g.Count() > 1)
            .Select(g => $"{g.Key}: {string.Join(", ", g.Select(r => r.GetType().Name))}");

        Assert.Empty(repeated);
    }

    /// <summary>Ways the tables and the templates they point into drift apart, with what the rule must say.</summary>
    static readonly Dictionary<string, (string Rule, Action<ConfigFixture> Edit, string Message)> TemplateCases = new()
    {
        ["missing template"] = ("entity.prefabHasTemplate", f => f.EditBattleTemplates(file => RemoveTemplate(file, 20001)),
            "entity 5001 names template 20001, which the template list does not hold"),
        ["bullet drawn as an effect"] = ("entity.prefabHasFittingTemplate", f => f.Edit(EntityTable, rows => RowById(rows, 5002)["PrefabId"] = 30001),
            "entity 5002 is a bullet but draws template 30001 (Slash) of kind effect"),
        ["monster drawn as a hero"] = ("entity.prefabHasFittingTemplate", f => f.Edit(EntityTable, rows => RowById(rows, 10703)["PrefabId"] = 1008),
            "entity 10703 is a monster but draws template 1008 (SaberPaladin) of kind hero"),
        ["hero of another profession"] = ("entity.prefabHasFittingTemplate", f => f.Edit(EntityTable, rows => RowById(rows, 1002)["PrefabId"] = 1002),
            "hero 1002 is a Berserker but draws template 1002 (ArcherElf)"),
        ["target past the last rectangle"] = ("guide.targetsRegistered", f => SetGuideTarget(f, "GuideEnterCondition", 0, 46),
            "guide NewPlayer: step 0 enters on target 46 of MainMenuUIForm, but the form registers only 0..45"),
        ["click on a rectangle that is no button"] = ("guide.targetsRegistered", f => SetGuideTarget(f, "GuideEndCondition", 0, 23),
            "guide NewPlayer: step 0 ends on target 23 of MainMenuUIForm, which is \"Icon\" and no button, so it can never be clicked"),
        ["form without a template"] = ("guide.targetsRegistered", f => f.WithoutUITemplate("UIForms/Normal/GameUIForm"),
            "guide NewPlayer: step 1 enters on target 2 of GameUIForm, which has no template to register it"),
        ["literal label"] = ("translate.templateLabelsAreKeys", f => f.EditUITemplate(MainMenu, doc => SetLabelText(doc, "MainMenuUIForm.Battle", "Battle")),
            "UIForms/Normal/MainMenuUIForm: label \"Label\" shows \"Battle\", which is neither a key nor a known literal"),
        ["key missing a language"] = ("translate.templateLabelsAreKeys", f => f.Edit(TranslateTable, rows => TranslateRow(rows, "GetRewardUIForm.Title")["zh_TW"] = " "),
            "UIForms/Popup/GetRewardUIForm: label \"Title\" key \"GetRewardUIForm.Title\" is empty in zh_TW"),
        ["gift pack of quality 6"] = ("quality.inRange", f => f.Edit(GiftPackTable, rows => rows[0]!["Quality"] = 6),
            "gift pack 1: quality 6 is outside 1..5"),
        ["prop of quality 0"] = ("quality.inRange", f => f.Edit(PropTable, rows => Row(rows, "PropId", 2)["Quality"] = 0),
            "prop 2: quality 0 is outside 1..5"),
        ["monster of quality 9"] = ("quality.inRange", f => f.Edit(RuntimeTable, rows => RowById(rows, 10501)["Quality"] = 9),
            "runtime row 10501: quality 9 is outside 1..5"),
        ["treasure without an icon"] = ("content.spritesExist", f => f.Edit(TreasureTable, rows => rows.Add(CopyWith(RowById(rows, 101), "Id", 139))),
            "treasure 139 shows Assets/AssetBundleRes/Main/Sprites/TreasureUIForm/139.png, which no atlas holds"),
        ["sound in the wrong folder"] = ("content.soundsExist", f => f.Edit(AudioTable, rows => RowById(rows, 1001)["AudioGroup"] = 2),
            "sound Assets/AssetBundleRes/Main/Audios/2/1001.wav does not exist"),
        ["talent summoning a missing entity"] = ("treasure.attachedEntitiesExist", f => f.Edit(TalentTable, rows => RowById(rows, 1)["TreasureBonus"]![0]!["AttachEntityId"] = new JsonArray(5001, 6)),
            "talent 1 attaches entity 6, which has no row"),
        ["form row on a renamed template"] = ("uiForm.templateExists", f => f.WithoutUITemplate("UIForms/Popup/GameEndUIForm"),
            "form 2002 loads UIForms/Popup/GameEndUIForm.prefab, which does not exist"),
        ["Chinese left in Latin letters"] = ("translate.notLeftInEnglish", f => f.Edit(TranslateTable, rows => TranslateRow(rows, "ShopUIForm.Watch")["zh"] = "Watch!"),
            "key \"ShopUIForm.Watch\" in zh has no Chinese: \"Watch!\""),
        ["placeholder lost in one language"] = ("translate.placeholdersAgree", f => f.Edit(TranslateTable, rows => TranslateRow(rows, "Toast.JumpWaveSuccess")["es"] = "¡Saltaste de oleada!"),
            "key \"Toast.JumpWaveSuccess\" in es shows no value, but the English text shows {0}"),
    };

    /// <summary>
    /// Each name here must be a key of TemplateCases, since the lookup throws on an unknown one. A
    /// case added to the dictionary runs only once its name is listed here as well.
    /// </summary>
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
    [InlineData("gift pack of quality 6")]
    [InlineData("prop of quality 0")]
    [InlineData("monster of quality 9")]
    [InlineData("treasure without an icon")]
    [InlineData("sound in the wrong folder")]
    [InlineData("talent summoning a missing entity")]
    [InlineData("form row on a renamed template")]
    [InlineData("Chinese left in Latin letters")]
    [InlineData("placeholder lost in one language")]
    public void Template_rules_name_what_no_longer_fits(string name)
    {
        // The case supplies the rule to run, the edit that breaks the data and the message
        // expected from that rule.
        var (rule, edit, message) = TemplateCases[name];
        var fixture = ConfigFixture.Shipped();
        edit(fixture);

        // Running only the case's rule proves that the message comes from it. The text must match
        // one failure's Message in full, without the bracketed rule name, but further failures are
        // allowed. Setting the first gift pack to quality 6 must therefore give exactly "gift pack
        // 1: quality 6 is outside 1..5".
        var failures = DataValidator.Validate(fixture.Data(), rule);

        Assert.Contains(message, failures.Select(f => f.Message));
    }

    /// <summary>
    /// These texts are not translation keys, yet the label rule must accept them. They are the
    /// counterpart of the "literal label" case, where "Battle" in the same label is reported.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("TileLegion")]
    [InlineData("120")]
    public void Labels_may_be_empty_the_game_name_or_digits(string text)
    {
        // The rule still examines the other template labels too, so an empty result also depends
        // on the shipped ones being in order.
        var fixture = ConfigFixture.Shipped().EditUITemplate(MainMenu, doc => SetLabelText(doc, "MainMenuUIForm.Battle", text));

        Assert.Empty(DataValidator.Validate(fixture.Data(), "translate.templateLabelsAreKeys"));
    }

    /// <summary>What each step of the first-play tutorial is about, as a path ending in its element's name.</summary>
    public static readonly string[] TutorialTargets =
        ["MainMenuUIForm/Enter", "GameUIForm/BoardFrame", "TimeScale/Button", "Panel/Bonus", "GetRewardUIForm/Background", "Panel/Back", "BottomBar/Soldier", "SoldierUIForm/Back"];

    /// <summary>
    /// Steps name their element by its place among the form's rectangles, so a template that gains or loses one moves
    /// every later number: this says which number the element has now.
    /// </summary>
    [Fact]
    public void Each_tutorial_step_points_at_the_element_it_is_about()
    {
        var data = ConfigFixture.Shipped().Data();
        var guide = data.Tables.TbGuideConfig.GetOrDefault(GuideId.NewPlayer)!;
        // Steps and paths are paired by index, so the counts must agree before the loop reads
        // TutorialTargets[step]. A step inserted into the guide needs its path inserted at the
        // same position.
        Assert.Equal(TutorialTargets.Length, guide.GuideStep.Count);
        var wrong = new List<string>();
        for (int step = 0; step < guide.GuideStep.Count; step++)
        {
            // A step's target number exists only on conditions tied to a form, so an enter
            // condition of another kind fails here rather than being passed over.
            var enter = Assert.IsAssignableFrom<UIFormGuideCondition>(guide.GuideEnterCondition[step]);
            var form = data.Tables.TbUIFormConfig.GetOrDefault(enter.UIForm)!;
            // Uses the same walk as the guide.targetsRegistered rule, so both number the
            // rectangles alike.
            var targets = GuideTargetsRegistered.GuideTargets(data.UITemplates[UIFormTemplateExists.TemplateName(form)]);
            // The first rectangle in walk order whose path ends with the text is taken, and -1
            // means none does. The ending is compared as plain text, so a path must be specific
            // enough that its first match is the wanted element.
            int now = targets.ToList().FindIndex(t => PathOf(t).EndsWith(TutorialTargets[step], StringComparison.Ordinal));
            if (now != enter.UIFormGuideId)
                wrong.Add($"step {step} points at target {enter.UIFormGuideId} of {form.AssetName}, but {TutorialTargets[step]} is target {now}");
        }
        // Mismatches are collected first because one added rectangle usually shifts several steps,
        // and the joined text gives the new number for each of them.
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));

        // Joins names from the parentless root down to the object, so an Enter directly under
        // MainMenuUIForm gives "MainMenuUIForm/Enter".
        static string PathOf(TileLegion.Engine.Core.GameObject o)
            => o.Transform.Parent == null ? o.Name : PathOf(o.Transform.Parent.GameObject) + "/" + o.Name;
    }

    /// <summary>
    /// A null problem means the text fits the number of arguments passed. Indexes start at 0, so
    /// with one argument {0} fits and {1} is out of reach. A format suffix such as :D2 is accepted,
    /// and doubled braces are literal text that uses no argument. Brace errors are found even when
    /// no argument is passed, as "Wave 0}" shows.
    /// </summary>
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
        => Assert.Equal(problem, TranslatePlaceholdersFit.PlaceholderProblem(text, arguments));
}
