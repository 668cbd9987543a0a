namespace TileLegion.ContentBuilder.UITemplates;

/// <summary>
/// Writes every form, item and UI effect template under Prefabs from the one registry below. A new screen is one row
/// here (its prefab path and the builder that lays it out); the "bind" step then writes its binding code from the
/// template (docs/adding-a-screen.md).
/// </summary>
public sealed class UITemplatesStep : IContentStep
{
    public string Name => "uitemplates";
    // Before "bind", which generates the binding code from these templates.
    public int Order => 40;

    public const string Ink = "#5A3A22FF";
    public const string Light = "#FFF6E4FF";
    public const string Dim = "#0B0E18B4";

    const string Forms = "Prefabs/UIForms/", Items = "Prefabs/UIItems/", Effects = "Prefabs/Effects/";

    /// <summary>One template: where it is written and how it is built (from the content root, for those that read tables).</summary>
    public sealed record Template(string Path, Func<string, string> Build);

    static Template Row(string path, Func<string> build) => new(path, _ => build());

    /// <summary>Every template the game loads, grouped by the screens they belong to.</summary>
    public static readonly IReadOnlyList<Template> Registry =
    [
        // standard dialogs, toasts and badges
        Row(Forms + "Popup/MsgUIForm.prefab", DialogTemplates.Msg),
        Row(Forms + "Popup/ConfirmeUIForm.prefab", DialogTemplates.Confirme),
        Row(Forms + "Popup/UserInputUIForm.prefab", DialogTemplates.UserInput),
        Row(Items + "UserInputUIItem.prefab", DialogTemplates.UserInputItem),
        Row(Forms + "Popup/GetRewardUIForm.prefab", DialogTemplates.GetReward),
        Row(Items + "GetRewardUIItem.prefab", DialogTemplates.GetRewardItem),
        Row(Forms + "Tip/ToastUIForm.prefab", DialogTemplates.Toast),
        Row(Forms + "Tip/NetConnectionUIForm.prefab", DialogTemplates.NetConnection),
        Row(Items + "RedPointUIItem.prefab", DialogTemplates.RedPointItem),
        // developer scenes
        Row(Forms + "Normal/UISandboxUIForm.prefab", SandboxTemplates.Form),
        Row(Items + "SandboxRowUIItem.prefab", SandboxTemplates.Row),
        Row(Items + "SandboxCardUIItem.prefab", SandboxTemplates.Card),
        Row(Forms + "Normal/RedDotSandboxUIForm.prefab", SandboxTemplates.RedDot),
        // start-up
        Row(Forms + "Normal/ProgressUIForm.prefab", StartupTemplates.Progress),
        Row(Forms + "Guide/GuideUIForm.prefab", StartupTemplates.Guide),
        // the developer console
        Row(Forms + "Normal/GMUIForm.prefab", ConsoleTemplates.Console),
        Row(Items + "GMTitleUIItem.prefab", ConsoleTemplates.FamilyTab),
        Row(Items + "GMBtnUIItem.prefab", ConsoleTemplates.Command),
        // the battle: its screen and board, pause and result
        Row(Forms + "Normal/GameUIForm.prefab", BoardTemplates.Game),
        Row(Items + "GameUIItem.prefab", BoardTemplates.Tile),
        Row(Items + "GameChooseUIItem.prefab", BoardTemplates.QueueEntry),
        Row(Items + "GameHPUIItem.prefab", BoardTemplates.BossBar),
        Row(Effects + "ExplosionFireballFire.prefab", EffectTemplates.Explosion),
        Row(Effects + "Laser.prefab", BoardTemplates.Laser),
        Row(Effects + "GoldFly.prefab", BoardTemplates.GoldFly),
        Row(Forms + "Normal/PauseUIForm.prefab", BattleScreenTemplates.Pause),
        Row(Forms + "Popup/GameEndUIForm.prefab", BattleScreenTemplates.GameEnd),
        // the menu and its dialogs
        Row(Forms + "Normal/MainMenuUIForm.prefab", MenuTemplates.MainMenu),
        new(Items + "MainMenuLevelUIItem.prefab", mainRoot => MenuTemplates.LevelCard(MenuTemplates.WaveCount(mainRoot))),
        Row(Forms + "Normal/SettingUIForm.prefab", MenuTemplates.Setting),
        Row(Forms + "Popup/LanguageUIForm.prefab", MenuTemplates.Language),
        Row(Forms + "Normal/RewardWeekUIForm.prefab", MenuTemplates.RewardWeek),
        Row(Items + "RewardWeekUIItem.prefab", MenuTemplates.RewardWeekDay),
        // treasures, talents and soldiers
        Row(Forms + "Normal/TreasureUIForm.prefab", CollectionTemplates.Treasure),
        Row(Items + "TreasureUIItem.prefab", CollectionTemplates.TreasureCell),
        Row(Forms + "Normal/TalentUIForm.prefab", CollectionTemplates.Talent),
        Row(Items + "TalentNodeUIItem.prefab", CollectionTemplates.TalentNode),
        Row(Forms + "Normal/SoldierUIForm.prefab", CollectionTemplates.Soldier),
        Row(Items + "SoldierProfessionalBtnUIItem.prefab", CollectionTemplates.ProfessionTab),
        Row(Items + "SoldierHeroUIItem.prefab", CollectionTemplates.HeroCard),
        Row(Items + "SoldierSkillUIItem.prefab", CollectionTemplates.SkillIcon),
        // the shop
        Row(Forms + "Normal/ShopUIForm.prefab", ShopTemplates.Shop),
        Row(Items + "ShopUIItem.prefab", ShopTemplates.Card),
        Row(Forms + "Normal/GiftPackUIForm.prefab", ShopTemplates.GiftPacks),
        Row(Items + "GiftPackUIItem.prefab", ShopTemplates.GiftPackCard),
    ];

