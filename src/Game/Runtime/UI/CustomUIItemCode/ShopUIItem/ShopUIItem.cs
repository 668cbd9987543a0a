using System.Globalization;
using cfg;
using cfg.shopConfig;
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>
/// A chest of the shop: bought with coins, or with an advert while today's allowance lasts. Opening it draws
/// treasures from its group and raises each by a level.
/// </summary>
public partial class ShopUIItem : UIItemLogic
{
    public const string IconPattern = "Assets/AssetBundleRes/Main/Sprites/ShopUIForm/box{0}.png";
    static readonly Color Short = new(1, 0.2f, 0.2f, 1);

    /// <summary>The zone the shop's day turns in; the player's own unless a test says otherwise.</summary>
    internal static TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    ShopConfig? _config;
    bool _coinEnough;
    string _time = "";
    int _currentAdBuyCount;
    VariableChange? _coinChanged;
    Action? _onAd, _onPrice;

    public ShopConfig? Config => _config;
    public bool CoinEnough => _coinEnough;
    public int AdBuysToday => _currentAdBuyCount;
    public bool AdButtonShown => _btn_ad!.GameObject.ActiveSelf;
    public string RemainingAdText => _tMesh_reaminAdCount!.Text;
    public Color PriceColor => _tMesh_price!.Color;

