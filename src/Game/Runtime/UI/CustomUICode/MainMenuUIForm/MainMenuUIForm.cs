using System.Globalization;
using System.Text;
using cfg;
using Native.Event;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>
/// The hub between battles: coin and ad-card counters, the wave carousel with its enter button, the idle-reward timer
/// with its claim, and the doors to every other screen. Closes the loading screen when it opens.
/// </summary>
public partial class MainMenuUIForm : UIFormLogic
{
    /// <summary>
    /// Whether the developer console's button shows. Players never see it; the developer console switches it on.
    /// </summary>
    public static bool DeveloperConsoleButton { get; set; }

    /// <summary>Reference units of the carousel per world unit of its card-scale rule: a neighbouring card sits 1.35 units out.</summary>
    public const float CarouselUnitsPerWorldUnit = 400f;

    // Brings a card's left edge 206 units in from the view's left edge: the view is a card plus 206 each side.
    const float CardScrollOffset = -206f;

    int _currentWave;
    bool _focused;
    double _lastTime;
    double _currentTime;
    readonly StringBuilder timeFormattedBuilder = new(8);
    (int Seconds, LanguageType Language) _shownTime = (int.MinValue, 0);

    readonly List<(Button Button, Action Action)> _buttons = new();
    VariableChange? _coinChanged, _adChanged;
    EventHandler<EventArgsBase>? _languageChanged;

    public int CurrentWave => _currentWave;
    public ListBox Carousel => _listBox_level!;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // The castle over the wave cards is scenery, not a tutorial target: it joins once the targets are numbered.
        Transform.Find("Castle")?.GameObject.SetActive(true);
        _enableCloseSelfByESC = false;
        _buttons.Add((_btn_enter!, OnEnter));
        _buttons.Add((_btn_soldier!, () => UIUtil.OpenScreen(UIFormId.SoldierUIForm, "MainMenuUIForm.Soldier")));
        _buttons.Add((_btn_treasure!, () => UIUtil.OpenScreen(UIFormId.TreasureUIForm, "MainMenuUIForm.Treasure")));
        _buttons.Add((_btn_setting!, () => UIUtil.OpenScreen(UIFormId.SettingUIForm, "MainMenuUIForm.Setting")));
        _buttons.Add((_btn_mission!, () => UIUtil.OpenScreen(UIFormId.GMUIForm, "MainMenuUIForm.Console")));
        _buttons.Add((_btn_shop!, () => UIUtil.OpenScreen(UIFormId.ShopUIForm, "MainMenuUIForm.Shop")));
        _buttons.Add((_btn_talent!, () => UIUtil.OpenScreen(UIFormId.TalentUIForm, "MainMenuUIForm.Talent")));
        _buttons.Add((_btn_gift!, () => UIUtil.OpenScreen(UIFormId.GiftPackUIForm, "MainMenuUIForm.Gift")));
        _buttons.Add((_btn_left!, () => StepWave(-1)));
        _buttons.Add((_btn_right!, () => StepWave(1)));
        _buttons.Add((_btn_rewrad!, ClaimIdleReward));
        _coinChanged = (_, current) => _tMesh_coin!.Text = WholeCount(current);
        _adChanged = (_, current) => _tMesh_ad!.Text = WholeCount(current);
        // The wave's name is looked up from code, so it follows a new language here rather than through the label registry.
        _languageChanged = (_, _) => FreshWave(false);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        foreach (var (button, action) in _buttons) button.OnClick.AddListener(action);
        var badges = GameRedDotManager.Instance;
        badges.ShowRedDot(RedDot.Treasure, BadgeRect(_btn_treasure!), -1);
        badges.ShowRedDot(RedDot.Soldier_Main, BadgeRect(_btn_soldier!), -1);
        badges.ShowRedDot(RedDot.GiftPack, BadgeRect(_btn_gift!), -1);
        var data = GameDataManager.Instance.Data;
        data.CheckPropChanged(PropEnum.Prop_1, _coinChanged!);
        data.CheckPropChanged(PropEnum.Prop_4, _adChanged!);
        LaunchComponent.Event.Subscribe(OnLanguageChangedEvent.EventId, _languageChanged!);
        LaunchComponent.UI.GetUIForm(UIFormId.ProgressUIForm)?.CloseSelf();
        _tMesh_coin!.Text = PropText(PropEnum.Prop_1);
        _tMesh_ad!.Text = PropText(PropEnum.Prop_4);
        _btn_mission!.GameObject.SetActive(DeveloperConsoleButton);

