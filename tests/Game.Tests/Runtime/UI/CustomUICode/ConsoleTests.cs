/*
 * Tests the developer console without a launched game or a battle, on the shipped forms and
 * tables. The constructor readies settings, red dots and progress data, turns the developer flag
 * on and flushes pending saves, so that a save pending later comes from the test's own action.
 * Many tests call GMUIForm.Apply directly and compare its reply, the stored data and the toast;
 * others open the console and press its buttons. The last group turns the flag off and checks that
 * the console refuses to open and leaves the other screens as they were.
 */
using System.Globalization;
using cfg;
using Native;
using Native.UI;
using TileLegion.Engine.UI;
using Xunit;
using Btn = Native.UI.GMUIForm.Btn;
using BtnType = Native.UI.GMUIForm.BtnType;

namespace TileLegion.Game.Tests.Runtime.UI.CustomUICode;

/// <summary>The developer console over the game's templates and tables, outside a battle, in a developer run.</summary>
public class ConsoleTests : ShippedUITest
{
    /// <summary>
    /// Settings are initialised first, then red dots, then the progress data. The flag is on for
    /// each test here, and those about an ordinary player switch it off themselves.
    /// </summary>
    public ConsoleTests()
    {
        ((IManager)LaunchComponent.Setting).Init();
        GameRedDotManager.Instance.InitManager();
        GameDataManager.Instance.InitManager();
        DeveloperMode.Enabled = true;
        // Start-up's own saves are written, so what a command saves stands apart.
        GameSaves.WritePending();
    }

    public override void Dispose()
    {
        // The flag is static, so it is put back for whichever test runs next.
        DeveloperMode.Enabled = false;
        base.Dispose();
    }

    /// <summary>
    /// Looks the data up on each use instead of holding a reference, so it follows the manager's
    /// current object.
    /// </summary>
    static GameDataManagerData Data => GameDataManager.Instance.Data;

    string SavePath => ((Native.Setting.SettingManager)LaunchComponent.Setting).SavePath;

    /// <summary>
    /// The form opens over several frames and fills its lists later still. Returning before the
    /// five tabs and the first commands are shown would give callers empty lists to index; the last
    /// frame lets the new rows settle.
    /// </summary>
    GMUIForm OpenConsole()
    {
        LaunchComponent.UI.OpenUIForm(UIFormId.GMUIForm, null);
        var form = OpenedForm<GMUIForm>(UIFormId.GMUIForm);
        Assert.True(UIFramesUntil(() => form.Commands.ShownIndices.Count > 0 && form.Families.ShownIndices.Count == 5));
        UIFrame();
        return form;
    }

    // Toasts may stand several at once, so they are found among the open forms rather than by id.
    List<string> ToastTexts()
    {
        // A local function, so each frame's check looks at the open forms anew. The method fails
        // when no toast appears, which means it cannot be used to show that there is none.
        IEnumerable<ToastUIForm> open() => UI.Forms.Where(f => f.UIState == UIState.Open).Select(f => f.UIFormLogic).OfType<ToastUIForm>();
        Assert.True(UIFramesUntil(() => open().Any()), "no toast opened");
        return open().Select(t => t.Text!.Text).ToList();
    }

    /// <summary>
    /// Returns the rows in index order whatever order ShownIndices has, so callers can compare them
    /// with an expected sequence. Rows that are not shown are left out.
    /// </summary>
    static List<T> Items<T>(ListBox list) where T : UIItemLogic =>
        list.ShownIndices.Order().Select(i => (T)list.GetItem(i)!).ToList();

