namespace Native.UI;

/// <summary>A boss's health bar on the battle screen.</summary>
public partial class GameHPUIItem : UIItemLogic
{
    public float Ratio => _slider_hp!.Value;

    public override void OnRefresh(object? userData)
    {
        base.OnRefresh(userData);
        if (userData is float ratio) _slider_hp!.SetValueWithoutNotify(ratio);
    }
}
