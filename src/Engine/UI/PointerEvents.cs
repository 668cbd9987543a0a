using System.Numerics;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.UI;

/// <summary>What a pointer event carries. Positions are screen pixels, y up.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position;
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition;
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta;
    public int Button;
    /// <summary>The object that received the pointer-down (or that will receive the click).</summary>
    public GameObject? PointerPress;
    /// <summary>The object hit when the pointer went down, whatever handles it.</summary>
    public GameObject? RawPointerPress;
    /// <summary>The object that receives the drag events.</summary>
    public GameObject? PointerDrag;
    /// <summary>The object under the pointer.</summary>
    public GameObject? PointerEnter;
    public bool Dragging;
    /// <summary>False once a drag started: the release is then no click.</summary>
    public bool EligibleForClick;
    public RaycastResult? PointerCurrentRaycast;
    public RaycastResult? PointerPressRaycast;
    /// <summary>Set by a handler to stop the event from going further (pass-through handlers read it).</summary>
    public bool Used;

    public void Use() => Used = true;
}

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerMoveHandler { void OnPointerMove(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
/// <summary>Told when the pointer goes down over an object that may be dragged (scroll views stop gliding).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
/// <summary>Keyboard focus given (input fields).</summary>
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }
/// <summary>The mouse wheel over an object.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e, float delta); }
