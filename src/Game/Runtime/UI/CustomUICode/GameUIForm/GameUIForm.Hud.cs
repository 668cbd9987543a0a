/*
 * Shows the battle's figures and turns the screen's buttons into calls on the battle and its data.
 * InitHud makes the delegates once, OpenHud attaches them and draws the first values, and CloseHud
 * detaches the same instances. Between those, UpdateHudBeforeBoard polls wave, castle level and
 * comrades and redraws on a change, while UpdateHudAfterBoard handles the clock, the boss flag and
 * the back key. Gold, castle level and boss health arrive as events instead; a gold event can
 * itself buy the castle upgrade.
 */
using System.Globalization;
using System.Numerics;
using cfg;
using Native.Event;
using Native.Resource;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;
using TileLegion.Engine.Tween;

namespace Native.UI;

/// <summary>The battle screen's head-up display: wave, castle, soldiers, clock, speed, bosses, home base and pause.</summary>
public partial class GameUIForm
{
    /// <summary>The jump button warns instead of jumping when fewer waves than this lie beyond the current one.</summary>
    public const int JumpWaveThreshold = 3;
    /// <summary>
    /// Each text names what a click will do, so the "close" text is shown while test mode is on.
    /// </summary>
    const string TestOnText = "关闭Test", TestOffText = "开启Test";

    /// <summary>Developers get the test-mode toggle on the battle screen; players never see it.</summary>
    public static bool DeveloperTestToggle { get; set; }

    /// <summary>
    /// The values last drawn, compared on each update so that labels change and pulse only when
    /// needed. _lastWave is also what the pause screen is given.
    /// </summary>
    int _lastWave;
    int _lastLv;
    int _lastComrade;
    double _lastHp;
    int _timeScale = 1;
    int _shownSeconds = -1;
    float _castleUpgradeBaseValue;
    /// <summary>
    /// Price of the next castle level, kept so that the progress bar and gold events needn't work
    /// it out again; RefreshCastleLevel renews it.
    /// </summary>
    float _castleUpgradeNeedGold;
    /// <summary>
    /// Bars on screen, keyed by the hash that the health event carries for its boss.
    /// </summary>
    readonly Dictionary<int, GameHPUIItem> _hpBar = new();
    // Bosses whose bar is on its way from the item pool, with the latest ratio it must show when it arrives.
    readonly Dictionary<int, float> _pendingHpBar = new();

    /// <summary>
    /// Kept in fields because removing a listener needs the same delegate that was added.
    /// </summary>
    Action? _test, _timeScaleClicked, _treasure, _pause, _jumpWave;
    EventHandler<EventArgsBase>? _hpChanged, _runtimeChanged;
    LoadAssetCallback? _hpBarSpawned;

    public int TimeScale => _timeScale;
    public float CastleUpgradeNeedGold => _castleUpgradeNeedGold;
    public IReadOnlyDictionary<int, GameHPUIItem> HpBars => _hpBar;

    static GameDataManagerData Data => GameDataManager.Instance.Data;
    static ECSBridgeManager Bridge => ECSBridgeManager.Instance;

    void InitHud()
    {
        _castleUpgradeBaseValue = Exl.TB.TbMiscellaneousConfig.GetOrDefault(MiscellaneousType.CastleUpgradeBase)?.Value ?? 0;
        _btn_jumpWave!.GameObject.SetActive(false);
        _test = OnBtnTestClicked;
        _timeScaleClicked = OnBtnTimeScaleClicked;
        _treasure = OnTreasurePreviewClicked;
        _pause = OnBtnPauseClicked;
        _jumpWave = OnBtnJumpWaveClicked;
        _hpChanged = OnShowHpChangedState;
        _runtimeChanged = OnGameRuntimeDataChanged;
        _hpBarSpawned = new LoadAssetCallback(OnHpBarSpawned);
    }

    void OpenHud()
    {
        _btnTest!.OnClick.AddListener(_test!);
        _btn_timescale!.OnClick.AddListener(_timeScaleClicked!);
        _btn_treasure!.OnClick.AddListener(_treasure!);
        _btn_pause!.OnClick.AddListener(_pause!);
        _btn_jumpWave!.OnClick.AddListener(_jumpWave!);
        LaunchComponent.Event.Subscribe(OnShowHPChangedStateEvent.EventId, _hpChanged!);
        LaunchComponent.Event.Subscribe(OnGameRuntimeDataChangedEvent.EventId, _runtimeChanged!);
        // Zero differs from any real wave or level above it, so the first update draws and pulses
        // those labels.
        _lastWave = _lastLv = _lastComrade = 0;
        _lastHp = 0;
        // No clock value is -1, so the ShowTime(0) below is drawn and not skipped as unchanged.
        _shownSeconds = -1;

        RefreshCastleLevel();
        _btnTest.GameObject.SetActive(DeveloperTestToggle);
        ShowTestToggle();
        int wave = Bridge.GetCurrentWave();
        _tMesh_castle_lv!.Text = string.Format(CultureInfo.InvariantCulture, "lv.{0}", Data.GetCastleLv());
        ShowUpgradeGold();
        _timeScale = 1;
        ShowTimeScale();
        _tMesh_enemy_lv1!.Text = "1";
        _tMesh_enemy_lv2!.Text = "2";
        ShowWaveName(wave);
        ShowComrades();
        ShowTime(0);
        JumpWaveBtnRefresh();
    }

