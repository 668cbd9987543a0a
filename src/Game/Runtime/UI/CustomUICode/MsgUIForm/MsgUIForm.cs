namespace Native.UI;

/// <summary>A message box with a title, a description and a close button; the back key closes it too.</summary>
public partial class MsgUIForm : UIFormLogic
{
    string _title = "";
    string _desc = "";

    public string Title => _title;
    public string Desc => _desc;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btn_close!.OnClick.AddListener(CloseSelfAction);
        var data = userData as object[] ?? [];
        _title = DialogText.Translate(data.Length > 0 ? data[0] : "");
        _desc = DialogText.Translate(data.Length > 1 ? data[1] : "");
        _tMesh_title!.Text = _title;
        _tMesh_desc!.Text = _desc;
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_close!.OnClick.RemoveListener(CloseSelfAction);
    }
}
