namespace Native.UI;

/// <summary>An overlay that blocks input while the game waits on the network; only its owner closes it.</summary>
public partial class NetConnectionUIForm : UIFormLogic
{
    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _enableCloseSelfByESC = false;
    }
}
