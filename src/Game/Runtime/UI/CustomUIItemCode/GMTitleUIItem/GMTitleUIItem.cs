namespace Native.UI;

/// <summary>A command family's tab of the developer console; the family on show is marked.</summary>
public partial class GMTitleUIItem : UIItemLogic
{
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

    public override void OnRefresh(object? userData) =>
        Transform.Find("Chosen")!.GameObject.SetActive(_gmUIForm != null && _gmUIForm.CurType == _type);

    void OnClicked() => _gmUIForm?.OnTypeClicked(_type);

    public override void OnUnsapwn()
    {
        base.OnUnsapwn();
        _btn!.OnClick.RemoveListener(_click!);
    }
}
