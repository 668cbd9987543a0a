using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Platform;

namespace TileLegion.Engine.UI;

/// <summary>
/// Turns the primary pointer into UI events once a frame: enter and exit along the hierarchy, move, down,
/// up, click (down and up over the same handler), and drags. A drag goes to the nearest drag handler above
/// the pressed object (a scroll view around a button): when it starts, the pressed object gets its pointer-up
/// and the click is cancelled.
/// </summary>
public sealed class EventSystem : Behaviour
{
    readonly PointerEventData _data = new();
    GameObject? _selected;
    long _claimedFrame = -1;

    /// <summary>Pixels the pointer must travel from the press before a drag starts.</summary>
    public float DragThreshold = 10f;

    /// <summary>The enabled event system, or null.</summary>
    public static EventSystem? Current { get; private set; }

    /// <summary>Set while a screen drawn outside the scene covers the window: the scene's UI gets no pointer events then.</summary>
    public static bool Blocked { get; set; }

    /// <summary>The object with keyboard focus (an input field), or null.</summary>
    public GameObject? SelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>The pointer state of the current frame.</summary>
    public PointerEventData Pointer => _data;

    public bool IsPointerOverUI => UiSystem.Raycast(Input.PointerPosition) != null;

    protected override void OnEnable()
    {
        if (Current != null && Current != this && Current.IsActiveAndEnabled)
            Log.Warning($"[EventSystem] more than one event system is enabled; \"{Name}\" takes over");
        Current = this;
    }

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == _selected) return;
        var old = _selected;
        _selected = go;
        if (old is { IsDestroyed: false })
            foreach (var c in old.Components.Each()) if (c is IDeselectHandler d) Guard.Run(d.OnDeselect, "[EventSystem] OnDeselect");
        if (go != null)
            foreach (var c in go.Components.Each()) if (c is ISelectHandler s) Guard.Run(s.OnSelect, "[EventSystem] OnSelect");
    }

    /// <summary>
    /// Takes this frame's press away from the UI: something else has answered it (an overlay that hands it on as a
    /// click of its own), so no element may also be pressed, and later clicked on release, by it. Works whether the
    /// event system has already handled this frame's pointer or has yet to.
    /// </summary>
    public void ClaimPress()
    {
        _claimedFrame = Time.FrameCount;
        if (!Input.GetPointerButtonDown(0)) return;
        // already pressed this frame: the element still gets its pointer-up on release, but no click and no drag
        _data.EligibleForClick = false;
        _data.PointerDrag = null;
    }

    /// <summary>Every UI element under the event's position, the top-most first.</summary>
    public void RaycastAll(PointerEventData e, List<RaycastResult> results)
    {
        results.Clear();
        results.AddRange(UiSystem.RaycastAll(e.Position));
    }

    protected override void Update()
    {
        if (!Blocked) Process();
    }

    /// <summary>Runs one frame of pointer handling (the behaviour calls it from its update).</summary>
    public void Process()
    {
        UiSystem.Prepare();
        var pos = Input.PointerPosition;
        var e = _data;
        e.Delta = Input.PointerDelta;
        e.Position = pos;
        e.Button = 0;
        var hit = UiSystem.Raycast(pos);
        e.PointerCurrentRaycast = hit;
        var over = hit?.GameObject;

        UpdateHover(over);
        if (e.Delta != Vector2.Zero && over != null) ExecuteEvents.ExecuteHierarchy(over, e, ExecuteEvents.Move);

        if (Input.GetPointerButtonDown(0)) { if (_claimedFrame != Time.FrameCount) Press(over, hit); }
        else if (Input.GetPointerButton(0)) Drag();
        if (Input.GetPointerButtonUp(0)) Release(over);

        float wheel = Input.ScrollDelta;
        if (wheel != 0 && over != null)
        {
            var target = ExecuteEvents.GetHandler<IScrollHandler>(over);
            if (target != null)
                foreach (var c in target.Components.Each())
                    if (c is IScrollHandler s && c is not Behaviour { IsActiveAndEnabled: false }) Guard.Run(() => s.OnScroll(e, wheel), "[EventSystem] OnScroll");
        }
    }

    void UpdateHover(GameObject? over)
    {
        var e = _data;
        var old = e.PointerEnter is { IsDestroyed: false } ? e.PointerEnter : null;
        if (old == over) return;
        var common = CommonAncestor(old?.Transform, over?.Transform);
        for (var t = old?.Transform; t != null && t != common; t = t.Parent) ExecuteEvents.Execute(t.GameObject, e, ExecuteEvents.Exit);
        e.PointerEnter = over;
        for (var t = over?.Transform; t != null && t != common; t = t.Parent) ExecuteEvents.Execute(t.GameObject, e, ExecuteEvents.Enter);
    }

    static Transform? CommonAncestor(Transform? a, Transform? b)
    {
        for (var x = a; x != null; x = x.Parent)
            for (var y = b; y != null; y = y.Parent)
                if (x == y) return x;
        return null;
    }

    void Press(GameObject? over, RaycastResult? hit)
    {
        var e = _data;
        e.PressPosition = e.Position;
        e.Delta = Vector2.Zero;
        e.EligibleForClick = true;
        e.Dragging = false;
        e.Used = false;
        e.PointerPressRaycast = hit;
        e.RawPointerPress = over;

        var focus = ExecuteEvents.GetHandler<ISelectHandler>(over);
        SetSelectedGameObject(focus);

        e.PointerDrag = ExecuteEvents.GetHandler<IDragHandler>(over);
        if (e.PointerDrag != null) ExecuteEvents.Execute(e.PointerDrag, e, ExecuteEvents.InitializePotentialDrag);

        var down = ExecuteEvents.ExecuteHierarchy(over, e, ExecuteEvents.Down);
        e.PointerPress = down ?? ExecuteEvents.GetHandler<IPointerClickHandler>(over);
    }

    void Drag()
    {
        var e = _data;
        if (e.PointerDrag == null) return;
        if (!e.Dragging && Vector2.Distance(e.Position, e.PressPosition) >= DragThreshold)
        {
            ExecuteEvents.Execute(e.PointerDrag, e, ExecuteEvents.BeginDrag);
            e.Dragging = true;
            if (e.PointerPress != e.PointerDrag)
            {
                ExecuteEvents.Execute(e.PointerPress, e, ExecuteEvents.Up);
                e.EligibleForClick = false;
                e.PointerPress = null;
                e.RawPointerPress = null;
            }
        }
        if (e.Dragging && e.Delta != Vector2.Zero) ExecuteEvents.Execute(e.PointerDrag, e, ExecuteEvents.Drag);
    }

    void Release(GameObject? over)
    {
        var e = _data;
        if (e.PointerPress != null)
        {
            ExecuteEvents.Execute(e.PointerPress, e, ExecuteEvents.Up);
            var clickTarget = ExecuteEvents.GetHandler<IPointerClickHandler>(over);
            if (e.EligibleForClick && clickTarget == e.PointerPress) ExecuteEvents.Execute(clickTarget, e, ExecuteEvents.Click);
        }
        if (e.PointerDrag != null && e.Dragging) ExecuteEvents.Execute(e.PointerDrag, e, ExecuteEvents.EndDrag);
        e.PointerPress = null;
        e.RawPointerPress = null;
        e.PointerDrag = null;
        e.Dragging = false;
        e.EligibleForClick = false;
    }
}
