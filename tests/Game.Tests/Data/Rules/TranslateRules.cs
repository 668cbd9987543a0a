using System.Globalization;
using cfg;
using TileLegion.Engine.UI;
using static TileLegion.Game.Tests.Data.DataEdits;
using static TileLegion.Game.Tests.Data.DataQueries;

namespace TileLegion.Game.Tests.Data.Rules;

/// <summary>The language keys the code asks for, with the number of arguments it formats into each.</summary>
public static class TranslationKeys
{
    /// <summary>Keys the code asks for by name.</summary>
    public static readonly IReadOnlyDictionary<string, int> Fixed = new Dictionary<string, int>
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
        ["ShopUIForm.Title"] = 0, ["Toast.PurchaseUnavailable"] = 0, ["GiftPackUIForm.Title"] = 0, ["GiftPackUIForm.Empty"] = 0, ["ShopUIForm.Tab.1"] = 0, ["ShopUIForm.Tab.2"] = 0, ["ShopUIForm.Watch"] = 0,
        ["Host.Advert.Title"] = 0, ["Host.Interstitial.Title"] = 0, ["Host.Advert.Notice"] = 0, ["Host.Advert.Wait"] = 1,
        ["Host.Advert.Ready"] = 0, ["Host.Advert.Skip"] = 0, ["Host.Advert.Claim"] = 0, ["Host.Advert.Close"] = 0, ["Host.Banner.Label"] = 0,
        ["Toast.ScreenUnavailable"] = 1, ["MainMenuUIForm.Soldier"] = 0, ["MainMenuUIForm.Treasure"] = 0, ["MainMenuUIForm.Talent"] = 0,
        ["MainMenuUIForm.Shop"] = 0, ["MainMenuUIForm.Gift"] = 0, ["MainMenuUIForm.Setting"] = 0, ["MainMenuUIForm.Console"] = 0,
    };

    /// <summary>Every key the code asks for: the fixed ones and those it builds from table rows.</summary>
    public static IReadOnlyDictionary<string, int> Required(Tables tb)
    {
        var keys = new Dictionary<string, int>(Fixed);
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
}

public sealed class TranslateRequiredKeys : TableRule
{
    public override string Name => "translate.requiredKeys";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var key in TranslationKeys.Required(tb).Keys)
        {
            var row = tb.TbTranslate.GetOrDefault(key);
            if (row == null) { yield return $"key \"{key}\" has no translation"; continue; }
            foreach (var (language, text) in Columns(row))
                if (string.IsNullOrWhiteSpace(text)) yield return $"key \"{key}\" is empty in {language}";
        }
    }

    public override void Break(ConfigFixture data) => data.Edit(TranslateTable, rows => TranslateRow(rows, "Toast.BossComing")["es"] = "");
}

/// <summary>Every text formats with the arguments the code passes, in every language.</summary>
public sealed class TranslatePlaceholdersFit : TableRule
{
    public override string Name => "translate.placeholdersFit";

    protected override IEnumerable<string> Check(Tables tb)
    {
        var required = TranslationKeys.Required(tb);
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

    public override void Break(ConfigFixture data) => data.Edit(TranslateTable, rows => TranslateRow(rows, "PauseUIForm.Wave")["pt"] = "Onda {1}");
}

/// <summary>Template labels show language keys, so every label follows the player's language.</summary>
public sealed class TemplateLabelsAreKeys : IDataRule
{
    /// <summary>Label texts that are the same in every language.</summary>
    public static readonly IReadOnlyList<string> LiteralLabelTexts = ["TileLegion"];

    /// <summary>Developer screens that no form row opens; they stay in English on purpose.</summary>
    public static readonly IReadOnlyList<string> UntranslatedTemplates = ["UIForms/Normal/UISandboxUIForm"];

    public string Name => "translate.templateLabelsAreKeys";

    public IEnumerable<string> Check(GameData data)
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

