/*
 * Fills a message box from userData, an object array holding the title and then the description,
 * each run through DialogText; a short array or another kind of userData is tolerated rather than
 * throwing.
 */
namespace Native.UI;

/// <summary>A message box with a title, a description and a close button.</summary>
public partial class MsgUIForm : UIFormLogic
{
    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btn_close!.OnClick.AddListener(CloseSelfAction);
        var data = userData as object[] ?? [];
        _tMesh_title!.Text = DialogText.Translate(data.Length > 0 ? data[0] : "");
        _tMesh_desc!.Text = DialogText.Translate(data.Length > 1 ? data[1] : "");
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_close!.OnClick.RemoveListener(CloseSelfAction);
    }
}
