using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;

namespace TileLegion.Engine.UI;

/// <summary>
/// A one-line text entry: a click gives it the keyboard focus; typed characters go in, Backspace removes the last,
/// Enter or Escape (or a click elsewhere) ends the edit. A blinking caret shows while it has the focus.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    [SerializeField] string _text = "";
    /// <summary>The label that shows the text.</summary>
    public TextLabel? TextComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder;
    /// <summary>0 means no limit (in characters).</summary>
    public int CharacterLimit;

    bool _focused;
    double _focusTime;
    string? _shown;
    bool _shownCaret;

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => _focused;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (_text == value) return;
            _text = value;
            Show();
            OnValueChanged.Invoke(value);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_focused) EventSystem.Current?.SetSelectedGameObject(null);
        _focused = false;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) EventSystem.Current?.SetSelectedGameObject(GameObject);
    }

    public void OnSelect()
    {
        if (!IsInteractable()) return;
        _focused = true;
        _focusTime = Time.UnscaledTimeSinceStart;
        Show();
    }

    public void OnDeselect()
    {
        if (!_focused) return;
        _focused = false;
        Show();
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Gives this field the keyboard focus.</summary>
    public void Focus() => EventSystem.Current?.SetSelectedGameObject(GameObject);

    protected override void Update()
    {
        if (!_focused) return;
        var typed = Input.InputString;
        var text = _text;
        if (typed.Length > 0)
            foreach (var ch in typed)
                if (!char.IsControl(ch)) text += ch;
        foreach (var k in Input.KeysPressed)
        {
            if (k == Key.Backspace && text.Length > 0)
                text = text[..^(text.Length > 1 && char.IsLowSurrogate(text[^1]) ? 2 : 1)];
            else if (k is Key.Enter or Key.Escape)
            {
                Text = text;
                EventSystem.Current?.SetSelectedGameObject(null);
                if (_focused) OnDeselect();
                return;
            }
        }
        Text = text;
        Show();
    }

    void Show()
    {
        bool caret = _focused && ((Time.UnscaledTimeSinceStart - _focusTime) % 1.0) < 0.5;
        if (TextComponent != null && !TextComponent.IsDestroyed && (!ReferenceEquals(_shown, _text) || _shownCaret != caret))
        {
            TextComponent.RichText = false;
            TextComponent.Text = caret ? _text + "|" : _text;
            _shown = _text;
            _shownCaret = caret;
        }
        if (Placeholder != null && !Placeholder.IsDestroyed) Placeholder.Enabled = _text.Length == 0 && !_focused;
    }
}