    /// <summary>The day part of the advert counter's key: "Year:{0}, Day:{1}" of the local date.</summary>
    public static string DayKey(long unixSeconds)
    {
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unixSeconds), Zone);
        return string.Format(CultureInfo.InvariantCulture, "Year:{0}, Day:{1}", local.Year, local.DayOfYear);
    }

    /// <summary>The settings key counting one chest's advert buys on one day.</summary>
    public static string CounterKey(string day, int shopId) => string.Format(CultureInfo.InvariantCulture, "Time:{0}, Index:{1}", day, shopId);

    public override void OnInitBind()
    {
        base.OnInitBind();
        _currentAdBuyCount = int.MaxValue;
        _coinChanged = (_, now) => ShowCoins(now);
        _onAd = OnAdClicked;
        _onPrice = OnPriceClicked;
    }

    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        _btn_ad!.OnClick.AddListener(_onAd!);
        _btn_price!.OnClick.AddListener(_onPrice!);
        GameDataManager.Instance.Data.CheckPropChanged(PropEnum.Prop_1, _coinChanged!);
        FreshUI(userData);
    }

    public override void OnRefresh(object? userData)
    {
        base.OnRefresh(userData);
        FreshUI(userData);
    }

    public override void OnUnsapwn()
    {
        base.OnUnsapwn();
        _btn_ad!.OnClick.RemoveListener(_onAd!);
        _btn_price!.OnClick.RemoveListener(_onPrice!);
        GameDataManager.Instance.Data.UnCheckPropChanged(PropEnum.Prop_1, _coinChanged!);
    }

    public void FreshUI(object? row)
    {
        if (row != null && row is not ShopConfig)
        {
            Log.Error("ShopUIItem spawn error, userData is not ShopConfig");
            return;
        }
        if (row is ShopConfig given) _config = given;
        if (_config == null) return;
        var config = _config;

        _tMesh_price!.Text = config.Price.ToString(CultureInfo.InvariantCulture);
        _imgArray_color1!.SetColorIndex(config.Quality - 1, true);
        _imgArray_color2!.SetColorIndex(config.Quality - 1, true);
        _imgArray_title!.SetSpriteIndex(config.Quality - 1, true);
        UISpriteHelper.LoadIcon(_img_icon!, IconPattern, [config.Quality]);
        ShowCoins(GameDataManager.Instance.Data.GetPropCount(PropEnum.Prop_1)?.IValue ?? 0);
        _tMesh_name!.Text = ConfigManager.Instance.GetKey(string.Format(CultureInfo.InvariantCulture, "ShopUIForm.Box.{0}", config.ShopId));
        SetGuideID(config.ShopId, (TileLegion.Engine.UI.RectTransform)_btn_price!.Transform);

        if (config.ADBuyCount == -1)
        {
            _btn_ad!.GameObject.SetActive(true);
            _tMesh_reaminAdCount!.Text = "";
            return;
        }
        // The day is read now, not when the card was made: a shop left open past midnight starts the new day's count.
        _time = DayKey(GameClock.UnixSeconds);
        _currentAdBuyCount = LaunchComponent.Setting.GetInt(CounterKey(_time, config.ShopId), 0);
        _btn_ad!.GameObject.SetActive(_currentAdBuyCount < config.ADBuyCount);
        _tMesh_reaminAdCount!.Text = string.Format(CultureInfo.InvariantCulture, "{0}", config.ADBuyCount - _currentAdBuyCount);
    }

    void ShowCoins(float coins)
    {
        if (_config == null) return;
        _coinEnough = coins >= _config.Price;
        _tMesh_price!.Color = _coinEnough ? Color.White : Short;
    }

    void OnPriceClicked()
    {
        if (_config == null) return;
        if (_coinEnough) Buy(_config, true);
        else UIUtil.ShowWarnningToast("Toast.CoinNotEnough", 1);
    }

    void OnAdClicked()
    {
        if (_config == null) return;
        // A chest that can hold nothing says so before the player sits through an advert or gives up an ad card.
        if (!CanYield(_config))
        {
            UIUtil.ShowWarnningToast("Toast.ShopBoxFull", 1);
            return;
        }
        // The row travels with the advert: whatever this card shows by the time the advert ends, this chest is opened.
        GoogleGameServerManager.Instance.ShowAD(GoogleGameServerManager.AdType.Reward, box =>
        {
            if (box is ShopConfig config) Buy(config, false);
        }, _config);
    }

    /// <summary>
    /// Whether a draw from the chest's group can give anything: the group exists and holds a treasure of some weight
    /// that is not already at its highest level. Without one every draw is empty, and a missing group would fail the
    /// draw itself.
    /// </summary>
    public static bool CanYield(ShopConfig config)
    {
        if (config.TreasureGroup == 0 || Exl.TB.TbTreasureGroupConfig.GetOrDefault(config.TreasureGroup) is not { } group) return false;
        var data = GameDataManager.Instance.Data;
        for (int i = 0; i < group.TreasureId.Count && i < group.TreasureWeight.Count; i++)
            if (group.TreasureId[i] != (int)Treasure.None && group.TreasureWeight[i] > 0 && !data.CheckTreasureLvLimit((Treasure)group.TreasureId[i]))
                return true;
        return false;
    }

    /// <summary>Opens a chest: draws, then pays with coins or with one of today's advert buys, then shows what came out.</summary>
    public void Buy(ShopConfig config, bool needPrice)
    {
        var data = GameDataManager.Instance.Data;
        var rewards = new List<GetRewardUIForm.RewardSingleData>();
        int draws = CanYield(config) ? Math.Max(1, config.TreasureCount) : 0;
        for (int i = 0; i < draws; i++)
        {
            var t = data.GetTreasureFromTreasureGroup(config.TreasureGroup);
            // A treasure the game cannot give (no class or row), or one already at its highest level, is an empty
            // draw too: nothing is paid for a level that is not given.
            if (t == Treasure.None || data.CheckTreasureLvLimit(t) || !data.AddTreasureUpgrade(t, 1)) continue;
            var entry = rewards.Find(r => r.PropId == (int)t);
            if (entry != null) entry.Number += 1;
            else rewards.Add(GetRewardUIForm.RewardSingleData.Create((int)t, 1, PropType.Treasure));
        }
        if (rewards.Count == 0)
        {
            UIUtil.ShowWarnningToast("Toast.ShopBoxFull", 1);
            return;
        }
        if (needPrice) data.AddProp(PropEnum.Prop_1, -config.Price);
        else
        {
            string key = CounterKey(DayKey(GameClock.UnixSeconds), config.ShopId);
            var setting = LaunchComponent.Setting;
            setting.SetInt(key, setting.GetInt(key, 0) + 1);
            // The treasures and the day's count are kept together: leaving the game now loses neither.
            GameDataManager.Instance.SaveData();
            setting.SaveSync(false);
        }
        UIUtil.ShowGetRewardUIForm(rewards, false);
        if (ReferenceEquals(config, _config)) FreshUI(config);
    }

}
