using System.Globalization;
using System.Numerics;
using cfg;
using cfg.treasureConfig;
using Native;
using Native.Procedure.CustomProcedure;
using Native.UI;
using TileLegion.Engine.Core;
using TileLegion.Engine.Host;
using TileLegion.Engine.UI;
using TileLegion.TestKit;
using Xunit;
using Xunit.Abstractions;

namespace TileLegion.Game.Tests.PlayThrough;

/// <summary>
/// The game played as a new player plays it, from an empty data folder, with every press at the pressed widget's place
/// on the screen; then a second start over the same folder finds everything as it was left. The tutorial is followed
/// wherever its overlay's hole leads, however many steps its data has. Frames of each stage land in "play-through" next
/// to the test binaries.
/// </summary>
public sealed class NewPlayerPlayThroughTests : FrameworkTest
{
    // Battles run at this many times the game's speed: the clock, the waves and the soldiers all go by the time scale.
    const float BattleSpeed = 6f;

    readonly ITestOutputHelper _output;
    readonly string _frames = Path.Combine(AppContext.BaseDirectory, "play-through");
    TestHost _host = null!;
    DesktopHost _desktop = null!;
    int _shot;

    public NewPlayerPlayThroughTests(ITestOutputHelper output) : base(initEvents: false)
    {
        _output = output;
        if (Directory.Exists(_frames)) Directory.Delete(_frames, true);
        // The translation registry lives as long as the process: a fresh one listens to this game's event manager.
        Single<ConfigManager>.ResetInstance();
    }

    static bool Open(UIFormId id) => LaunchComponent.UI.GetUIForm(id) is { } f && f.UIForm.UIState == UIState.Open;

    static T Form<T>(UIFormId id) where T : UIFormLogic => LaunchComponent.UI.GetUIForm<T>(id)!;

    static GameDataManagerData Data => GameDataManager.Instance.Data;

