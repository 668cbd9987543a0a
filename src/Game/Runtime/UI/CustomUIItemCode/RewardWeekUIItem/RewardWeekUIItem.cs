namespace Native.UI;

/// <summary>One day of the weekly reward screen; its claim does nothing yet.</summary>
public partial class RewardWeekUIItem : UIItemLogic
{
    Action? _claim;

    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        _claim ??= OnClaim;
        _btn_reward!.OnClick.AddListener(_claim);
    }

    public override void OnUnsapwn()
    {
        base.OnUnsapwn();
        if (_claim != null) _btn_reward!.OnClick.RemoveListener(_claim);
    }

    static void OnClaim() { }
}
