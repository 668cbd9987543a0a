namespace TileLegion.Engine.UI;

/// <summary>A control that reports a click (pointer down and up over it) to its listeners, in the order they were added.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
