using System.Globalization;
using cfg;
using static GameRedDotManagerData.RuntimeData;

namespace Native.UI;

/// <summary>A badge on a button or an entry: a dot when its key (or kind) has news, with the number for counting kinds.</summary>
public partial class RedPointUIItem : UIItemLogic
{
    RedDotHandler? _hanlder;

    public RedDotHandler? Handler => _hanlder;
    public bool DotShown => _img_icon!.GameObject.ActiveSelf;
    public bool CountShown => _tMesh_count!.GameObject.ActiveSelf;
    public string CountText => _tMesh_count!.Text;

    public override void OnRefresh(object? userData)
    {
        if (userData is RedDotHandler handler) OnRefresh(handler);
    }

    public void OnRefresh(RedDotHandler handler)
    {
        _hanlder = handler;
        int v = GameRedDotManager.Instance.GetRedDotValue(handler.MainId, handler.SecondId);
        _img_icon!.GameObject.SetActive(v > 0);
        _tMesh_count!.Text = v.ToString(CultureInfo.InvariantCulture);
        _tMesh_count.GameObject.SetActive(handler.Type == RedDotType.Count);
    }
}
