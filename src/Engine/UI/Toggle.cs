using TileLegion.Engine.Core;

namespace TileLegion.Engine.UI;

/// <summary>An on/off switch: a click flips it; its check graphic shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] bool _isOn;
    /// <summary>Shown while on.</summary>
    public Graphic? Graphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsChecked
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowState();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowState();
    }

    void ShowState()
    {
        if (Graphic != null && !Graphic.IsDestroyed) Graphic.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsChecked = !_isOn;
    }
}
