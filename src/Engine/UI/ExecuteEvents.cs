using TileLegion.Engine.Core;

namespace TileLegion.Engine.UI;

/// <summary>Delivers an event to the components of an object that handle it (every callback guarded).</summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IPointerMoveHandler, PointerEventData> Move = static (h, e) => h.OnPointerMove(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);

    /// <summary>Whether the object has a live component handling <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(GameObject? go) where T : class
    {
        if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) return false;
        foreach (var c in go.Components.Each())
            if (c is T && IsLive(c)) return true;
        return false;
    }

    /// <summary>The object itself or its nearest ancestor that handles <typeparamref name="T"/>.</summary>
    public static GameObject? GetHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>Calls every live handler of the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (go == null || go.IsDestroyed || !go.ActiveInHierarchy) return false;
        // A handler may add or remove components; this call visits the ones present when it started.
        var snapshot = ListPool<Component>.Get();
        foreach (var c in go.Components.Each()) snapshot.Add(c);
        bool any = false;
        try
        {
            foreach (var c in snapshot)
            {
                if (c is not T handler || !IsLive(c)) continue;
                any = true;
                try { call(handler, e); }
                catch (Exception ex) { Log.Exception(ex, $"[EventSystem] {c.GetType().Name} on \"{go.Name}\""); }
            }
        }
        finally { ListPool<Component>.Release(snapshot); }
        return any;
    }

    /// <summary>Delivers to the nearest handler at or above the object; returns that handler's object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var target = GetHandler<T>(go);
        if (target != null) Execute(target, e, call);
        return target;
    }

    static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}
