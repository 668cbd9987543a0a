/*
 * Labels a list row from its zero-based index and gives it one of four icons.
 */
namespace Native.UI;

/// <summary>One row of the sandbox's long list.</summary>
public partial class SandboxRowUIItem : UIItemLogic
{
    public int Index { get; private set; }

    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        Index = userData is int i ? i : -1;
        _tMesh_label!.Text = "Entry " + (Index + 1) + " of " + UISandboxUIForm.ListCount;
        // Icons cycle from 1 to 4, so index 5 gets 2; Abs keeps the fallback index -1 in range,
        // also at 2.
        UISpriteHelper.LoadIcon(_img_icon!, "Assets/AssetBundleRes/Main/Sprites/PropIcon/{0}.png", [Math.Abs(Index) % 4 + 1]);
    }
}
