/*
 * Turns one reward record into a tile. OnSpawn reads the treasure or prop table according to the
 * record's type, takes the frame colours from that row's quality and prepares the message for a
 * tap. The button holds a single listener that forwards to _clickedAction, so a new spawn swaps
 * only the inner action. OnUnsapwn removes the listener and drops the action and the record.
 */
using System.Globalization;
using cfg;

namespace Native.UI;

/// <summary>One reward tile: rarity frame and band, icon and amount; a tap explains the prop or treasure.</summary>
public partial class GetRewardUIItem : UIItemLogic
{
    public const string TreasureIconPath = "Assets/AssetBundleRes/Main/Sprites/TreasureUIForm/{0}.png";
    public const string PropIconPath = "Assets/AssetBundleRes/Main/Sprites/PropIcon/{0}.png";

    GetRewardUIForm.RewardSingleData? _data;
    Action? _clickedAction;
    Action? _click;

    public string NumberText => _tMesh_number!.Text;
    public GetRewardUIForm.RewardSingleData? Data => _data;

    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        // Built once and kept, because OnUnsapwn must remove the same delegate that was added
        // here.
        _click ??= () => _clickedAction?.Invoke();
        _btn_item!.OnClick.AddListener(_click);
        _data = userData as GetRewardUIForm.RewardSingleData;
        if (_data == null) return;
        int id = _data.PropId;
        int quality;
        string icon;
        if (_data.Type == PropType.Treasure)
        {
            quality = Exl.TB.TbTreasureConfig.Get(id).Quality;
            icon = TreasureIconPath;
            // The body joins two looked-up texts, so finished text is passed where the prop branch
            // passes a bare key.
            _clickedAction = () => UIUtil.ShowMsg(Key("Treasure_{0}_Name", id),
                ConfigManager.Instance.GetKey(Key("Treasure_{0}_Desc", id)) + "\n<color=#5BCB6A>"
                + ConfigManager.Instance.GetKey(Key("Treasure_{0}_SimplifyDesc", id)) + "</color>");
        }
        else
        {
            quality = Exl.TB.TbPropConfig.Get(id).Quality;
            icon = PropIconPath;
            _clickedAction = () => UIUtil.ShowMsg(Key("Prop_{0}_Name", id), Key("Prop_{0}_Desc", id));
        }
        // Quality counts from 1 and the arrays from 0: quality 3 picks index 2.
        _imgArray_bg!.SetColorIndex(quality - 1, true);
        _imgArray_border!.SetSpriteIndex(quality - 1, true);
        UISpriteHelper.LoadIcon(_img_icon!, icon, [id]);
        // Rounds down, so 2.9 shows as 2.
        _tMesh_number!.Text = ((long)MathF.Floor(_data.Number)).ToString(CultureInfo.InvariantCulture);
    }

    static string Key(string format, int id) => string.Format(CultureInfo.InvariantCulture, format, id);

    public override void OnUnsapwn()
    {
        base.OnUnsapwn();
        _btn_item!.OnClick.RemoveListener(_click!);
        _clickedAction = null;
        _data = null;
    }
}