    [Fact]
    public void The_console_opens_on_every_command_in_value_order_and_each_tab_shows_its_family_with_its_repeats()
    {
        var form = OpenConsole();
        var tabs = Items<GMTitleUIItem>(form.Families);
        Assert.Equal(["所有", "条件相关", "局内相关", "道具相关", "广告相关"], tabs.Select(t => t.GetComponentInChildren<TextLabel>()!.Text));
        Assert.Equal([true, false, false, false, false], tabs.Select(t => t.Chosen));
        var all = Items<GMBtnUIItem>(form.Commands);
        // The 15 rows are the enum's values in order, each once, with none of the repeats that the
        // single tabs have.
        Assert.Equal(15, all.Count);
        Assert.Equal(Enum.GetValues<Btn>().Order(), all.Select(b => b.Command));
        Assert.Equal("增加杀敌数量", all[0].GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal("设置连续失败次数", all[^1].GetComponentInChildren<TextLabel>()!.Text);

        // The families hold 4, 5, 6 and 3 rows, 18 in all. JumpWave, HomeInvincible and AddProp
        // each stand twice in their family, which leaves the 15 different commands of the first
        // tab.
        var expected = new Dictionary<BtnType, Btn[]>
        {
            [BtnType.Condition] = [Btn.AddKillMonster, Btn.AddDissolve, Btn.SetMaxWave, Btn.SetContinueFaile],
            [BtnType.Battle] = [Btn.SpawnEntity, Btn.JumpWave, Btn.HomeInvincible, Btn.JumpWave, Btn.HomeInvincible],
            [BtnType.Prop] = [Btn.AddProp, Btn.AddTreasure, Btn.ClearAllTreasure, Btn.AddProp, Btn.AddAllTreasure, Btn.AllTreasureMaxLevel],
            [BtnType.Advert] = [Btn.RewardedAdvert, Btn.InterstitialAdvert, Btn.BannerAdvert],
        };
        foreach (var (type, commands) in expected)
        {
            // Each tab's row count differs from the one shown before it (15, then 4, 5, 6 and 3),
            // so waiting for the count cannot be satisfied by the previous tab's rows.
            tabs[(int)type].GetComponentInChildren<Button>()!.OnClick.Invoke();
            Assert.True(UIFramesUntil(() => form.Commands.ShownIndices.Count == commands.Length));
            UIFrame();
            Assert.Equal(commands, Items<GMBtnUIItem>(form.Commands).Select(b => b.Command));
            // Compares the whole row of tabs, so the tab chosen before must have been released as
            // well.
            Assert.Equal(Enum.GetValues<BtnType>().Select(t => t == type), Items<GMTitleUIItem>(form.Families).Select(t => t.Chosen));
        }

        // Opening again starts on every command.
        form.CloseSelf();
        UIFrame();
        // The form was closed on the advert tab, so finding All chosen shows that opening resets
        // the choice.
        form = OpenConsole();
        Assert.Equal(BtnType.All, form.CurType);
        Assert.Equal(15, form.Commands.Count);
    }

    // What a case reads back after its command.
    static readonly Dictionary<string, Func<string>> Probes = new()
    {
        ["kills"] = () => Data.GetKillMonsterNumber().ToString(CultureInfo.InvariantCulture),
        ["treasure101"] = () => Data.TryGetTreasure((Treasure)101, out var t) ? t.Lv.ToString(CultureInfo.InvariantCulture) : "none",
        ["treasures"] = () => Data.GetAllTreasure().Count.ToString(CultureInfo.InvariantCulture),
        ["coins"] = () => Data.TryGetPropCount(PropEnum.Prop_1, out var v) ? v.IValue.ToString(CultureInfo.InvariantCulture) : "none",
        ["ads"] = () => Data.TryGetPropCount(PropEnum.Prop_4, out var v) ? v.IValue.ToString(CultureInfo.InvariantCulture) : "none",
        ["maxWave"] = () => Data.GetMaxWave().ToString(CultureInfo.InvariantCulture),
        ["continueFaile"] = () => LaunchComponent.Setting.GetInt(ECSBridgeManager.ContinueFaileKey, 0).ToString(CultureInfo.InvariantCulture),
        ["notEnd"] = () => ECSBridgeManager.Instance.NotEnd ? "on" : "off",
    };

    /// <summary>
    /// Each row names its probe by key, and the probe is read after the command has run. Refused
    /// rows expect the untouched value, such as 0 or "none". Accepted input may have spaces around
    /// it (" 7 " counts as 7), a prop may be given by number or by name, a blank treasure level
    /// means 1 and a blank wave means 0. Wave 999 is cut to 31, the end of the wave table.
    /// </summary>
    public static TheoryData<Btn, string[], string, string, string> Commands => new()
    {
        // command, typed values, toast, what is read back, what it reads
        { Btn.AddKillMonster, ["25"], "25", "kills", "25" },
        { Btn.AddKillMonster, [" 7 "], "7", "kills", "7" },
        { Btn.AddKillMonster, ["abc"], GMUIForm.NumberWrong, "kills", "0" },
        { Btn.AddKillMonster, [""], GMUIForm.NumberWrong, "kills", "0" },
        { Btn.AddKillMonster, ["-3"], GMUIForm.NumberWrong, "kills", "0" },
        { Btn.AddKillMonster, ["2.5"], GMUIForm.NumberWrong, "kills", "0" },
        { Btn.AddKillMonster, ["99999999999"], GMUIForm.NumberWrong, "kills", "0" },
        { Btn.AddTreasure, ["101", ""], "宝物:101, 增加了:1级", "treasure101", "1" },
        { Btn.AddTreasure, ["101", "3"], "宝物:101, 增加了:3级", "treasure101", "3" },
        { Btn.AddTreasure, ["abc", ""], GMUIForm.IdWrong, "treasure101", "none" },
        { Btn.AddTreasure, ["0", "2"], GMUIForm.IdWrong, "treasures", "0" },
        { Btn.AddTreasure, ["999", ""], GMUIForm.IdWrong, "treasures", "0" },
        { Btn.AddTreasure, ["101", "x"], GMUIForm.NumberWrong, "treasure101", "none" },
        { Btn.AddTreasure, ["101", "-1"], GMUIForm.NumberWrong, "treasure101", "none" },
        { Btn.AddProp, ["1", "50"], "增加道具1, 增加数量50, 当前道具数量:50", "coins", "50" },
        { Btn.AddProp, ["Prop_4", "2"], "增加道具Prop_4, 增加数量2, 当前道具数量:2", "ads", "2" },
        { Btn.AddProp, ["9", "5"], GMUIForm.IdWrong, "coins", "none" },
        { Btn.AddProp, ["0", "5"], GMUIForm.IdWrong, "coins", "none" },
        { Btn.AddProp, ["coins", "5"], GMUIForm.IdWrong, "coins", "none" },
        { Btn.AddProp, ["1", "-5"], GMUIForm.NumberWrong, "coins", "none" },
        { Btn.AddProp, ["1", ""], GMUIForm.NumberWrong, "coins", "none" },
        { Btn.SetMaxWave, ["3", ""], "设置波次成功，当前波次:3", "maxWave", "3" },
        { Btn.SetMaxWave, ["", ""], "设置波次成功，当前波次:0", "maxWave", "0" },
        { Btn.SetMaxWave, ["999", "0"], "设置波次成功，当前波次:31", "maxWave", "31" },
        { Btn.SetMaxWave, ["-5", ""], GMUIForm.NumberWrong, "maxWave", "0" },
        { Btn.SetMaxWave, ["3", "x"], GMUIForm.NumberWrong, "maxWave", "0" },
        { Btn.SetContinueFaile, ["4"], "当前连续失败次数:4", "continueFaile", "4" },
        { Btn.SetContinueFaile, ["four"], GMUIForm.NumberWrong, "continueFaile", "0" },
        { Btn.AddDissolve, [], GMUIForm.NoDissolveCounter, "kills", "0" },
        // the battle's commands outside a battle
        { Btn.HomeInvincible, [], GMUIForm.NotInBattle, "notEnd", "off" },
        { Btn.JumpWave, ["3"], GMUIForm.NotInBattle, "maxWave", "0" },
        { Btn.SpawnEntity, ["10701", "5", "1", "1"], GMUIForm.NotInBattle, "kills", "0" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void A_command_acts_on_accepted_values_refuses_any_other_with_a_toast_and_saves_only_what_it_changed(
        Btn command, string[] typed, string toast, string probe, string after)
    {
        // Without this check a save left over from start-up would make the check for a pending
        // save below pass by itself.
        Assert.False(GameSaves.Pending);
        // Apply is called without opening the console, because closing that form writes the save
        // file and would blur what the command itself did.
        var reply = GMUIForm.Apply(command, typed);
        Assert.Equal(toast, reply?.Text);
        Assert.Equal(after, Probes[probe]());
        // Every command that changed progress saved it; a refused one, or one with nothing to do, saved nothing.
        string[] nothingDone = [GMUIForm.IdWrong, GMUIForm.NumberWrong, GMUIForm.NotInBattle, GMUIForm.NoDissolveCounter];
        // Whatever reply is not one of the four refusals must leave a save pending. That includes
        // SetMaxWave with blank values: the wave reads 0 afterwards, as in the refused rows, but
        // the command was accepted.
        Assert.Equal(!nothingDone.Contains(toast), GameSaves.Pending);
        // The full list is compared, so a command that showed its toast twice would fail.
        Assert.Equal([toast], ToastTexts());
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The second typed value decides whether the wave may fall. From 5, "2" with "1" stays at 5
    /// and "8" with "1" rises to 8, while "2" with "0" or a blank goes down to 2. "40" with "1"
    /// would raise it past the table and stops at 31.
    /// </summary>
    [Theory]
    // max wave before, typed values, max wave after
    [InlineData(5, new[] { "2", "1" }, 5)]
    [InlineData(5, new[] { "8", "1" }, 8)]
    [InlineData(5, new[] { "2", "0" }, 2)]
    [InlineData(5, new[] { "2", "" }, 2)]
    [InlineData(5, new[] { "40", "1" }, 31)]
    public void Setting_the_max_wave_forces_or_only_raises_and_stays_within_the_wave_table(int before, string[] typed, int after)
    {
        // The starting wave is written straight to the data, so the command under test runs just
        // once.
        Data.SetMaxWave(before, true);
        GMUIForm.Apply(Btn.SetMaxWave, typed);
        Assert.Equal(after, Data.GetMaxWave());
    }

    [Fact]
    public void The_treasure_commands_give_every_treasure_of_the_table_fill_them_to_their_maximum_and_clear_them()
    {
        // The expected treasures come from the table itself, so the test follows the table when
        // rows are added or removed.
        var table = Exl.TB.TbTreasureConfig.DataList;
        Assert.Equal("增加所有宝物成功", GMUIForm.Apply(Btn.AddAllTreasure, [])?.Text);
        // The test starts without treasures, so one grant leaves each at exactly level 1.
        Assert.All(table, row => Assert.True(Data.TryGetTreasure((Treasure)row.Id, out var t) && t.Lv == 1));

        Assert.Equal("所有宝物已满级", GMUIForm.Apply(Btn.AllTreasureMaxLevel, [])?.Text);
        // The maximum differs by row. A missing treasure reads as -1, so it shows up as a wrong
        // level rather than passing unseen.
        Assert.All(table, row => Assert.Equal(row.TreasureMaxLevel, Data.TryGetTreasure((Treasure)row.Id, out var t) ? t.Lv : -1));

        Assert.Equal("清除所有宝物成功", GMUIForm.Apply(Btn.ClearAllTreasure, [])?.Text);
        Assert.Empty(Data.GetAllTreasure());
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The null toasts are expected: playing a rewarded or interstitial advert gives no reply,
    /// while the banner reports whether it was opened or closed.
    /// </summary>
    [Theory]
    // command, pressed how often, the host's calls after start-up, the last toast
    [InlineData(Btn.RewardedAdvert, 1, "CreateRewardedAd,PlayRewardedAd", null)]
    [InlineData(Btn.InterstitialAdvert, 1, "CreateInterstitialAd,PlayInterstitialAd", null)]
    [InlineData(Btn.BannerAdvert, 1, "CreateBannerAd(0,50)", "打开Banner")]
    [InlineData(Btn.BannerAdvert, 2, "CreateBannerAd(0,50),HideBannerAd", "关闭Banner")]
    public void The_advert_commands_load_and_play_their_advert_and_the_banner_command_toggles_the_banner(
        Btn command, int presses, string calls, string? toast)
    {
        var host = new TileLegion.TestKit.ScriptedHost();
        SdkBridge.Host = host;
        // Touching the instance makes the bridge start up on the scripted host. The calls from
        // that start are then cleared, so the list holds the command's calls alone.
        _ = SdkBridge.Instance;
        host.Calls.Clear();
        GMUIForm.Reply? reply = null;
        // Just the last reply is kept, so two banner presses are judged by the closing message.
        for (int i = 0; i < presses; i++) reply = GMUIForm.Apply(command, []);
        Assert.Equal(calls, string.Join(",", host.Calls));
        Assert.Equal(toast, reply?.Text);
        // A banner stands after a single banner press. The second press hides it, and the other
        // adverts do not bring one up.
        Assert.Equal(presses == 1 && command == Btn.BannerAdvert, SdkBridge.Instance.HasBanner);
        // An advert played from the console has no reward waiting: the host's answer finds nothing to pay.
        if (command == Btn.RewardedAdvert) host.Answer("success");
        Assert.False(SdkBridge.Instance.AdvertPending);
    }

    [Fact]
    public void A_command_button_asks_for_its_values_and_acts_on_the_typed_ones_when_they_are_confirmed()
    {
        var form = OpenConsole();
        var button = Items<GMBtnUIItem>(form.Commands).First(b => b.Command == Btn.AddTreasure);
        button.Button.OnClick.Invoke();
        var input = OpenedForm<UserInputUIForm>(UIFormId.UserInputUIForm);
        // AddTreasure asks for two values, so the form is ready once it holds two rows.
        Assert.True(UIFramesUntil(() => input.Items.Count == 2));
        Assert.Equal(["请输入宝物ID", "请输入宝物增加等级 (默认1级)"], input.Items.Select(i => i.GetComponentInChildren<RichTextLabel>()!.Text));
        // The second row stays blank on purpose, so that the default of one level is what gets
        // applied.
        input.Items[0].Input.Text = "102";
        input.GetComponentsInChildren<Button>(true).First(b => b.Name == "Done").OnClick.Invoke();

        Assert.Equal(["宝物:102, 增加了:1级"], ToastTexts());
        Assert.True(Data.TryGetTreasure((Treasure)102, out var treasure) && treasure.Lv == 1);

        // A battle command outside a battle is refused at its button, before anything is typed.
        Items<GMBtnUIItem>(form.Commands).First(b => b.Command == Btn.SpawnEntity).Button.OnClick.Invoke();
        // The toast of the treasure command may still be open, so the wait looks for the refusal
        // among the toasts instead of expecting it alone.
        Assert.True(UIFramesUntil(() => ToastTexts().Contains(GMUIForm.NotInBattle)));
        Assert.False(UIUtil.IsOpen(UIFormId.UserInputUIForm));
    }

    /// <summary>
    /// Built from the enum and its prompts, so a new command that asks for values is covered
    /// without a change here. Commands without prompts have no rows to measure.
    /// </summary>
    public static TheoryData<Btn> CommandsWithValues => new(Enum.GetValues<Btn>().Where(b => GMUIForm.Prompts(b).Length > 0));

    [Theory]
    [MemberData(nameof(CommandsWithValues))]
    public void The_input_form_holds_every_value_a_command_asks_for_inside_its_panel(Btn command)
    {
        // The input form is opened directly rather than by the command's button, because outside a
        // battle the button refuses battle commands before the form appears. The callback does
        // nothing, as the layout alone is checked.
        UIUtil.ShowInputField(_ => { }, GMUIForm.Prompts(command));
        var input = OpenedForm<UserInputUIForm>(UIFormId.UserInputUIForm);
        Assert.True(UIFramesUntil(() => input.Items.Count == GMUIForm.Prompts(command).Length));
        var panelRect = (RectTransform)input.Transform.Find("Panel")!;
        // The rows' layout group places them when the frame is drawn; this window draws nothing, so it is asked now.
        LayoutRebuilder.RebuildNow((RectTransform)panelRect.Find("_content")!);
        var panel = WorldRect(panelRect);
        var done = WorldRect((RectTransform)input.GetComponentsInChildren<Button>(true).First(b => b.Name == "Done").Transform);
        foreach (var row in input.Items)
        {
            var r = WorldRect(row.RectTransform!);
            // Y grows upwards, so a row must lie between the panel's edges and entirely above the
            // top of the done button. With a panel from 100 to 900 and a button top at 200, a row
            // from 250 to 300 passes, but one from 180 to 240 fails because its bottom is not
            // above 200.
            Assert.True(r.Bottom >= panel.Bottom && r.Top <= panel.Top && r.Bottom > done.Top, $"row {r} outside {panel} or over the done button {done}");
        }
    }

    /// <summary>
    /// Corner 0 is the bottom left and corner 2 the top right, so their Y values give the vertical
    /// extent. This holds for rectangles that are not rotated.
    /// </summary>
    static (float Bottom, float Top) WorldRect(RectTransform rect)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(c);
        return (c[0].Y, c[2].Y);
    }

    [Fact]
    public void Closing_the_console_writes_the_save_file()
    {
        // Start-up may already have written the file. Deleting it first means that its return can
        // be put down to closing the console, and the check in between shows that opening does not
        // write it.
        File.Delete(SavePath);
        var form = OpenConsole();
        Assert.False(File.Exists(SavePath));
        form.CloseSelf();
        UIFrame();
        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void Without_the_developer_flag_the_console_refuses_to_open_and_no_door_leads_to_it()
    {
        // The constructor switched the flag on, so it is turned off before the three door switches
        // are read.
        DeveloperMode.Enabled = false;
        File.Delete(SavePath);
        Assert.False(MainMenuUIForm.DeveloperConsoleButton);
        Assert.False(Native.UI.GameUIForm.DeveloperTestToggle);
        Assert.False(RichText.DeveloperHooks);

        LaunchComponent.UI.OpenUIForm(UIFormId.GMUIForm, null);
        // A refused form never reaches the open state, so the warning from OnOpen is the sign that
        // the attempt has been made. Checking earlier would pass merely because the form was still
        // loading.
        Assert.True(UIFramesUntil(() => Warnings.Any(w => w.StartsWith("[GMUIForm.OnOpen]"))));
        UIFrame();
        Assert.False(UIUtil.IsOpen(UIFormId.GMUIForm));
        // Closing an accepted console writes the save file; a refused one must not.
        Assert.False(File.Exists(SavePath));

        LaunchComponent.UI.OpenUIForm(UIFormId.MainMenuUIForm, null);
        var menu = OpenedForm<MainMenuUIForm>(UIFormId.MainMenuUIForm);
        Assert.False(menu.GetComponentsInChildren<Button>(true).First(b => b.Name == "Console").GameObject.ActiveSelf);
    }

    void OpenRefusedConsole()
    {
        // Warnings pile up over the test, so the helper waits for their count to rise. Looking for
        // one such warning would pass at once on the second refusal.
        int refusals = Warnings.Count(w => w.StartsWith("[GMUIForm.OnOpen]"));
        LaunchComponent.UI.OpenUIForm(UIFormId.GMUIForm, null);
        Assert.True(UIFramesUntil(() => Warnings.Count(w => w.StartsWith("[GMUIForm.OnOpen]")) > refusals));
        UIFrame();
        Assert.False(UIUtil.IsOpen(UIFormId.GMUIForm));
    }

    [Fact]
    public void A_refused_console_leaves_the_screens_as_they_were_on_its_first_opening_and_on_a_later_one()
    {
        LaunchComponent.UI.OpenUIForm(UIFormId.MainMenuUIForm, null);
        var menu = OpenedForm<MainMenuUIForm>(UIFormId.MainMenuUIForm);
        // The menu was opened with the flag still on, and the flag goes off just for the refusal.
        DeveloperMode.Enabled = false;
        OpenRefusedConsole();
        // the menu is still the screen on top: nothing covers it, and it is still shown
        Assert.False(menu.Cover);
        Assert.True(menu.GameObject.ActiveSelf);

        // the console opened and closed once, then the settings over the menu, then the console refused again
        DeveloperMode.Enabled = true;
        // Opening and closing it once makes the later refusal fall on a form that has been used
        // before, a different case from the very first opening above.
        OpenConsole().CloseSelf();
        UIFrame();
        LaunchComponent.UI.OpenUIForm(UIFormId.SettingUIForm, null);
        var settings = OpenedForm<SettingUIForm>(UIFormId.SettingUIForm);
        Assert.True(menu.Cover);
        DeveloperMode.Enabled = false;
        OpenRefusedConsole();
        // The settings must still be the top screen with the menu covered beneath them. A refusal
        // that uncovered the wrong form would change one of these two.
        Assert.True(menu.Cover);
        Assert.False(settings.Cover);
    }

    [Fact]
    public void With_the_developer_flag_the_menu_shows_the_console_button_and_it_opens_the_console()
    {
        Assert.True(MainMenuUIForm.DeveloperConsoleButton && Native.UI.GameUIForm.DeveloperTestToggle && RichText.DeveloperHooks);
        LaunchComponent.UI.OpenUIForm(UIFormId.MainMenuUIForm, null);
        var menu = OpenedForm<MainMenuUIForm>(UIFormId.MainMenuUIForm);
        var button = menu.GetComponentsInChildren<Button>(true).First(b => b.Name == "Console");
        Assert.True(button.GameObject.ActiveSelf);
        button.OnClick.Invoke();
        // The call serves as the check: the returned form is not needed, just that the button
        // brought the console up.
        OpenedForm<GMUIForm>(UIFormId.GMUIForm);
    }
}