    public void Break(ConfigFixture data) => data.EditUITemplate(MainMenu, doc => SetLabelText(doc, "MainMenuUIForm.Battle", "Battle"));
}

/// <summary>
/// Keys written as literals in the game's and the engine's code: whatever call they reach (a toast, a caption, a
/// dialog), a key without a row shows "None Key" to the player.
/// </summary>
public sealed class TranslateCodeKeysExist : TableRule
{
    public override string Name => "translate.codeKeysExist";

    static readonly System.Text.RegularExpressions.Regex KeyLiteral = new(
        "\"((?:[A-Z][A-Za-z0-9]*(?:UIForm|UIItem)|Toast|DeployFailReason|GiftPack|Host|Guide)\\.[A-Za-z0-9_.]+)\"",
        System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>Every key-shaped literal of the source folders, with the file that holds it; generated code included.</summary>
    public static IReadOnlyList<(string Key, string File)> CodeKeys { get; } = ScanCode();

    static List<(string, string)> ScanCode()
    {
        var found = new List<(string, string)>();
        foreach (var folder in new[] { "src/Game", "src/Engine" })
        {
            var root = Path.Combine(ConfigFixture.RepoRoot, folder);
            foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(ConfigFixture.RepoRoot, file).Replace('\\', '/');
                if (relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal)) continue;
                foreach (System.Text.RegularExpressions.Match m in KeyLiteral.Matches(File.ReadAllText(file)))
                    found.Add((m.Groups[1].Value, relative));
            }
        }
        return found;
    }

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var (key, file) in CodeKeys.DistinctBy(k => k.Item1).OrderBy(k => k.Item1, StringComparer.Ordinal))
        {
            var row = tb.TbTranslate.GetOrDefault(key);
            if (row == null) { yield return $"{file} asks for \"{key}\", which has no translation"; continue; }
            foreach (var (language, text) in Columns(row))
                if (string.IsNullOrWhiteSpace(text)) yield return $"{file} asks for \"{key}\", which is empty in {language}";
        }
    }

    public override void Break(ConfigFixture data) => data.Edit(TranslateTable, rows => rows.Remove(TranslateRow(rows, "Toast.ShopBoxFull")));
}

/// <summary>A text shows the same values in every language: a placeholder only one language has is lost or shown raw.</summary>
public sealed class TranslatePlaceholdersAgree : TableRule
{
    public override string Name => "translate.placeholdersAgree";

    public static readonly System.Text.RegularExpressions.Regex Placeholder = new(@"(?<!\{)\{(\d+)(?:[,:][^}]*)?\}", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    public static SortedSet<string> PlaceholdersOf(string text) => new(Placeholder.Matches(text).Select(m => "{" + m.Groups[1].Value + "}"), StringComparer.Ordinal);

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var row in tb.TbTranslate.DataList)
        {
            var english = PlaceholdersOf(row.En);
            foreach (var (language, text) in Columns(row))
            {
                var own = PlaceholdersOf(text);
                if (!own.SetEquals(english))
                    yield return $"key \"{row.Id}\" in {language} shows {Listed(own)}, but the English text shows {Listed(english)}";
            }
        }

        static string Listed(SortedSet<string> set) => set.Count == 0 ? "no value" : string.Join(" ", set);
    }

    public override void Break(ConfigFixture data) => data.Edit(TranslateTable, rows => TranslateRow(rows, "MainMenuUIForm.AFKTime")["zh_TW"] = "掛機時間");
}

/// <summary>
/// Every language has its own text: a Spanish or Portuguese column equal to the English one, or a Chinese column
/// without a Chinese character, was never translated. Numbers, placeholders and the names below read the same in
/// every language; a hero's given name is written in Chinese characters for the Chinese columns.
/// </summary>
public sealed class TranslateNotLeftInEnglish : TableRule
{
    public override string Name => "translate.notLeftInEnglish";