    // An endless wave keeps its endless name and has no progress to show; every other wave shows its own name.
    void ShowWaveName(int wave)
    {
        // A wave without a config row compares null with -1, which is false, so it is treated as
        // an ordinary wave.
        bool endless = Exl.TB.TbWaveConfig.GetOrDefault(wave)?.WavePersistenceTime == -1;
        _tMesh_enemy_lv!.Text = endless
            ? ConfigManager.Instance.GetKey("GameUIForm.UnlimitWave")
            : ConfigManager.Instance.GetKey(string.Format(CultureInfo.InvariantCulture, "LevelName_{0}", wave));
        _slider_enemy_progress!.GameObject.SetActive(!endless);
    }

    void UpdateHudBeforeBoard()
    {
        int wave = Bridge.GetCurrentWave();
        if (wave != _lastWave)
        {
            _lastWave = wave;
            ShowWaveName(wave);
            _tMesh_enemy_lv1!.Text = wave.ToString(CultureInfo.InvariantCulture);
            _tMesh_enemy_lv2!.Text = (wave + 1).ToString(CultureInfo.InvariantCulture);
            Pulse(_tMesh_enemy_lv!.Transform);
            JumpWaveBtnRefresh();
        }
        int lv = Data.GetCastleLv();
        if (lv != _lastLv)
        {
            _lastLv = lv;
            _tMesh_castle_lv!.Text = string.Format(CultureInfo.InvariantCulture, "lv.{0}", lv);
            Pulse(_tMesh_castle_lv.Transform);
        }
        _slider_enemy_progress!.SetValueWithoutNotify(Bridge.GetCurrentProgress());
        // A price of 0 shows an empty bar and avoids the division; 50 gold towards a price of 200
        // shows 0.25.
        _slider_castly_lv_progress!.SetValueWithoutNotify(_castleUpgradeNeedGold > 0 ? Data.GetRuntimeGold() / _castleUpgradeNeedGold : 0);
        if (Data.GetComradeCount() != _lastComrade)
        {
            _lastComrade = Data.GetComradeCount();
            ShowComrades();
            // Whether another comrade fits depends on the count, so the limit colours are renewed
            // along with the text.
            RefreshLimitImageArrayColor();
        }
    }

    void UpdateHudAfterBoard()
    {
        ShowTime(Data.GetGameTime());
        // A bar still on its way counts too, so the boss battle begins with the first health event
        // and not when the bar has loaded.
        Bridge.BossBattle = _hpBar.Count > 0 || _pendingHpBar.Count > 0;
        // The back key opens the pause screen only when no other form covers this one, no guide
        // step is under way and the end screen isn't open.
        if (!Cover && Input.GetKeyDown(Key.Escape) && GuideAllowsBackKey() && !UIUtil.IsOpen(UIFormId.GameEndUIForm))
            LaunchComponent.UI.OpenUIForm(UIFormId.PauseUIForm, _lastWave);
        _rect_killTime!.GameObject.SetActive(Bridge.BlockDoorTime);
    }

    static bool GuideAllowsBackKey()
    {
        // The instance is read only once it exists; with no guide manager there is no guide to
        // block the key.
        var guide = GameGuideManager.IsCreated ? GameGuideManager.Instance.CurrentGuide : null;
        return guide == null || guide.State == GameGuideManagerData.GuideHanlder.HandlerState.WaitEnter;
    }

    static void Pulse(Transform label)
    {
        // The old pulse is stopped and the scale put back to 1, so a second change during a pulse
        // starts from normal size.
        label.KillTweens();
        label.LocalScale = Vector3.One;
        label.ScaleTo(1.5f, 0.25f).OnComplete(() => label.ScaleTo(1f, 0.1f));
    }

