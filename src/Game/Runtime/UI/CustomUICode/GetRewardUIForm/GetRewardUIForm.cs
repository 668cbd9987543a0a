using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>Lists the rewards just credited as rarity tiles; a tap on the background closes it and returns the lines to their pool.</summary>
public partial class GetRewardUIForm : UIFormLogic
{
    List<RewardSingleData>? _list;
    ListBox.Padding _padding;
    bool _centred;

    public IReadOnlyList<RewardSingleData>? Entries => _list;
    public ListBox List => _listBox_item!;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _padding = _listBox_item!.LayoutPadding;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btn_bg!.OnClick.AddListener(CloseSelfAction);
        _list = userData as List<RewardSingleData>;
        if (_list == null || _list.Count == 0)
        {
            _list = null;
            CloseSelf();
            return;
        }
        _listBox_item!.DeleteList();
        _centred = false;
        foreach (var entry in _list) _listBox_item.AddItem<GetRewardUIItem>(entry);
    }

    public override void OnUpdate(float elapseSeconds)
    {
        // The tile size is known once the item template has arrived; centre before the list lays the tiles out.
        if (!_centred && _list != null && _listBox_item!.TemplateArrived)
        {
            _centred = true;
            CentreRow(_list.Count);
        }
        base.OnUpdate(elapseSeconds);
    }

    // A short reward row sits in the middle of the panel instead of hugging its left edge.
    void CentreRow(int count)
    {
        var list = _listBox_item!;
        float cell = list.ItemSize.X, space = _padding.SpaceX;
        float width = list.ViewSize.X - _padding.Left - _padding.Right;
        int columns = Math.Max(1, (int)((width + space) / (cell + space)));
        int shown = Math.Min(count, columns);
        float spare = width - shown * cell - (shown - 1) * space;
        var padding = _padding;
        padding.Left += spare / 2;
        padding.Right += spare / 2;
        list.SetPadding(padding);
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_bg!.OnClick.RemoveListener(CloseSelfAction);
        // The tiles let go of the lines before the lines go back to the pool for others to fill.
        _listBox_item!.DeleteList();
        if (_list != null)
            foreach (var entry in _list) ReferencePool.Release(entry, true);
        _list = null;
    }
}
