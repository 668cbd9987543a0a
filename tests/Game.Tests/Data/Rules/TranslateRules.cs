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