    void ShowComrades() => _tMesh_soldierBattle_limit!.Text =
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Data.GetComradeCount(), Data.GetComradeMax());

    void RefreshBattleLimitColor()
    {
        // Index 0 means there is room for another comrade, 1 that there is none.
        int index = Data.CheckSpawnComrade() ? 0 : 1;
        _imgArray_battleLimit!.SetSpriteIndex(index, false);
        _imgArray_battleLimit.SetColorIndex(index, false);
    }

    /// <summary>Minutes and seconds of the battle; minutes wrap at the hour, as the clock has room for two digits.</summary>
    public static string ClockText(float seconds)
    {
        // Negative times show as 00:00, and hours are left out: 3725 seconds is 1 h 2 min 5 s and
        // shows as 02:05.
        var t = TimeSpan.FromSeconds(Math.Max(0, (int)seconds));
        return t.ToString(@"mm\:ss", CultureInfo.InvariantCulture);
    }

    // The clock text changes once a second; rebuilding it every frame would lay the label out again for nothing.
    void ShowTime(float seconds)
    {
        int whole = (int)seconds;
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        _tMesh_game_time!.Text = ClockText(whole);
    }

    public void SetHomeHpValue(double current, double max)
    {
        if (current == _lastHp) return;
        _lastHp = current;
        double ratio = current / max;
        // 0 / 0 gives NaN, which Clamp would pass on to the slider, so it is shown as a full bar.
        // A positive value over 0 is infinite and clamps to 1.
        if (double.IsNaN(ratio)) ratio = 1;
        _slider_home_hp!.SetValueWithoutNotify((float)Math.Clamp(ratio, 0, 1));
        _tMesh_home_hp!.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", (long)Math.Truncate(current), (long)Math.Truncate(max));
    }

    /// <summary>The castle's upgrade price at a level: base x grow^floor(lv / division), plus a share per level above the first.</summary>
    public static float CastlePrice(int lv, float baseValue, float grow, float division, float perLevel)
    {
        // With base 100, grow 1.5, division 5 and 0.1 per level, level 12 gives exponent 2, a
        // scaled price of 225, and 225 + 225 x 0.1 x 11 = 472.5. A division of 0 or less leaves
        // the growth out.
        int e = division > 0 ? (int)MathF.Floor(lv / division) : 0;
        float scaled = baseValue * MathF.Pow(grow, e);
        return scaled + scaled * perLevel * (lv - 1);
    }

    void RefreshCastleLevel()
    {
        Data.GetGoldGrowParams(out float grow, out float division, out float perLevel);
        // Must run after each level change, or purchases would go on at the old level's price.
        _castleUpgradeNeedGold = CastlePrice(Data.GetCastleLv(), _castleUpgradeBaseValue, grow, division, perLevel);
        ShowUpgradeGold();
    }

    /// <summary>
    /// Gold is rounded down and the price up, so the label can't show the price as reached too
    /// early: 99.5 of 99.6 reads 99/100.
    /// </summary>
    void ShowUpgradeGold() => _tMesh_upgrade_gold!.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}",
        (long)MathF.Truncate(Data.GetRuntimeGold()), (long)MathF.Ceiling(_castleUpgradeNeedGold));

    void OnGameRuntimeDataChanged(object? sender, EventArgsBase e)
    {
        if (e is not OnGameRuntimeDataChangedEvent changed) return;
        switch (changed.Type)
        {
            case GameRuntimeDataType.CastleLevel:
                RefreshCastleLevel();
                break;
            case GameRuntimeDataType.Gold:
                ShowUpgradeGold();
                // A price of nothing would upgrade on every gold change; the data check refuses such a table.
                if (_castleUpgradeNeedGold > 0 && Data.GetRuntimeGold() >= _castleUpgradeNeedGold) OnBtnCastleUpgradeClicked();
                break;
        }
    }

    void OnBtnCastleUpgradeClicked()
    {
        // Paid before the level rises, because a level change replaces the price held in the
        // field.
        Data.AddGold(-_castleUpgradeNeedGold);
        Data.UpgradeCastleLv();
    }

    void ShowTimeScale()
    {
        _tMesh_timescale!.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", _timeScale);
        _rect_speed1!.GameObject.SetActive(_timeScale == 1);
        _rect_speed2!.GameObject.SetActive(_timeScale == 2);
    }

    void OnBtnTimeScaleClicked()
    {
        // Switches between 1 and 2 only; ShowTimeScale has a marker for each of these two.
        _timeScale = _timeScale == 1 ? 2 : 1;
        Time.TimeScale = _timeScale;
        ShowTimeScale();
    }

    void ShowTestToggle() => _txtOpen!.Text = Bridge.TestModel ? TestOnText : TestOffText;

    void OnBtnTestClicked()
    {
        Bridge.TestModel = !Bridge.TestModel;
        ShowTestToggle();
    }

    void OnTreasurePreviewClicked() => UIUtil.OpenScreen(UIFormId.TreasureUIForm, "MainMenuUIForm.Treasure");

    void OnBtnPauseClicked() => LaunchComponent.UI.OpenUIForm(UIFormId.PauseUIForm, _lastWave);

    void OnBtnJumpWaveClicked()
    {
        int w = Bridge.GetCurrentWave();
        // With 20 waves, wave 17 leaves 3 and may jump, while wave 18 leaves 2 and only warns.
        if (Data.GetMaxWave() - w < JumpWaveThreshold)
        {
            UIUtil.ShowWarnningToast("Toast.JumpWaveFaile", 1);
            return;
        }
        // The target wave is taken from w, read before the jump, so the toast doesn't depend on
        // when the bridge moves on.
        UIUtil.ShowNormalToast(ConfigManager.Instance.GetKey("Toast.JumpWaveSuccess", (w + 1).ToString(CultureInfo.InvariantCulture)), 1);
        Bridge.GoNextWave();
    }

    void JumpWaveBtnRefresh()
    {
        var image = _btn_jumpWave!.GetComponent<ImageArray>();
        // Uses the same test as the click, so the colour foretells whether a jump or a warning
        // follows. It is renewed on opening and on each wave change.
        image?.SetColorIndex(Data.GetMaxWave() - Bridge.GetCurrentWave() < JumpWaveThreshold ? 1 : 0, false);
    }

    void OnShowHpChangedState(object? sender, EventArgsBase e)
    {
        if (e is not OnShowHPChangedStateEvent changed) return;
        int hash = changed.HashCode;
        float ratio = changed.Ratio;
        // A ratio of 0 means the boss is gone; any other value updates its bar, updates the ratio
        // waiting for a bar, or announces a new boss.
        if (ratio != 0)
        {
            if (_hpBar.TryGetValue(hash, out var bar)) bar.OnRefresh(ratio);
            else if (_pendingHpBar.ContainsKey(hash)) _pendingHpBar[hash] = ratio;
            else
            {
                // Recorded before the spawn, so that further events don't announce the boss or
                // request a bar again, and OnHpBarSpawned finds the ratio even if the bar is there
                // at once.
                _pendingHpBar[hash] = ratio;
                UIUtil.ShowWarnningToast("Toast.BossComing", 2);
                LaunchComponent.Audio.PlayAudio(5001, false);
                SpawnUIItem<GameHPUIItem>(_hpBarSpawned, hash);
            }
            return;
        }
        // Dropping the waiting entry is how a bar that arrives later learns that its boss has
        // fallen.
        _pendingHpBar.Remove(hash);
        if (_hpBar.Remove(hash, out var gone)) UnSignleSpawnUIItem(gone);
    }

    void OnHpBarSpawned(string path, object asset, float time, object? userData)
    {
        if (asset is not GameHPUIItem bar || userData is not int hash) return;
        // The boss fell while its bar was on the way: the bar goes straight back.
        if (!_pendingHpBar.Remove(hash, out float ratio))
        {
            UnSignleSpawnUIItem(bar);
            return;
        }
        _hpBar[hash] = bar;
        bar.Transform.SetParent(__rect_hp_content!.Transform, false);
        bar.Transform.LocalPosition = Vector3.Zero;
        bar.Transform.LocalRotation = Quaternion.Identity;
        bar.Transform.LocalScale = Vector3.One;
        // Shows the latest ratio received while loading, not the one that requested the bar: if
        // 0.9 was followed by 0.7, it starts at 0.7.
        bar.OnRefresh(ratio);
    }

    void CloseHud()
    {
        _btnTest!.OnClick.RemoveListener(_test!);
        _btn_timescale!.OnClick.RemoveListener(_timeScaleClicked!);
        _btn_treasure!.OnClick.RemoveListener(_treasure!);
        _btn_pause!.OnClick.RemoveListener(_pause!);
        _btn_jumpWave!.OnClick.RemoveListener(_jumpWave!);
        LaunchComponent.Event.UnSubscribe(OnShowHPChangedStateEvent.EventId, _hpChanged!);
        LaunchComponent.Event.UnSubscribe(OnGameRuntimeDataChangedEvent.EventId, _runtimeChanged!);
        _hpBar.Clear();
        // With no entry left, a bar that arrives after closing is handed back by OnHpBarSpawned.
        _pendingHpBar.Clear();
        // Both labels can be in the middle of a pulse when the screen closes.
        _tMesh_enemy_lv!.Transform.KillTweens();
        _tMesh_castle_lv!.Transform.KillTweens();
    }
}
