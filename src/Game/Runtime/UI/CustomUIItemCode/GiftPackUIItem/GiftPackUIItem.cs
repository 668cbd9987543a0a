/*
 * Shows one gift pack and keeps its look in step with the clock. OnSpawn leads into OnRefresh,
 * which clears the previous contents and timer, works out whether the pack is sold out, and asks
 * the form for one reward tile per prop and treasure. Tiles come back through OnEntrySpawned,
 * which keeps only those whose record is still listed in _rewrads. While time remains, Countdown
 * rewrites the clock text, and when it runs out it refreshes the card into its sold-out look.
 */
using System.Globalization;
using System.Numerics;
using cfg;
using cfg.giftPackConfig;
using Native.Resource;
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>
/// One gift-pack offer: title, contents, the time left before it is hidden and a sold-out look. This edition has no
/// store, so its button says that purchases are not available instead of taking money.
/// </summary>
public partial class GiftPackUIItem : UIItemLogic
{
    public const string SoldOutKey = "GiftPack.CantBuy";
    public const string AvailableKey = "GiftPack.Buy";
    public const string NoStoreKey = "Toast.PurchaseUnavailable";
    static readonly Color SoldOutTint = Color.FromBytes(0x7F, 0x7F, 0x7F);

    GiftPackUIForm? _uiForm;
    /// <summary>
    /// Id of the running countdown, or -1 when there is none; StopCountdown relies on that to
    /// unregister only a live one.
    /// </summary>
    int _scheduler = -1;
    GameDataManagerData.GiftPackData? _data;
    GiftPackConfig? _config;
    /// <summary>
    /// Reward records created by this card, which gives them back to the reference pool in
    /// ReleaseContents.
    /// </summary>
    readonly List<GetRewardUIForm.RewardSingleData> _rewrads = new();
    /// <summary>
    /// Tiles that have arrived and been accepted; tiles still on their way are not in here.
    /// </summary>
    readonly List<UIItemLogic> _ins = new();
    bool _soldOut;
    Action? _countdown, _buy;
    LoadAssetCallback? _spawned;

    public bool SoldOut => _soldOut;
    public bool CountdownShown => _tMesh_countdown!.GameObject.ActiveSelf;
    public string CountdownText => _tMesh_countdown!.Text;
    public IReadOnlyList<GetRewardUIForm.RewardSingleData> Contents => _rewrads;
    public int Scheduler => _scheduler;

    public override void OnInitBind()
    {
        base.OnInitBind();
        _countdown = Countdown;
        _buy = OnBuy;
        _spawned = new LoadAssetCallback(OnEntrySpawned);
    }

    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        _uiForm = logic as GiftPackUIForm;
        _scheduler = -1;
        _btn_buy!.OnClick.AddListener(_buy!);
        OnRefresh(userData);
    }

    public override void OnUnsapwn()
    {
        base.OnUnsapwn();
        _btn_buy!.OnClick.RemoveListener(_buy!);
        // The timer and tiles go before _uiForm is cleared, since ReleaseContents hands the tiles
        // back through the form.
        StopCountdown();
        ReleaseContents();
        _uiForm = null;
    }

    public override void OnRefresh(object? userData)
    {
        base.OnRefresh(userData);
        // Runs before the data check, so a refresh with unsuitable data still leaves no old tiles
        // or timer behind.
        ReleaseContents();
        StopCountdown();
        if (userData is not GameDataManagerData.GiftPackData data || _uiForm == null) return;
        _data = data;
        _config = Exl.TB.TbGiftPackConfig.Get(data.GiftPackId);
        _soldOut = data.BuyCount >= _config.BuyCount;
        _tMesh_countdown!.GameObject.SetActive(false);
        // A ShowTime of -1 means no time limit: the hide time is not looked at and no clock is
        // shown.
        if (_config.ShowTime != -1)
        {
            // The hide time must lie strictly ahead: at 1000 against a current time of 1000 the
            // pack already counts as sold out, matching the zero check in Countdown.
            if (data.UTCHideTime > _uiForm.CurrentTime)
            {
                _tMesh_countdown.GameObject.SetActive(true);
                _scheduler = LaunchComponent.Scheduler.Scheduler_Time(_countdown!, 0, 1000, -1);
            }
            else _soldOut = true;
        }

        _imgArray_packIcon!.SetColorIndex(_soldOut ? 1 : 0, true);
        _btn_buy!.TargetGraphic!.Color = _soldOut ? SoldOutTint : Color.White;
        _imgArray_title!.SetSpriteIndex(_config.Quality - 1, true);
        var text = ConfigManager.Instance;
        _tMesh_title!.Text = text.GetKey(string.Format(CultureInfo.InvariantCulture, "GiftPack_{0}", data.GiftPackId));
        _tMesh_buy!.Text = text.GetKey(_soldOut ? SoldOutKey : AvailableKey);

        foreach (var p in _config.Props) _rewrads.Add(GetRewardUIForm.RewardSingleData.Create(p.PropId, p.PropCount));
        foreach (var (id, count) in data.Treasures) _rewrads.Add(GetRewardUIForm.RewardSingleData.Create(id, count, PropType.Treasure));
        // Spawning starts once the list is complete, because OnEntrySpawned accepts a tile only if
        // _rewrads holds its record.
        foreach (var entry in _rewrads) _uiForm.SpawnUIItem<GetRewardUIItem>(_spawned, entry);
    }

    void OnEntrySpawned(string path, object asset, float seconds, object? userData)
    {
        if (asset is not UIItemLogic item) return;
        // An entry that arrives after its card moved on to other contents goes straight back.
        if (userData is not GetRewardUIForm.RewardSingleData entry || !_rewrads.Contains(entry) || _uiForm == null)
        {
            _uiForm?.UnSignleSpawnUIItem(item);
            return;
        }
        item.Transform.SetParent(_rect_content!.Transform, false);
        item.Transform.LocalPosition = Vector3.Zero;
        item.Transform.LocalRotation = Quaternion.Identity;
        item.Transform.LocalScale = Vector3.One;
        _ins.Add(item);
    }

    void ReleaseContents()
    {
        // Tiles go back before the records they display are released.
        foreach (var item in _ins) _uiForm?.UnSignleSpawnUIItem(item);
        _ins.Clear();
        foreach (var entry in _rewrads) ReferencePool.Release(entry, true);
        _rewrads.Clear();
    }

    void StopCountdown()
    {
        if (_scheduler != -1) LaunchComponent.Scheduler.UnRegisterScheuler(_scheduler);
        _scheduler = -1;
    }

    void Countdown()
    {
        if (_data == null || _uiForm == null) return;
        double left = _data.UTCHideTime - _uiForm.CurrentTime;
        if (left <= 0)
        {
            StopCountdown();
            // The hide time has now passed, so this refresh takes the sold-out branch and starts
            // no new timer.
            OnRefresh(_data);
            return;
        }
        _tMesh_countdown!.Text = FormatCountdown(left);
    }

    /// <summary>Hours, minutes and seconds of the time left; whole days are not shown.</summary>
    public static string FormatCountdown(double seconds)
    {
        // Hours is the part within a day, not the total: 90061 seconds, or 1 day 1:01:01, gives
        // 01:01:01.
        var span = TimeSpan.FromSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);
    }

    void OnBuy()
    {
        // The listener stays on the button of a sold-out pack, so the tap is ignored here.
        if (_soldOut) return;
        UIUtil.ShowWarnningToast(NoStoreKey, 1.5f);
    }
}
