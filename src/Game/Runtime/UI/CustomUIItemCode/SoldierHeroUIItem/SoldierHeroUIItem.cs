/*
 * Draws a hero's card from its SoldierData and reports taps to the soldier form. OnSpawn stores
 * the data before calling OnRefresh, which redraws from that stored data together with the
 * deployed list and the form's current hero. The badge is registered under the profession's kind
 * and the hero's entity id, and a tap sets that same pair to 0. OnUnsapwn detaches the listener
 * and badge and forgets the hero.
 */
using cfg;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>A hero's card: its portrait in a rarity frame, lock and deployed marks, the chosen hero's glow; it carries the hero's badge.</summary>
public partial class SoldierHeroUIItem : UIItemLogic
{
    public GameDataManagerData.SoldierData? SoldierData;
    SoldierUIForm? _uiForm;
    /// <summary>
    /// Badge kind chosen at spawn from the hero's profession; OnClicked needs the same one to clear
    /// the right badge.
    /// </summary>
    RedDot _redDot;
    Action? _click;

    public bool Locked => _rect_lock!.GameObject.ActiveSelf;
    public bool Deployed => _rectDeploy!.GameObject.ActiveSelf;
    public bool Focused => _rect_focus!.GameObject.ActiveSelf;
    public Button ChooseButton => _btn_choose!;

    /// <summary>
    /// The badge is attached to and removed by this rect, so both calls must go through it.
    /// </summary>
    RectTransform BadgeRect => (RectTransform)_btn_choose!.TargetGraphic!.Transform;

    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        SoldierData = userData as GameDataManagerData.SoldierData;
        _uiForm = logic as SoldierUIForm;
        _click ??= OnClicked;
        _btn_choose!.OnClick.AddListener(_click);
        if (SoldierData == null) return;
        OnRefresh(userData);
        _redDot = SoldierUIForm.BadgeOf(SoldierData.ProfessionalType);
        GameRedDotManager.Instance.ShowRedDot(_redDot, BadgeRect, SoldierData.EntityId);
    }

    /// <summary>
    /// The argument is ignored: changing heroes takes a new spawn, not a refresh.
    /// </summary>
    public override void OnRefresh(object? userData)
    {
        if (SoldierData == null) return;
        _rect_lock!.GameObject.SetActive(!SoldierData.Unlock);
        UISpriteHelper.LoadIcon(_img_hero_quality!, TreasureUIForm.QualityIconPath, [SoldierData.Quality]);
        UISpriteHelper.LoadIcon(_img_hero_icon!, SoldierUIForm.PortraitPath, [SoldierData.EntityId]);
        _rectDeploy!.GameObject.SetActive(GameDataManager.Instance.Data.GetDeploySoldier().Contains(SoldierData.EntityId));
        // Without a form the left side is null, so the glow stays off.
        _rect_focus!.GameObject.SetActive(_uiForm?.CurrentSoldier == SoldierData);
    }

    void OnClicked()
    {
        if (SoldierData == null) return;
        _uiForm?.SelectHero(SoldierData);
        GameRedDotManager.Instance.SetRedDotValue(_redDot, 0, SoldierData.EntityId);
    }

    public override void OnUnsapwn()
    {
        base.OnUnsapwn();
        _btn_choose!.OnClick.RemoveListener(_click!);
        GameRedDotManager.Instance.RemoveRedDot(BadgeRect);
        SoldierData = null;
    }
}
