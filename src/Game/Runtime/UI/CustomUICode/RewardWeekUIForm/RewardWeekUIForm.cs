namespace Native.UI;

/// <summary>The weekly reward screen. Nothing opens it yet and its claim does nothing: the layout waits for its rewards.</summary>
public partial class RewardWeekUIForm : UIFormLogic
{
    Action? _claim;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _claim = OnClaim;
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _btn_reward_7!.OnClick.AddListener(_claim!);
    }

    public override void OnClose(object? userData)
    {
        base.OnClose(userData);
        _btn_reward_7!.OnClick.RemoveListener(_claim!);
    }

    static void OnClaim() { }
}
