using System.Numerics;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Platform;

namespace TileLegion.Engine.UI;

/// <summary>
/// A surface that draws the UI elements below it. A canvas with no canvas above it is a root canvas:
/// it covers the window (or the reference area of its <see cref="CanvasScaler"/>). A nested canvas draws
/// with its parent, in hierarchy order, unless it overrides the sorting: then it draws by its own order.
/// Canvases draw by sorting order, then hierarchy order; later draws on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal static readonly List<Canvas> EnabledCanvases = new();

    [SerializeField] int _sortingOrder;
    [SerializeField] bool _overrideSorting;
    /// <summary>The camera the UI is seen through; it is kept aligned with the screen so that its screen points match the UI's.</summary>
    public Camera? WorldCamera;

    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }
    public bool OverrideSorting { get => _overrideSorting; set => _overrideSorting = value; }

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                foreach (var c in t.GameObject.Components.Each())
                    if (c is Canvas cv && cv.IsActiveAndEnabled) return cv;
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas == null;

    /// <summary>The root canvas this one belongs to (itself when it is one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>Sorting order after inheritance: nested canvases without an override use their parent's.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            if (_overrideSorting) return _sortingOrder;
            var parent = ParentCanvas;
            return parent == null ? _sortingOrder : parent.EffectiveSortingOrder;
        }
    }

    /// <summary>Screen pixels per canvas unit (the root's scale).</summary>
    public float ScaleFactor => RootCanvas.Transform.LocalScale.X;

    protected override void Awake()
    {
        if (Transform is not RectTransform) GameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        if (!EnabledCanvases.Contains(this)) EnabledCanvases.Add(this);
        UiRenderPass.EnsureRegistered();
    }

    protected override void OnDisable() => EnabledCanvases.Remove(this);

    /// <summary>Places a root canvas over the screen: its scaler decides the size and scale, else it is the window itself.</summary>
    internal void FitToScreen()
    {
        var rt = (RectTransform)Transform;
        var scaler = GetComponent<CanvasScaler>();
        Vector2 size;
        float scale;
        if (scaler is { Enabled: true })
            (size, scale) = scaler.Fit(Screen.Width, Screen.Height);
        else
            (size, scale) = (new Vector2(Screen.Width, Screen.Height), 1f);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        var s = new Vector3(scale, scale, 1f);
        if (rt.LocalScale != s) rt.LocalScale = s;
        if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
        if (WorldCamera != null && !WorldCamera.IsDestroyed) AlignCamera(WorldCamera);
    }

    static void AlignCamera(Camera camera)
    {
        camera.Orthographic = true;
        camera.OrthographicSize = Screen.Height * 0.5f;
        var t = camera.Transform;
        var pos = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, -1000f);
        if (t.Position != pos) t.Position = pos;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        camera.NearClip = 0.1f;
        camera.FarClip = 10000f;
    }

    internal static void ResetAll() => EnabledCanvases.Clear();
}
