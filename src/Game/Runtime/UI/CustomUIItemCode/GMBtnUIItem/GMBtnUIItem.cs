/*
 * Ties one console button to a command: OnSpawn takes the command from the spawn data, or
 * AddKillMonster when none is given, and labels the button. A click runs it through GMUIForm, and
 * OnUnsapwn detaches the listener.
 */
namespace Native.UI;

/// <summary>One command button of the developer console.</summary>
public partial class GMBtnUIItem : UIItemLogic
{
    GMUIForm.Btn _btnType;
    Action? _click;

    public GMUIForm.Btn Command => _btnType;
    public TileLegion.Engine.UI.Button Button => _btn!;

    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        _btnType = userData is GMUIForm.Btn btn ? btn : GMUIForm.Btn.AddKillMonster;
        _txt!.Text = GMUIForm.Label(_btnType);
        _click ??= OnBtnbtnClicked;
        _btn!.OnClick.AddListener(_click);
    }

    void OnBtnbtnClicked() => GMUIForm.Run(_btnType);

    public override void OnUnsapwn()
    {
        base.OnUnsapwn();
        _btn!.OnClick.RemoveListener(_click!);
    }
}
