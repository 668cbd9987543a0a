using TileLegion.Engine.Core;
using Rect = TileLegion.Engine.Core.Rect;

namespace TileLegion.Engine.UI;

/// <summary>
/// Something drawn on a canvas: it builds a mesh in its rectangle's local space when its look or size changed,
/// and the canvas draws that mesh every frame through the current transform.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] Color _color = Color.White;
    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget = true;

    readonly UIMesh _mesh = new();
    Color _tint = Color.White;
    bool _failed;
    bool _dirty = true;
    Rect _builtRect;

    public Color Color { get => _color; set { if (_color != value) { _color = value; SetDirty(); } } }

    /// <summary>A state colour laid over <see cref="Color"/> by the control that owns this graphic (pressed, disabled...).</summary>
    internal Color Tint { get => _tint; set { if (_tint != value) { _tint = value; SetDirty(); } } }

    /// <summary>The colour the mesh is built with.</summary>
    protected Color DrawColor => _tint == Color.White ? _color : _color * _tint;

    public RectTransform RectTransform => Transform as RectTransform ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The mesh as last built (call <see cref="Rebuild"/> first to be sure it is current).</summary>
    public UIMesh Mesh => _mesh;

    /// <summary>Marks the mesh stale; it is rebuilt before the next draw.</summary>
    public void SetDirty() => _dirty = true;

    /// <summary>Brings the mesh up to date with the current values and rectangle.</summary>
    public void Rebuild()
    {
        var rect = RectTransform.Rect;
        if (!_dirty && rect == _builtRect && !NeedsRebuild()) return;
        _dirty = false;
        _builtRect = rect;
        _mesh.Clear();
        BuildMesh(_mesh, rect);
    }

    /// <summary>Extra staleness a subclass can detect (a font atlas that grew).</summary>
    protected virtual bool NeedsRebuild() => false;

    protected abstract void BuildMesh(UIMesh mesh, Rect rect);

    /// <summary>The texture to draw the mesh with (0: plain white).</summary>
    protected internal abstract uint TextureId { get; }

    /// <summary>Draws the mesh; subclasses with their own drawing (materials) override it.</summary>
    internal virtual void Draw(float alpha)
    {
        if (TryRebuild()) DrawBuiltMesh(alpha);
    }

    /// <summary>Draws the mesh as it is (after a successful <see cref="TryRebuild"/>).</summary>
    private protected void DrawBuiltMesh(float alpha) => UiDraw.DrawMesh(_mesh, RectTransform.LocalToWorldMatrix, TextureId, alpha);

    /// <summary>Rebuilds for drawing; a graphic that fails is left out (and reported once) so the rest of the UI still draws.</summary>
    internal bool TryRebuild()
    {
        try
        {
            Rebuild();
            _failed = false;
            return true;
        }
        catch (Exception e)
        {
            if (!_failed) Log.Exception(e, $"[UI] {GetType().Name} on \"{Name}\" cannot build its mesh");
            _failed = true;
            _dirty = true;
            return false;
        }
    }

    /// <summary>Whether a point in world space (screen pixels, y up) hits this graphic.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 world) => RectTransform.ContainsWorldPoint(world);

    protected override void OnEnable() => SetDirty();
}
