using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>One prompt of the input dialog; the item's own object is its input field.</summary>
public partial class UserInputUIItem : UIItemLogic
{
    InputField? _input;

    public InputField Input => _input ??= GetComponent<InputField>()!;

    public override void OnSpawn(UIFormLogic? logic, object? userData)
    {
        base.OnSpawn(logic, userData);
        _tMesh_pre!.Text = DialogText.Translate(userData);
    }

    public string GetInputValue() => Input.Text;

    public override void OnUnsapwn()
    {
        base.OnUnsapwn();
        // A row handed out again starts empty, whatever the last dialog typed.
        Input.Text = "";
    }
}
