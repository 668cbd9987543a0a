using Native;
using Native.Event;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;
using static TileLegion.Game.Tests.Runtime.UI.CustomUICode.ScreenLook;
using GameUIFormBoard = TileLegion.Game.Tests.Runtime.UI.GameUIForm.BoardScreen;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>The screens a player meets first, drawn in each language: every text translated, every glyph there, nothing past its box.</summary>
public sealed class LanguageLookTests : ScreenLookTest
{
    public LanguageLookTests() => Single<ConfigManager>.ResetInstance();

    static readonly System.Text.RegularExpressions.Regex HasWord = new(@"\p{L}{3,}|\p{IsCJKUnifiedIdeographs}");

    /// <summary>Texts of the open screens that show a failed lookup or a language key instead of its translation.</summary>
    static IEnumerable<string> Untranslated()
    {
        var texts = LaunchComponent.UI.UIRoot!.GameObject.GetComponentsInChildren<TextLabel>(false).Select(l => (l.GameObject.Name, l.Text));
        foreach (var (name, text) in texts)
            if (text.Contains(ConfigManager.NoneKey, StringComparison.Ordinal) || cfg.Exl.TB.TbTranslate.GetOrDefault(text) != null)
                yield return $"{name} shows \"{text}\"";
    }

    [GLFact]
    public void The_menu_a_battle_the_treasures_and_the_shop_read_well_in_every_language() => GlThread.Run(() =>
    {
        // A player past the tutorial, so the screens are seen as they are every day.
        using var host = BootPastTutorial();
        var data = GameDataManager.Instance.Data;
        data.AddTreasureUpgrade(cfg.Treasure.Treasure101, 2);
        data.AddTreasureUpgrade(cfg.Treasure.Treasure106, 1);
        data.AddProp(cfg.PropEnum.Prop_1, 1200);
        host.Step(30);
        var problems = new List<string>();
        void Look(string shot)
        {
            host.SaveScreenshot(shot);
            // Counts and levels ("x5", "lv.1") read the same in every language; words are what a language can make too long.
            problems.AddRange(Untranslated().Concat(Overflowing(l => HasWord.IsMatch(l.Text))).Select(p => $"{shot}: {p}"));
        }

        foreach (var language in Enum.GetValues<LanguageType>())
        {
            ConfigManager.Instance.CurrentLanguageType = language;
            string tag = language.ToString().ToLowerInvariant();
            host.Step(5);
            Look($"language-menu-{tag}");

            LaunchComponent.UI.OpenUIForm(UIFormId.TreasureUIForm, null);
            Assert.True(host.StepUntil(() => Open(UIFormId.TreasureUIForm), 600));
            host.Step(30);
            Look($"language-treasure-{tag}");
            LaunchComponent.UI.GetUIForm(UIFormId.TreasureUIForm)!.CloseSelf();

            LaunchComponent.UI.OpenUIForm(UIFormId.ShopUIForm, null);
            Assert.True(host.StepUntil(() => Open(UIFormId.ShopUIForm), 600));
            host.Step(30);
            Look($"language-shop-{tag}");
            LaunchComponent.UI.GetUIForm(UIFormId.ShopUIForm)!.CloseSelf();
            host.Step(5);

            LaunchComponent.Event.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
            Assert.True(host.StepUntil(() => Open(UIFormId.GameUIForm) && LaunchComponent.UI.GetUIForm<Native.UI.GameUIForm>(UIFormId.GameUIForm)!.CanMove, 3000));
            host.Step(30);
            // A first match, so soldiers are out on the field when the frame is taken.
            GameUIFormBoard.SwapFirstValidPair(host, LaunchComponent.UI.GetUIForm<Native.UI.GameUIForm>(UIFormId.GameUIForm)!);
            host.Step(300);
            Look($"language-battle-{tag}");
            LaunchComponent.Event.FireNow(OnExitGameEvent.EventId, OnExitGameEvent.Create());
            Assert.True(host.StepUntil(() => Open(UIFormId.MainMenuUIForm), 3000));
            host.Step(5);
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.DoesNotContain(Errors, e => !e.Contains("/Prefabs/Effects/", StringComparison.Ordinal));
    });
}
