/*
 * Shows one profession as a tab and passes taps to the soldier form. OnSpawn fixes the profession,
 * draws icon and name and attaches the badge; later refreshes redo only the selection mark, by
 * comparing the form's current type with the tab's own. OnUnsapwn takes off the listener and the
 * badge.
 */
using cfg;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>A profession's tab: its icon and name, marked while chosen; it carries the profession's badge.</summary>
public partial class SoldierProfessionalBtnUIItem : UIItemLogic
{
    SoldierUIForm? _uiForm;
    ProfessionalType _type;
    Action? _click;

    public ProfessionalType Type => _type;
    public bool Selected => _rect_select!.GameObject.ActiveSelf;
    public Button SelectButton => _btn_select!;

    RectTransform BadgeRect => (RectTransform)_btn_select!.TargetGraphic!.Transform;

    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        _uiForm = logic as SoldierUIForm;
        // User data of another type falls back to None, and the tab is still drawn.
        _type = userData is ProfessionalType type ? type : ProfessionalType.None;
        _click ??= OnClicked;
        _btn_select!.OnClick.AddListener(_click);
        OnRefresh(null);
        UISpriteHelper.LoadIcon(_img_professional_icon!, SoldierUIForm.ProfessionIconPath, [(int)_type]);
        _tMesh_professional_name!.Text = ConfigManager.Instance.GetKey(_type.ToString());
        // Passes -1 where a hero's card passes its entity id, as this badge belongs to no single
        // hero.
        GameRedDotManager.Instance.ShowRedDot(SoldierUIForm.BadgeOf(_type), BadgeRect, -1);
    }

    public override void OnRefresh(object? userData) => _rect_select!.GameObject.SetActive(_uiForm != null && _uiForm.CurrentType == _type);

    void OnClicked()
    {
        // Marks this tab at once, without waiting for a refresh from the form.
        _rect_select!.GameObject.SetActive(true);
        _uiForm?.SelectType(_type);
    }

    public override void OnUnsapwn()
    {
        base.OnUnsapwn();
        _btn_select!.OnClick.RemoveListener(_click!);
        GameRedDotManager.Instance.RemoveRedDot(BadgeRect);
    }
}
