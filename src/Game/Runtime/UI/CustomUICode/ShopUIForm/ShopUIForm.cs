/*
 * Shows one shop tab at a time and keeps two currency counters current while open. FreshUI redraws
 * the counters, the advert text and the tab highlights, and FreshBox rebuilds the chest list; both
 * read _currentType, so it has to be set before they run. Between OnOpen and OnClose the counters
 * also follow the player data through two change callbacks, which is how coins earned from an
 * advert reach the screen. Closing removes the callbacks and saves the player data.
 */
using System.Globalization;
using cfg;

namespace Native.UI;

/// <summary>The shop: treasure chests in two tabs (buffs and skills), coin and ad-card counters, and coins for an advert.</summary>
public partial class ShopUIForm : UIFormLogic
{
    ShopType _currentType = ShopType.BuffBox;
    PulseAnimation? _adAnimation;
    readonly List<(TileLegion.Engine.UI.Button Button, Action Action)> _buttons = new();
    /// <summary>
    /// Kept in fields because OnClose must unregister the very delegates that OnOpen registered.
    /// </summary>
    VariableChange? _coinChanged, _adChanged;

    public ShopType CurrentType => _currentType;
    public ListBox Boxes => _listBox_shop!;
    public TileLegion.Engine.UI.Button CoinButton => _btn_coinGet!;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _adAnimation = _btn_coinGet!.GameObject.GetComponent<PulseAnimation>();
        _buttons.Add((_btn_back!, CloseSelf));
        _buttons.Add((_btn_coinGet!, GetCoinByAD));
        _buttons.Add((_btn_tab_1!, () => ChangeTab(ShopType.BuffBox)));
        _buttons.Add((_btn_tab_2!, () => ChangeTab(ShopType.SkillBox)));
        // Counts are floats, so a part of a coin is hidden: 12.7 shows as 12.
        _coinChanged = (_, now) => _tMesh_coin!.Text = ((int)MathF.Floor(now)).ToString(CultureInfo.InvariantCulture);
        _adChanged = (_, now) => _tMesh_ad!.Text = ((int)MathF.Floor(now)).ToString(CultureInfo.InvariantCulture);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        foreach (var (button, action) in _buttons) button.OnClick.AddListener(action);
        var data = GameDataManager.Instance.Data;
        data.CheckPropChanged(PropEnum.Prop_1, _coinChanged!);
        data.CheckPropChanged(PropEnum.Prop_4, _adChanged!);
        // Set directly, not through ChangeTab, which returns early when the tab is unchanged and
        // would leave a newly opened shop undrawn.
        _currentType = ShopType.BuffBox;
        FreshUI();
        FreshBox();
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        foreach (var (button, action) in _buttons) button.OnClick.RemoveListener(action);
        var data = GameDataManager.Instance.Data;
        data.UnCheckPropChanged(PropEnum.Prop_1, _coinChanged!);
        data.UnCheckPropChanged(PropEnum.Prop_4, _adChanged!);
        GameDataManager.Instance.SaveData();
    }

    /// <summary>Coins for an advert, as the table's "ShopGetCoinByAD" says.</summary>
    static float CoinsByAD => Exl.TB.TbMiscellaneousConfig.Get(MiscellaneousType.ShopGetCoinByAD).Value;

    public void ChangeTab(ShopType type)
    {
        // Pressing the tab already shown does nothing, which spares a rebuild of the list.
        if (type == _currentType) return;
        _currentType = type;
        FreshUI();
        FreshBox();
    }

    void FreshUI()
    {
        var data = GameDataManager.Instance.Data;
        // A counter the player data does not hold yet reads as 0.
        _tMesh_coin!.Text = (data.GetPropCount(PropEnum.Prop_1)?.IValue ?? 0).ToString(CultureInfo.InvariantCulture);
        _tMesh_ad!.Text = (data.GetPropCount(PropEnum.Prop_4)?.IValue ?? 0).ToString(CultureInfo.InvariantCulture);
        _tMesh_dialog!.Text = ConfigManager.Instance.GetKey("ShopUIForm.GetCoinByAD.Title", (int)CoinsByAD);
        _rect_focus1_on!.GameObject.SetActive(_currentType == ShopType.BuffBox);
        _rect_focus2_on!.GameObject.SetActive(_currentType == ShopType.SkillBox);
        // The component is looked up on the coin button in OnInit; a button without one simply
        // does not pulse.
        _adAnimation?.Play();
    }

    void FreshBox()
    {
        _listBox_shop!.DeleteList();
        var rows = Exl.TB.TbShopConfig.DataList;
        // Sorts the list in place before filtering, so chests appear by ascending Sort. Rows with
        // equal Sort values have no guaranteed order.
        rows.Sort(static (a, b) => a.Sort.CompareTo(b.Sort));
        foreach (var row in rows)
            if (row.ShopType == _currentType) _listBox_shop.AddItem<ShopUIItem>(row);
    }

    void GetCoinByAD() => GoogleGameServerManager.Instance.ShowAD(GoogleGameServerManager.AdType.Reward, static _ =>
    {
        // Runs when the advert calls back, and uses only the managers, never this form, so it does
        // not depend on the shop still being open.
        float coins = CoinsByAD;
        GameDataManager.Instance.Data.AddProp(PropEnum.Prop_1, coins);
        // The pop-up drops any fraction that AddProp keeps: a table value of 50.5 adds 50.5 and
        // shows 50.
        UIUtil.ShowGetRewardUIForm([GetRewardUIForm.RewardSingleData.Create(1, (int)coins, PropType.Normal)], false);
    }, null);
}
