/*
 * Labels a card with its zero-based index plus one; user data that is not an integer counts as
 * index 0 and shows 1.
 */
namespace Native.UI;

/// <summary>One card of the sandbox's carousel.</summary>
public partial class SandboxCardUIItem : UIItemLogic
{
    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        _tMesh_label!.Text = ((userData is int i ? i : 0) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
