/*
 * Draws one treasure in the bag and reports taps to the treasure form. OnSpawn stores the row, and
 * Refresh redraws from it using the player's ownership and the form's selected id, so OnRefresh
 * needs no data of its own. The badge is keyed by kind and treasure id, and a tap sets it to 0.
 * OnUnsapwn removes the listener and badge, then clears the row.
 */
using cfg;
using cfg.treasureConfig;
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>A cell of the treasure bag: rarity frame and picture, dimmed while not owned, marked while chosen; it carries its treasure's badge.</summary>
public partial class TreasureUIItem : UIItemLogic
{
    public static readonly Color OwnedTint = new(1, 1, 1, 1);
    /// <summary>
    /// Lowers alpha as well as brightness, so a missing treasure is both darker and see-through.
    /// </summary>
    public static readonly Color MissingTint = new(0.3f, 0.3f, 0.3f, 0.3f);

    TreasureConfig? _config;
    TreasureUIForm? _uiform;
    Action? _click;

    public TreasureConfig? Config => _config;
    public Image Icon => _img_icon!;
    public bool Focused => _rect_focus!.GameObject.ActiveSelf;

    RectTransform BadgeRect => (RectTransform)_btn_self!.TargetGraphic!.Transform;

    /// <summary>
    /// Used both to show and to clear the badge, so the two agree on the kind; types other than
    /// Buff count as skills.
    /// </summary>
    static RedDot BadgeOf(TreasureConfig config) => config.Type == TreasureType.Buff ? RedDot.Treasure_Buff : RedDot.Treasure_Skill;

    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        _config = userData as TreasureConfig;
        _uiform = logic as TreasureUIForm;
        _click ??= OnClicked;
        _btn_self!.OnClick.AddListener(_click);
        if (_config == null) return;
        Refresh();
        GameRedDotManager.Instance.ShowRedDot(BadgeOf(_config), BadgeRect, _config.Id);
    }

    public override void OnRefresh(object? userData) => Refresh();

    void Refresh()
    {
        if (_config == null) return;
        TreasureUIForm.ShowIcons(_config, _img_quality!, _img_icon!);
        _img_icon!.Color = GameDataManager.Instance.Data.HasTreasure((Treasure)_config.Id) ? OwnedTint : MissingTint;
        // Compares ids rather than rows, and stays unmarked when the item has no treasure form.
        _rect_focus!.GameObject.SetActive(_uiform != null && _uiform.SelectTreasureId == _config.Id);
    }

    void OnClicked()
    {
        if (_config == null) return;
        _uiform?.OnClickItem(_config);
        GameRedDotManager.Instance.SetRedDotValue(BadgeOf(_config), 0, _config.Id);
    }

    public override void OnUnsapwn()
    {
        base.OnUnsapwn();
        _btn_self!.OnClick.RemoveListener(_click!);
        // Must get the same rect that ShowRedDot was given.
        GameRedDotManager.Instance.RemoveRedDot(BadgeRect);
        _config = null;
    }
}