    public void Run(ContentContext context)
    {
        foreach (var (path, text) in All(context.MainRoot)) Art.ContentOut.WriteIfChanged(Path.Combine(context.MainRoot, path), text);
    }

    /// <summary>Every template's path under the content root and its text, as the step writes them.</summary>
    public static IEnumerable<(string Path, string Text)> All(string mainRoot) => Registry.Select(t => (t.Path, t.Build(mainRoot)));

    /// <summary>A popup frame with a title ribbon over a dimmed, input-blocking background.</summary>
    public static (TemplateRoot Root, TemplateNode Panel, TemplateNode Title) Popup(string logicType, float width, float height, string titleText = "")
    {
        var root = new TemplateRoot(logicType);
        root.Node.Child("Dim").Fill().Tint(Dim);
        var panel = root.Node.Child("Panel").At(0.5f, 0.5f, 0, 0, width, height).Image("popup_frame");
        var ribbon = panel.Child("Ribbon").At(0.5f, 1, 0, -10, Math.Min(width - 80, 680), 120).Image("popup_title", raycast: false);
        var title = ribbon.Child("Title").Fill().Rect(0, 0, 1, 1, 0, 8, -160, 0).Label(titleText, 50, Light);
        return (root, panel, title);
    }

    public static (TemplateNode Button, TemplateNode Label) Button(TemplateNode parent, string name, string sprite, float x, float y, float w, float h, string text)
    {
        var button = parent.Child(name).At(0.5f, 0, x, y, w, h).Image(sprite).Button();
        var label = button.Child("Label").Rect(0, 0, 1, 1, 0, 6, -24, 0).Label(text, 46, Light);
        return (button, label);
    }

    public static TemplateNode CloseButton(TemplateNode panel) =>
        panel.Child("Close").At(1, 1, -18, -18, 104, 104).Image("btn_close", sliced: false).Button();
}