    /// <summary>Each language is listed under its own name on the language screen, in every language.</summary>
    public static readonly IReadOnlyList<string> LanguageNames =
        ["LanguageUIForm.Language_1", "LanguageUIForm.Language_2", "LanguageUIForm.Language_3", "LanguageUIForm.Language_4", "LanguageUIForm.Language_5"];

    /// <summary>Words a language writes exactly as English does (key, language).</summary>
    public static readonly IReadOnlySet<(string Key, string Language)> SpeltAlike = new HashSet<(string, string)>
    {
        ("Treasure_3004_Name", "pt"), // "Inferno"
    };

    /// <summary>Keys that read the same in every language: the language names and the heroes' given names.</summary>
    public static IReadOnlySet<string> SameInEveryLanguage(Tables tb)
        => LanguageNames.Concat(Heroes(tb).Select(h => $"EntityName_{h.Id}")).ToHashSet();

    static readonly System.Text.RegularExpressions.Regex Markup = new(@"<[^>]*>|\{\d+(?:[,:][^}]*)?\}", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>The words of a text: what is left without markup and placeholders, when it holds any letter.</summary>
    static bool HasWords(string text) => Markup.Replace(text, "").Any(char.IsLetter);

    static bool HasChinese(string text) => text.Any(c => c is >= '\u4e00' and <= '\u9fff');

    protected override IEnumerable<string> Check(Tables tb)
    {
        var names = SameInEveryLanguage(tb);
        foreach (var row in tb.TbTranslate.DataList.Where(r => HasWords(r.En)))
            foreach (var (language, text) in Columns(row))
            {
                if (language == "en" || LanguageNames.Contains(row.Id) || SpeltAlike.Contains((row.Id, language))
                    || (names.Contains(row.Id) && language is "es" or "pt")) continue;
                bool chinese = language is "zh" or "zh_TW";
                if (text == row.En) yield return $"key \"{row.Id}\" in {language} is the English text \"{row.En}\"";
                else if (chinese && !HasChinese(text)) yield return $"key \"{row.Id}\" in {language} has no Chinese: \"{text}\"";
            }
    }

    public override void Break(ConfigFixture data) => data.Edit(TranslateTable, rows => TranslateRow(rows, "GiftPack.Buy")["pt"] = "Buy");
}

/// <summary>Traditional Chinese texts use traditional forms: a simplified-only character means the text was copied across.</summary>
public sealed class TranslateTraditionalChinese : TableRule
{
    public override string Name => "translate.traditionalChinese";

    /// <summary>Common simplified characters whose traditional form is different, as the game's texts use them.</summary>
    public const string SimplifiedOnly =
        "们这为个时击战钱宝级开关设语说让给过还进选择获买卖广观领奖励币务头发经购队兑换张启动锁灵应对无尽长门师骑术剑龙胜败续结计数点边车轮轻载态声乐隐显视频网络确认输错误页热气简东丽丰书产亲亿仅从仓优会伤伦传侧储兰兴册军冲决净减凤则刚创删别剂剧劝势勋区医华协单卢卫却厂厅历压厌县参双变叙叶号叹吗听吴员呜响哑哗唤啸喷团园围图圆圣场坏块坚坛坝坞垄垫将护杀礼赋学习暂挂机间职业达满来袭钻装属请试专帮转钟现该";

    protected override IEnumerable<string> Check(Tables tb)
    {
        foreach (var row in tb.TbTranslate.DataList.Where(r => !TranslateNotLeftInEnglish.LanguageNames.Contains(r.Id)))
        {
            var simplified = row.ZhTW.Where(c => SimplifiedOnly.Contains(c)).Distinct().ToArray();
            if (simplified.Length > 0) yield return $"key \"{row.Id}\" in zh_TW writes simplified {string.Join("", simplified)}: \"{row.ZhTW}\"";
        }
    }

    public override void Break(ConfigFixture data) => data.Edit(TranslateTable, rows => TranslateRow(rows, "GiftPack.Buy")["zh_TW"] = "购买");
}
