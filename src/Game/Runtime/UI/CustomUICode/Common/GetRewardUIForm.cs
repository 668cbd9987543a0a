/*
 * Shows a list of RewardSingleData as rows in a pop-up. OnOpen takes the list from userData and
 * adds one GetRewardUIItem per entry, whose OnSpawn turns the entry into a name, an amount and an
 * icon. The form owns the entries from then on, and OnClose gives them back to the pool.
 */
using cfg;
using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>Lists the rewards just credited; a tap anywhere closes it.</summary>
public partial class GetRewardUIForm : UIFormLogic
{
    List<RewardSingleData>? _list;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btn_bg!.OnClick.AddListener(CloseSelfAction);
        _list = userData as List<RewardSingleData>;
        _listBox_rewards!.DeleteList();
        if (_list == null || _list.Count == 0)
        {
            CloseSelf();
            return;
        }
        foreach (var entry in _list) _listBox_rewards.AddItem<GetRewardUIItem>(entry);
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_bg!.OnClick.RemoveListener(CloseSelfAction);
        if (_list != null)
            foreach (var entry in _list) ReferencePool.Release(entry, true);
        _list = null;
    }
}

/// <summary>One reward line of the pop-up.</summary>
public partial class GetRewardUIItem : UIItemLogic
{
    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        if (userData is not GetRewardUIForm.RewardSingleData entry) return;
        // Treasures and props have separate keys and icon folders: treasure 12 reads
        // Treasure_12_Name and the TreasureUIForm sprite 12.png. An id without a text shows the
        // key itself.
        string key = entry.Type == PropType.Treasure ? $"Treasure_{entry.PropId}_Name" : $"Prop_{entry.PropId}_Name";
        _tMesh_name!.Text = DialogText.Translate(key);
        // The cast drops the fraction, so 2.7 counts as 2.
        _tMesh_count!.Text = "x" + MathUtil.Numdispose((long)entry.Number);
        string icon = entry.Type == PropType.Treasure ? "Assets/AssetBundleRes/Main/Sprites/TreasureUIForm/{0}.png" : "Assets/AssetBundleRes/Main/Sprites/PropIcon/{0}.png";
        UISpriteHelper.LoadIcon(_img_icon!, icon, [entry.PropId]);
    }
}