        _currentWave = data.GetLastEnterWave();
        _rect_level!.GameObject.SetActive(false);
        FreshWave(true);
        FreshIdleTime();
        _focused = Application.IsFocused;
        _listBox_level!.DeleteList();
        foreach (var row in Exl.TB.TbWaveConfig.DataList) _listBox_level.AddItem<MainMenuLevelUIItem>(row);
    }

    public override void OnReveal()
    {
        base.OnReveal();
        FreshWave(true);
        FreshIdleTime();
        // A screen above may have moved the max wave (the developer console does): the cards show their locks afresh, as the enter button does.
        _listBox_level!.RefreshList();
    }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
        // Frames may stall while the window is away; coming back or leaving takes the wall clock afresh.
        if (Application.IsFocused != _focused)
        {
            _focused = Application.IsFocused;
            FreshIdleTime();
        }
        UpdateIdleTimer(elapseSeconds);
        int center = _listBox_level!.GetCenterIndex();
        if (center != _currentWave)
        {
            _currentWave = center;
            FreshWave(false);
        }
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        foreach (var (button, action) in _buttons) button.OnClick.RemoveListener(action);
        var badges = GameRedDotManager.Instance;
        badges.RemoveRedDot(BadgeRect(_btn_treasure!));
        badges.RemoveRedDot(BadgeRect(_btn_soldier!));
        badges.RemoveRedDot(BadgeRect(_btn_gift!));
        var data = GameDataManager.Instance.Data;
        data.UnCheckPropChanged(PropEnum.Prop_1, _coinChanged!);
        data.UnCheckPropChanged(PropEnum.Prop_4, _adChanged!);
        LaunchComponent.Event.UnSubscribe(OnLanguageChangedEvent.EventId, _languageChanged!);
    }

    // A button's badge sits on its icon.
    static RectTransform BadgeRect(Button button) =>
        (RectTransform)(button.Transform.Find("Icon") ?? button.Transform);

    static string PropText(PropEnum prop) =>
        GameDataManager.Instance.Data.TryGetPropCount(prop, out var count) ? count.IValue.ToString(CultureInfo.InvariantCulture) : "0";

    static string WholeCount(float value) => ((int)MathF.Floor(value)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The world distance from wave card <paramref name="index"/> to the middle of the carousel, for the card's scale.</summary>
    public float GetDistance(int index)
    {
        var view = _listBox_level!;
        if (view.GetItem(index) == null) return float.MaxValue;
        float canvasScale = MathF.Abs(view.Transform.LossyScale.X);
        return view.GetDistanceFromItemToCenter(index) / (canvasScale > 0 ? canvasScale : 1f) / CarouselUnitsPerWorldUnit;
    }

    void StepWave(int step)
    {
        _currentWave += step;
        FreshWave(true);
    }

    public void FreshWave(bool scrollLocate)
    {
        int rows = Exl.TB.TbWaveConfig.DataList.Count;
        _currentWave = Math.Clamp(_currentWave, 0, Math.Max(0, rows - 1));
        _btn_left!.GameObject.SetActive(_currentWave > 0);
        _btn_right!.GameObject.SetActive(_currentWave < rows - 1);
        int maxWave = GameDataManager.Instance.Data.GetMaxWave();
        bool locked = _currentWave > maxWave;
        (_btn_enter!.TargetGraphic as ImageArray)?.SetColorIndex(locked ? 1 : 0, false);
        _btn_enter.Interactable = !locked;
        string name = ConfigManager.Instance.GetKey("LevelName_" + (_currentWave + 1).ToString(CultureInfo.InvariantCulture));
        _tMesh_Level_name!.Text = name == ConfigManager.NoneKey ? "" : name;
        if (scrollLocate) _listBox_level!.ScrollToIndex(_currentWave, false, CardScrollOffset);
    }

    void OnEnter()
    {
        GameDataManager.Instance.Data.SetLastEnterWave(_currentWave);
        LaunchComponent.Event.FireNow(OnEnterGameEvent.EventId, OnEnterGameEvent.Create());
    }

    public void FreshIdleTime()
    {
        _lastTime = GameDataManager.Instance.Data.GetAFKRewardLastTime();
        _currentTime = GameClock.UnixSeconds;
    }

    void UpdateIdleTimer(float elapseSeconds)
    {
        _currentTime += elapseSeconds;
        // The text changes once a second; laying the label out again every frame would be work for nothing.
        var shown = ((int)(_currentTime - _lastTime), ConfigManager.Instance.CurrentLanguageType);
        if (shown == _shownTime) return;
        _shownTime = shown;
        _tMesh_time!.Text = ConfigManager.Instance.GetKey("MainMenuUIForm.AFKTime", IdleTimeText(shown.Item1, timeFormattedBuilder));
    }

    /// <summary>
    /// "hh:mm:ss" of whole idle seconds, hours uncapped. A stamp in the future (the clock set back) gives a negative
    /// count whose parts keep their signs: five seconds ahead reads 00:00:-05.
    /// </summary>
    public static string IdleTimeText(int seconds, StringBuilder builder)
    {
        builder.Clear();
        builder.AppendFormat(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", seconds / 3600, seconds % 3600 / 60, seconds % 60);
        return builder.ToString();
    }

    /// <summary>The idle reward: at least the minimum idle time, then coins and souls for every pack of seconds idled.</summary>
    public void ClaimIdleReward()
    {
        var misc = Exl.TB.TbMiscellaneousConfig;
        int min = (int)misc.Get(MiscellaneousType.AFKMinTime).Value;
        double elapsed = _currentTime - _lastTime;
        if (elapsed < min)
        {
            UIUtil.ShowWarnningToast(ConfigManager.Instance.GetKey("Toast.RewardCooldown", min), 1);
            return;
        }
        var gameData = GameDataManager.Instance;
        var rewards = IdleRewards(elapsed, gameData.Data.GetMaxWave(), misc.Get(MiscellaneousType.AFKPackTime).Value);
        gameData.Data.SetAFKRewardLastTime();
        gameData.SaveData();
        FreshIdleTime();
        UIUtil.ShowGetRewardUIForm(rewards, true);
    }

    /// <summary>
    /// The reward entries for <paramref name="elapsed"/> idle seconds at max wave <paramref name="maxWave"/>. The rate
    /// row is taken by list position, clamped to the table, so no saved or console-set max wave runs off its end.
    /// </summary>
    public static List<GetRewardUIForm.RewardSingleData> IdleRewards(double elapsed, int maxWave, double packTime)
    {
        var rows = Exl.TB.TbAFKConfig.DataList;
        var row = rows[Math.Clamp(maxWave, 0, rows.Count - 1)];
        // The bonus counts whole tens of waves reached; a negative max wave counts as none.
        int factor = Math.Max(0, maxWave) / 10 + 1;
        double packs = elapsed / packTime;
        var list = new List<GetRewardUIForm.RewardSingleData>();
        void Add(PropEnum prop, double amount)
        {
            if (amount > 0) list.Add(GetRewardUIForm.RewardSingleData.Create(prop, (float)amount));
        }
        Add(PropEnum.Prop_1, packs * row.Gold * factor);
        Add(PropEnum.Prop_2, packs * row.Soul1 * factor);
        Add(PropEnum.Prop_3, packs * row.Soul2 * factor);
        return list;
    }
}
