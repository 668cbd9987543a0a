using TileLegion.Engine.Core;

namespace TileLegion.Engine.UI;

/// <summary>Base of the controls: interactable flag and a colour tint of the target graphic by state.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField] bool _interactable = true;
    /// <summary>The graphic tinted by state (usually the control's background image).</summary>
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    bool _hover, _down;

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; ApplyTint(); } }
    }

    /// <summary>Interactable and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    protected bool IsPressed => _down;

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        _hover = _down = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) { _down = true; ApplyTint(); } }
    public virtual void OnPointerUp(PointerEventData e) { _down = false; ApplyTint(); }
    public virtual void OnPointerEnter(PointerEventData e) { _hover = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData e) { _hover = false; ApplyTint(); }

    void ApplyTint()
    {
        var g = TargetGraphic;
        if (g == null || g.IsDestroyed) return;
        g.Tint = !IsInteractable() ? DisabledColor : _down ? PressedColor : _hover ? HighlightedColor : NormalColor;
    }
}
