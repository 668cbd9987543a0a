/*
 * Lets other code listen to an object's pointer and drag events without a component of its own:
 * Get supplies the trigger, listeners go into its public delegate fields, and each interface
 * method passes its event data on to the matching field.
 */
using TileLegion.Engine.Core;
using TileLegion.Engine.UI;

namespace Native.UI;

/// <summary>Forwards the toolkit's pointer and drag events of its object to lists of callbacks.</summary>
public class UIEventTrigger : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler,
    IPointerMoveHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Null until someone subscribes, which the handlers allow for. Use += to join other listeners
    /// on the same object; a plain assignment replaces them.
    /// </summary>
    public Action<PointerEventData>? onPointerClick;
    public Action<PointerEventData>? onPointerDown;
    public Action<PointerEventData>? onPointerEnter;
    public Action<PointerEventData>? onPointerExit;
    public Action<PointerEventData>? onPointerMove;
    public Action<PointerEventData>? onPointerUp;
    public Action<PointerEventData>? onBeginDrag;
    public Action<PointerEventData>? onDrag;
    public Action<PointerEventData>? onEndDrag;

    public static UIEventTrigger Get(GameObject go) => go.GetOrAddComponent<UIEventTrigger>();

    /// <summary>
    /// An override has to call the base method, or the callbacks in the matching field no longer
    /// run.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) => onPointerUp?.Invoke(e);
    public virtual void OnPointerMove(PointerEventData e) => onPointerMove?.Invoke(e);
    public virtual void OnPointerExit(PointerEventData e) => onPointerExit?.Invoke(e);
    public virtual void OnPointerEnter(PointerEventData e) => onPointerEnter?.Invoke(e);
    public virtual void OnPointerDown(PointerEventData e) => onPointerDown?.Invoke(e);
    public virtual void OnPointerClick(PointerEventData e) => onPointerClick?.Invoke(e);
    public virtual void OnDrag(PointerEventData e) => onDrag?.Invoke(e);
    public virtual void OnBeginDrag(PointerEventData e) => onBeginDrag?.Invoke(e);
    public virtual void OnEndDrag(PointerEventData e) => onEndDrag?.Invoke(e);
}
