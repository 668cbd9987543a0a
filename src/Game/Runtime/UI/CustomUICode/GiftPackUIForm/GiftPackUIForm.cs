/*
 * Builds the offer list when the screen opens: OnOpen reads the clock first, because FreshUI
 * judges expiry against it, then FreshUI fills the list box from the saved offers. OnUpdate only
 * advances that clock and filters nothing again. OnClose takes the listener off and empties the
 * offers.
 */
using cfg;

namespace Native.UI;

/// <summary>The player's gift-pack offers: available ones first, each with its contents and the time it stays.</summary>
public partial class GiftPackUIForm : UIFormLogic
{
    readonly List<GameDataManagerData.GiftPackData> _datas = new();
    double _currentTime;
    Action? _close;

    /// <summary>The screen's clock in unix seconds (UTC): read when it opens, then moved on by the frame time.</summary>
    public double CurrentTime => _currentTime;
    public ListBox List => _listBox!;
    public IReadOnlyList<GameDataManagerData.GiftPackData> Shown => _datas;
    public bool EmptyShown => _rect_unpack!.GameObject.ActiveSelf;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // Kept in a field so that OnClose removes the same delegate OnOpen added.
        _close = CloseSelf;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btn_back!.OnClick.AddListener(_close!);
        _currentTime = GameClock.UnixSeconds;
        // The two soul counters show what the player holds, never a placeholder.
        var data = GameDataManager.Instance.Data;
        _tMesh_soul1!.Text = (data.GetPropCount(PropEnum.Prop_2)?.IValue ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _tMesh_soul2!.Text = (data.GetPropCount(PropEnum.Prop_3)?.IValue ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        FreshUI();
    }

    public override void OnUpdate(float elapseSeconds)
    {
        base.OnUpdate(elapseSeconds);
        _currentTime += elapseSeconds;
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_back!.OnClick.RemoveListener(_close!);
        _datas.Clear();
        GameRedDotManager.Instance.SetRedDotValue(RedDot.GiftPack, 0, -1);
    }

    /// <summary>
    /// With a row limit of 2, an offer bought once is still available and one bought twice is not.
    /// </summary>
    static bool Available(GameDataManagerData.GiftPackData offer, cfg.giftPackConfig.GiftPackConfig row) => offer.BuyCount < row.BuyCount;

    void FreshUI()
    {
        _datas.Clear();
        _datas.AddRange(GameDataManager.Instance.Data.GetAllGiftPackData().Values);
        _listBox!.DeleteList();
        var table = Exl.TB.TbGiftPackConfig;
        // Must come before the sort: the comparer and the second filter fetch rows with Get and
        // use them without a null check.
        _datas.RemoveAll(d => table.GetOrDefault(d.GiftPackId) == null);
        _datas.Sort((a, b) =>
        {
            bool availableA = Available(a, table.Get(a.GiftPackId)), availableB = Available(b, table.Get(b.GiftPackId));
            if (availableA != availableB) return availableA ? -1 : 1;
            return a.GiftPackId.CompareTo(b.GiftPackId);
        });
        // A ShowTime of -1 exempts an offer from both tests, so it stays listed even when bought
        // out, behind the available ones. The rest go once the clock reaches UTCHideTime or the
        // limit is used up. With 3 bought out but exempt, and 5 and 7 available, the list reads 5,
        // 7, 3.
        _datas.RemoveAll(d =>
        {
            var row = table.Get(d.GiftPackId);
            return row.ShowTime != -1 && (_currentTime >= d.UTCHideTime || !Available(d, row));
        });
        foreach (var offer in _datas) _listBox.AddItem<GiftPackUIItem>(offer);
        _rect_unpack!.GameObject.SetActive(_datas.Count == 0);
    }
}
