/*
 * Shows a treasure's icon on a button, coloured by whether the player owns it, and explains it on
 * a tap. Ownership is read only in OnSpawn, so a treasure gained later changes the icon at the
 * next spawn.
 */
using System.Globalization;
using cfg;
using cfg.treasureConfig;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>A treasure that gives the hero a skill: bright when owned; a tap explains it.</summary>
public partial class SoldierSkillUIItem : UIItemLogic
{
    TreasureConfig? _config;
    Action? _click;

    public TreasureConfig? Config => _config;
    public ImageArray Icon => (ImageArray)_btn_icon!.TargetGraphic!;

    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        _config = userData as TreasureConfig;
        _click ??= OnClicked;
        _btn_icon!.OnClick.AddListener(_click);
        // The listener is added before this check, so OnUnsapwn always has one to remove;
        // OnClicked repeats the null check for an empty item.
        if (_config == null) return;
        UISpriteHelper.LoadIcon(Icon, TreasureUIForm.TreasureIconPath, [_config.Id]);
        Icon.SetColorIndex(GameDataManager.Instance.Data.HasTreasure((Treasure)_config.Id) ? 0 : 1, true);
        SetGuideID(_config.Id, (RectTransform)Icon.Transform);
    }

    void OnClicked()
    {
        if (_config == null) return;
        var texts = ConfigManager.Instance;
        UIUtil.ShowMsg(Key("Treasure_{0}_Name"), texts.GetKey(Key("Treasure_{0}_Desc")) + "\n<color=#5BCB6A>" + texts.GetKey(Key("Treasure_{0}_SimplifyDesc")) + "</color>");
    }

    /// <summary>
    /// Needs _config to be set; OnClicked checks that first. Id 7 turns "Treasure_{0}_Name" into
    /// "Treasure_7_Name".
    /// </summary>
    string Key(string format) => string.Format(CultureInfo.InvariantCulture, format, _config!.Id);

    public override void OnUnsapwn()
    {
        base.OnUnsapwn();
        _btn_icon!.OnClick.RemoveListener(_click!);
        _config = null;
    }
}