    static Vector2 Centre(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    static Button ButtonNamed(Component owner, string name) =>
        owner.GetComponentsInChildren<Button>(false).FirstOrDefault(b => b.Name == name)
        ?? throw new Xunit.Sdk.XunitException($"{owner.GameObject.Name} shows no button {name}");

    /// <summary>Presses a widget where it is on the screen; it must be the top-most thing there, as the player sees it.</summary>
    void Press(Component widget)
    {
        var at = Centre((RectTransform)widget.Transform);
        var top = UiSystem.Raycast(at);
        Assert.True(top is { } hit && (hit.GameObject == widget.GameObject || hit.GameObject.Transform.IsChildOf(widget.Transform)),
            $"{widget.GameObject.Name} at {at} is covered by {(top is { } t ? t.GameObject.Name : "nothing")}");
        _host.Click(at);
    }

    void Press(UIFormLogic form, string button) => Press(ButtonNamed(form, button));

    static bool OnTop(Component widget) =>
        UiSystem.Raycast(Centre((RectTransform)widget.Transform)) is { } hit
        && (hit.GameObject == widget.GameObject || hit.GameObject.Transform.IsChildOf(widget.Transform));

    /// <summary>A finger's slow drag upward from the middle of <paramref name="area"/>, then let go.</summary>
    void DragUp(RectTransform area, float by)
    {
        var from = Centre(area);
        _host.Scripted.MovePointer(from);
        _host.Step();
        _host.Scripted.PointerDown();
        _host.Step();
        for (int i = 1; i <= 12; i++)
        {
            _host.Scripted.MovePointer(from + new Vector2(0, by * i / 12));
            _host.Step();
        }
        _host.Scripted.PointerUp();
        _host.Step(30);
    }

    /// <summary>Presses a full-screen widget (a pop-up's backdrop) at the first place where nothing covers it.</summary>
    void PressUncovered(Component widget)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)widget.Transform).GetWorldCorners(c);
        for (float y = c[2].Y - 20; y > c[0].Y; y -= 40)
            for (float x = c[0].X + 20; x < c[2].X; x += 40)
                // the banner is the host's own view over the game: a press there never reaches the game
                if (!_desktop.BannerArea.Contains(new Vector2(x, y)) && UiSystem.Raycast(new Vector2(x, y)) is { } hit && hit.GameObject == widget.GameObject)
                {
                    _host.Click(new Vector2(x, y));
                    return;
                }
        Assert.Fail($"{widget.GameObject.Name} is covered everywhere");
    }

    void CloseTheRewards(string what)
    {
        PressUncovered(ButtonNamed(Form<GetRewardUIForm>(UIFormId.GetRewardUIForm), "Background"));
        Until(what + " closes", () => !Open(UIFormId.GetRewardUIForm));
    }

    void Until(string what, Func<bool> condition, int frames = 600) => Assert.True(_host.StepUntil(condition, frames), what);

    /// <summary>Draws the current frame into the frames folder under a numbered name.</summary>
    void Shot(string name)
    {
        bool drawing = _host.Drawing;
        _host.Drawing = true;
        _host.Step();
        _host.Drawing = drawing;
        var path = Path.Combine(_frames, $"{++_shot:D2}-{name}.png");
        _host.Capture().SavePng(path);
    }

    [GLFact]
    public void A_new_player_plays_the_first_day_and_a_second_start_finds_it_all_saved() => GlThread.Run(() =>
    {
        _desktop = new DesktopHost(CultureInfo.GetCultureInfo("es-ES"));
        SdkBridge.Host = _desktop;
        using (_host = new TestHost(render: true))
        {
            FirstStart();
            Tutorial();
            WinTheFirstBattle();
            // the tutorial may take the first bonus itself (paid without an advert); then the second battle's is watched
            if (Open(UIFormId.GameEndUIForm) && Form<GameEndUIForm>(UIFormId.GameEndUIForm).BonusShown) BonusThroughTheAdvert();
            ToTheMenu();
            Shot("menu-after-battle");
            foreach (var stage in new Action[] { DeployAHero, ClaimTheIdleReward, StudyATalent, OpenAShopBox, LookAtTheRaisedTreasure, ChangeTheSettings })
            {
                ToTheMenu();
                stage();
            }
            LoseTheSecondBattleByLeaving();
            Assert.True(_advertWatched, "no game-end bonus was watched as an advert");
            _saved = SavedGame.Read();
        }
        ResetProcessState();
        Single<ConfigManager>.ResetInstance();
        SdkBridge.Host = _desktop = new DesktopHost(CultureInfo.GetCultureInfo("es-ES"));
        using (_host = new TestHost(render: true))
            SecondStart();
        Assert.DoesNotContain(Errors, e => true);
    });

    void FirstStart()
    {
        _host.LoadScene("Assets/Scenes/Launch.scene");
        Until("the loading screen shows", () => Open(UIFormId.ProgressUIForm), 6000);
        _host.Step(5);
        Shot("loading");
        Until("start-up reaches the main menu", () => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain && Open(UIFormId.MainMenuUIForm), 6000);
        // the device's language on the first start, kept from then on
        Assert.Equal(LanguageType.ES, ConfigManager.Instance.CurrentLanguageType);
        Assert.Equal((int)LanguageType.ES, LaunchComponent.Setting.GetInt("Language", 0));
        Assert.False(LaunchComponent.Setting.GetBool("AutoSetLanguage", true));
    }

    static GuideUIForm Guide => Form<GuideUIForm>(UIFormId.GuideUIForm);

    void Tutorial()
    {
        Until("the tutorial's first step shows", () => Guide.GuideEnable);
        var first = GameGuideManager.Instance.CurrentGuide!;
        Assert.Equal((GuideId.NewPlayer, 0), (first.GuideID, first.Step));
        // a press beside the hole does nothing: the overlay's catcher keeps it from the menu too
        _host.Click(new Vector2(40, 40));
        Assert.Equal(0, first.Step);
        Assert.True(Open(UIFormId.MainMenuUIForm));
        FollowTheTutorial();
        Until("the battle opens", () => Open(UIFormId.GameUIForm), 3000);
        FollowTheTutorial();
        // the first swap ends the battle's part of the tutorial (and the whole of it where it ends there)
        Assert.Equal(1, LaunchComponent.Setting.GetInt("Guide_Disslove", 0));
    }

    readonly BoardPlayer _tutorialPlayer = new();
    int _tutorialSteps;

    /// <summary>
    /// Plays the tutorial's steps as long as it shows one: presses what its hole shows, or makes a swap when the hole is
    /// the board. It returns when no step shows, or when the next one waits for a screen the play has not reached yet.
    /// </summary>
    void FollowTheTutorial()
    {
        for (int steps = 0; steps < 20; steps++)
        {
            // a few frames, not the host's long floor of real time: a step that is not shown by then waits for another screen
            for (int frame = 0; frame < 30 && !Guide.GuideEnable; frame++) _host.Step();
            if (!Guide.GuideEnable || GameGuideManager.Instance.CurrentGuide is not { Target: { } target } step) return;
            int at = step.Step;
            _host.Step(40);
            Shot($"tutorial-step-{at}");
            bool board = Open(UIFormId.GameUIForm) && Board.GetItem(GameBoard.Key(0)) is { } tile && tile.Transform.IsChildOf(target);
            if (board)
            {
                Until("the board settles under the tutorial's hole", () => BoardPlayer.Ready(Board));
                Assert.True(_tutorialPlayer.Drag(_host, Board), "the board offered no swap for the tutorial");
            }
            else _host.Click(Centre(target));
            Until($"the tutorial moves on from step {at}", () => GameGuideManager.Instance.CurrentGuide is not { } now || now.Step != at);
            _tutorialSteps++;
        }
        Assert.Fail("the tutorial kept showing steps");
    }

    static GameUIForm Board => Form<GameUIForm>(UIFormId.GameUIForm);

    void WinTheFirstBattle()
    {
        var player = new BoardPlayer();
        // the tutorial's speed step may have set x2 already
        if (Board.TimeScale != 2) Press(Board.Transform.Find("Row/TimeScale/Button")!.GetComponent<Button>()!);
        Assert.Equal(2, Board.TimeScale);
        Time.TimeScale = BattleSpeed;
        int frames = 0;
        bool shown = false;
        // the frames between the captured ones need not be drawn
        _host.Drawing = false;
        // the tutorial may carry the play on from the battle to its end screen and beyond
        while (Open(UIFormId.GameUIForm) && !Open(UIFormId.GameEndUIForm))
        {
            Assert.True(++frames < 20000, $"the first wave never ended (wave {ECSBridgeManager.Instance.GetCurrentWave()}, battle time {Data.GetGameTime()})");
            if (Guide.GuideEnable)
            {
                _host.Drawing = true;
                FollowTheTutorial();
                _host.Drawing = false;
            }
            else if (!player.Drag(_host, Board)) _host.Step();
            if (!shown && ECSBridgeManager.Instance.GetCurrentProgress() > 0.5f)
            {
                shown = true;
                Shot("battle");
            }
        }
        _host.Drawing = true;
        _output.WriteLine($"first battle: {player.Swaps} swaps, {frames} turns");
        if (Open(UIFormId.GameEndUIForm))
        {
            _host.Step(60);
            Shot("battle-won");
            Assert.True(Data.CheckGameWin());
        }
        // the won wave is the player's for good
        Assert.Equal(1, Data.GetMaxWave());
        // where the tutorial goes on past the battle, its steps on the game-end screen and after come first
        FollowTheTutorial();
        _output.WriteLine($"tutorial: {_tutorialSteps} steps followed");
        Assert.True(GameGuideManager.Instance.Data.CheckGuideComplete(GuideId.NewPlayer), "the tutorial is not over after the first battle");
    }

    /// <summary>Closes the screens a stage (or the tutorial) left open over the menu with their own back buttons.</summary>
    void ToTheMenu()
    {
        foreach (var id in new[] { UIFormId.SoldierUIForm, UIFormId.TreasureUIForm, UIFormId.TalentUIForm, UIFormId.ShopUIForm })
            if (Open(id)) BackToTheMenu(LaunchComponent.UI.GetUIForm<UIFormLogic>(id)!);
        if (Open(UIFormId.GameEndUIForm))
        {
            Press(Form<GameEndUIForm>(UIFormId.GameEndUIForm), "Back");
            Until("the menu opens after the battle", () => Open(UIFormId.MainMenuUIForm) && LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain);
            _host.Step(40);
        }
        Assert.True(Open(UIFormId.MainMenuUIForm) && LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain, "the play is not back on the menu");
    }

    static MainMenuUIForm Menu => Form<MainMenuUIForm>(UIFormId.MainMenuUIForm);

    void BackToTheMenu(UIFormLogic form)
    {
        Press(form, "Back");
        Until($"{form.Name} closes onto the menu", () => !Open(form.UIForm.Config is { } c ? (UIFormId)c.Id : UIFormId.MainMenuUIForm) || Open(UIFormId.MainMenuUIForm));
        _host.Step(20);
    }

    static int LevelOf(TreasureConfig t) => Data.TryGetTreasure((Treasure)t.Id, out var owned) ? owned.Lv : 0;

    static int TreasureLevels() => Exl.TB.TbTreasureConfig.DataList.Sum(LevelOf);

    TreasureConfig? _raised;

    int _treasuresBeforeBonus;

    void BonusThroughTheAdvert()
    {
        var end = Form<GameEndUIForm>(UIFormId.GameEndUIForm);
        _treasuresBeforeBonus = TreasureLevels();
        Press(end, "Bonus");
        Until("the simulated advert shows", () => _desktop.Showing == SimulatedAdvertKind.Rewarded);
        _host.Step(30);
        Shot("advert-countdown");
        // pressed before the countdown ends, Claim does nothing
        _host.Click(_desktop.FinishButton.Center);
        Assert.Equal(SimulatedAdvertKind.Rewarded, _desktop.Showing);
        Until("the countdown ends", () => _desktop.CanFinish, 1200);
        Shot("advert-claim");
        _host.Click(_desktop.FinishButton.Center);
        Until("the bonus treasures show", () => Open(UIFormId.GetRewardUIForm));
        _host.Step(60);
        Shot("advert-bonus");
        Assert.True(TreasureLevels() > _treasuresBeforeBonus, "the bonus raised no treasure");
        CloseTheRewards("the bonus");
        Assert.False(end.BonusShown);
        _advertWatched = true;
    }

    bool _advertWatched;

    int _deployed;

    void DeployAHero()
    {
        Press(Menu, "Soldier");
        Until("the heroes open", () => Open(UIFormId.SoldierUIForm));
        _host.Step(30);
        var heroes = Form<SoldierUIForm>(UIFormId.SoldierUIForm);
        SoldierHeroUIItem? pick = null;
        foreach (var tab in heroes.Tabs)
        {
            Press(tab.SelectButton);
            _host.Step(10);
            pick = Cards(heroes).FirstOrDefault(c => !c.Locked && !c.Deployed);
            if (pick != null) break;
        }
        // a new player may own one hero a profession: deploying the shown one again is the same press
        pick ??= Cards(heroes).First(c => !c.Locked);
        Press(pick.ChooseButton);
        _host.Step(10);
        _deployed = pick.SoldierData!.EntityId;
        Press(heroes, "Deploy");
        _host.Step(20);
        Shot("hero-deployed");
        Assert.Contains(_deployed, Data.GetDeploySoldier());
        BackToTheMenu(heroes);
    }

    static List<SoldierHeroUIItem> Cards(SoldierUIForm heroes) =>
        Enumerable.Range(0, heroes.Cards.Count).Select(i => heroes.Cards.GetItem(i)).OfType<SoldierHeroUIItem>().ToList();

    void LookAtTheRaisedTreasure()
    {
        Press(Menu, "Treasure");
        Until("the treasures open", () => Open(UIFormId.TreasureUIForm));
        _host.Step(30);
        var treasures = Form<TreasureUIForm>(UIFormId.TreasureUIForm);
        var raised = _raised!;
        if (raised.Type != treasures.CurrentType) Press(treasures, raised.Type == TreasureType.Skill ? "TabSkill" : "TabBuff");
        _host.Step(10);
        // the bag shows a screenful at a time: drag it up as a player would until the treasure is in view
        TreasureUIItem? Shown() => Enumerable.Range(0, treasures.Bag.Count).Select(i => treasures.Bag.GetItem(i)).OfType<TreasureUIItem>()
            .FirstOrDefault(i => i.Config == raised && OnTop(ButtonNamed(i, "Self")));
        for (int drags = 0; Shown() == null && drags < 12; drags++) DragUp((RectTransform)treasures.Bag.Transform, 240);
        var item = Shown() ?? throw new Xunit.Sdk.XunitException($"treasure {raised.Id} is not in its bag");
        Press(ButtonNamed(item, "Self"));
        _host.Step(10);
        Assert.Equal(raised.Id, treasures.SelectTreasureId);
        Shot("treasure-raised");
        BackToTheMenu(treasures);
    }

    long _clockAhead;

    void ClaimTheIdleReward()
    {
        // the player leaves the game in the background for eight hours and comes back to it
        TileLegion.Engine.Platform.Application.SetFocused(false);
        _host.Step(5);
        _clockAhead = GameClock.UnixSeconds + 8 * 3600;
        GameClock.Now = () => _clockAhead;
        TileLegion.Engine.Platform.Application.SetFocused(true);
        _host.Step(70);
        float soulsBefore = Data.GetPropCount(PropEnum.Prop_2)?.FValue ?? 0;
        Shot("idle-eight-hours");
        Press(Menu, "Claim");
        Until("the idle reward shows", () => Open(UIFormId.GetRewardUIForm));
        _host.Step(60);
        Shot("idle-reward");
        CloseTheRewards("the idle reward");
        Assert.True((Data.GetPropCount(PropEnum.Prop_2)?.FValue ?? 0) > soulsBefore, "the idle reward paid no souls");
    }

    int _studied;

    void StudyATalent()
    {
        Press(Menu, "Talent");
        Until("the talents open", () => Open(UIFormId.TalentUIForm));
        _host.Step(30);
        var talents = Form<TalentUIForm>(UIFormId.TalentUIForm);
        int before = Data.GetNextStudyTalentIndex();
        Press(talents, "Study");
        _host.Step(20);
        Shot("talent-studied");
        _studied = Data.GetNextStudyTalentIndex();
        Assert.Equal(before + 1, _studied);
        BackToTheMenu(talents);
    }

    int _coinsAfterShop;

    void OpenAShopBox()
    {
        Press(Menu, "Shop");
        Until("the shop opens", () => Open(UIFormId.ShopUIForm) && Form<ShopUIForm>(UIFormId.ShopUIForm).Boxes.Count > 0);
        _host.Step(30);
        var shop = Form<ShopUIForm>(UIFormId.ShopUIForm);
        var levels = Exl.TB.TbTreasureConfig.DataList.ToDictionary(t => t, LevelOf);
        float coins = Data.GetPropCount(PropEnum.Prop_1)?.FValue ?? 0;
        var box = Enumerable.Range(0, shop.Boxes.Count).Select(i => shop.Boxes.GetItem(i)).OfType<ShopUIItem>().First(b => b.CoinEnough);
        Press(box.Transform.Find("Frame/Price")!.GetComponent<Button>()!);
        Until("the box's treasure shows", () => Open(UIFormId.GetRewardUIForm));
        _host.Step(60);
        Shot("shop-box");
        CloseTheRewards("the box's treasure");
        Assert.Equal(coins - box.Config!.Price, Data.GetPropCount(PropEnum.Prop_1)!.FValue);
        _raised = levels.Keys.FirstOrDefault(t => LevelOf(t) > levels[t]);
        Assert.True(_raised != null, "the box raised no treasure");
        _coinsAfterShop = Data.GetPropCount(PropEnum.Prop_1)!.IValue;
        BackToTheMenu(shop);
    }

    void ChangeTheSettings()
    {
        Press(Menu, "Setting");
        Until("the settings open", () => Open(UIFormId.SettingUIForm));
        _host.Step(20);
        var settings = Form<SettingUIForm>(UIFormId.SettingUIForm);
        bool vibration = settings.Vibration;
        // the switch shows its state: pressing the shown side turns it over
        Press(settings, vibration ? "On" : "Off");
        _host.Step(5);
        Assert.Equal(!vibration, settings.Vibration);
        Press(settings, "Choose");
        Until("the languages open", () => Open(UIFormId.LanguageUIForm));
        _host.Step(20);
        Press(Form<UIFormLogic>(UIFormId.LanguageUIForm), "Language2");
        _host.Step(20);
        Assert.Equal(LanguageType.EN, ConfigManager.Instance.CurrentLanguageType);
        if (Open(UIFormId.LanguageUIForm)) Press(Form<UIFormLogic>(UIFormId.LanguageUIForm), "Close");
        _host.Step(20);
        Shot("settings-english");
        // the screens already open speak the new language too
        Assert.Equal(ConfigManager.Instance.GetKey("MainMenuUIForm.Claim"), ButtonNamed(Menu, "Claim").GetComponentInChildren<RichTextLabel>()!.Text);
        Press(settings, "Close");
        Until("the settings close", () => !Open(UIFormId.SettingUIForm));
    }

    void LoseTheSecondBattleByLeaving()
    {
        _host.Step(20);
        Press(Menu, "Enter");
        Until("the second battle opens", () => Open(UIFormId.GameUIForm) && BoardPlayer.Ready(Board), 3000);
        Time.TimeScale = BattleSpeed;
        var player = new BoardPlayer();
        // long enough for the game-end bonus to be offered, when the first one went to the tutorial
        float playFor = _advertWatched ? 0 : Exl.TB.TbMiscellaneousConfig.Get(MiscellaneousType.EndGiftShowTime).Value;
        _host.Drawing = false;
        for (int turn = 0; turn < 5 || Data.GetGameTime() < playFor; turn++)
        {
            Assert.True(turn < 20000, "the second battle's clock does not go on");
            if (!player.Drag(_host, Board)) _host.Step(10);
        }
        _host.Drawing = true;
        // back to the game's own speed: the wave must not end on its own before the player leaves it
        Time.TimeScale = 1;
        _host.Step(10);
        Shot("second-battle");
        Press(Board.Transform.Find("Top/Pause")!.GetComponent<Button>()!);
        Until("the pause opens", () => Open(UIFormId.PauseUIForm));
        _host.Step(20);
        Shot("pause");
        Press(Form<UIFormLogic>(UIFormId.PauseUIForm), "GiveUp");
        Until("leaving ends the battle", () => Open(UIFormId.GameEndUIForm));
        _host.Step(60);
        Shot("second-battle-lost");
        Assert.False(Data.CheckGameWin());
        if (!_advertWatched) BonusThroughTheAdvert();
        Press(Form<GameEndUIForm>(UIFormId.GameEndUIForm), "Back");
        Until("the menu opens after leaving", () => Open(UIFormId.MainMenuUIForm) && LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain);
        _host.Step(40);
        Shot("menu-at-the-end");
    }

    SavedGame _saved = null!;

    void SecondStart()
    {
        GameClock.Now = () => _clockAhead;
        _host.LoadScene("Assets/Scenes/Launch.scene");
        Until("the second start reaches the main menu", () => LaunchComponent.Procedure.GetCurrentProcedure() is ProcedureMain && Open(UIFormId.MainMenuUIForm), 6000);
        _host.Step(40);
        Shot("second-start");
        Assert.Null(GameGuideManager.Instance.CurrentGuide);
        Assert.Equal(_saved, SavedGame.Read());
    }

    /// <summary>What a start reads back of the player's progress and settings.</summary>
    sealed record SavedGame(LanguageType Language, bool Vibration, int MaxWave, int Coins, int Souls, int NextTalent, string Deployed, string Treasures, bool TutorialDone)
    {
        public static SavedGame Read() => new(
            ConfigManager.Instance.CurrentLanguageType,
            LaunchComponent.Setting.GetBool(SettingUIForm.VibrationKey, true),
            Data.GetMaxWave(),
            Data.GetPropCount(PropEnum.Prop_1)?.IValue ?? 0,
            Data.GetPropCount(PropEnum.Prop_2)?.IValue ?? 0,
            Data.GetNextStudyTalentIndex(),
            string.Join(",", Data.GetDeploySoldier().Order()),
            string.Join(",", Exl.TB.TbTreasureConfig.DataList.Where(t => Data.HasTreasure((Treasure)t.Id)).OrderBy(t => t.Id)
                .Select(t => $"{t.Id}:{(Data.TryGetTreasure((Treasure)t.Id, out var owned) ? owned.Lv : 0)}")),
            GameGuideManager.Instance.Data.CheckGuideComplete(GuideId.NewPlayer));
    }

    public override void Dispose()
    {
        GameClock.Reset();
        TileLegion.Engine.Platform.Application.SetFocused(true);
        base.Dispose();
    }
}
