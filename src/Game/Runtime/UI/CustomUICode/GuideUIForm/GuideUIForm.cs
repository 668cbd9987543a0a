namespace Native.UI;

/// <summary>The tutorial overlay; it stays clear until the guide shows a step (the guide itself comes with the game state).</summary>
public partial class GuideUIForm : UIFormLogic
{
    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _enableCloseSelfByESC = false;
    }
}
