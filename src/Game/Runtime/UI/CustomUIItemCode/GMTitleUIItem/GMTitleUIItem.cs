using TileLegion.Engine.Core;

namespace Native.UI;

/// <summary>A command family's tab of the developer console; the family on show is marked.</summary>
public partial class GMTitleUIItem : UIItemLogic
{
    // The skin's ink and cream: a dark caption on the light tab on show, a light one on the others.
    static readonly Color Ink = new(0x5A / 255f, 0x3A / 255f, 0x22 / 255f);
    static readonly Color Cream = new(1f, 0xF6 / 255f, 0xE4 / 255f);

    GMUIForm.BtnType _type;
    GMUIForm? _gmUIForm;
    Action? _click;

    public GMUIForm.BtnType Type => _type;
    public bool Chosen => Transform.Find("Chosen")!.GameObject.ActiveSelf;

    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        _gmUIForm = logic as GMUIForm;
        _type = (GMUIForm.BtnType)(userData is int family ? family : 0);
        _txt!.Text = GMUIForm.Label(_type);
        _click ??= OnClicked;
        _btn!.OnClick.AddListener(_click);
        OnRefresh(null);
    }

    public override void OnRefresh(object? userData)
    {
        bool chosen = _gmUIForm != null && _gmUIForm.CurType == _type;
        Transform.Find("Chosen")!.GameObject.SetActive(chosen);
        _txt!.Color = chosen ? Ink : Cream;
    }

    void OnClicked() => _gmUIForm?.OnTypeClicked(_type);

    public override void OnUnsapwn()
    {
        base.OnUnsapwn();
        _btn!.OnClick.RemoveListener(_click!);
    }
}
