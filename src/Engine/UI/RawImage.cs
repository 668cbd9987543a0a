using System.Numerics;
using Raylib_cs;
using TileLegion.Engine.Core;
using TileLegion.Engine.Graphics;
using Rect = TileLegion.Engine.Core.Rect;

namespace TileLegion.Engine.UI;

/// <summary>A whole texture (or a plain colour) drawn over its rectangle, optionally through a material's shader.</summary>
public sealed class RawImage : Graphic
{
    [SerializeField] Graphics.Texture? _texture;
    /// <summary>Part of the texture shown, in 0..1 texture coordinates (y from the top).</summary>
    [SerializeField] Rect _uvRect = new(0, 0, 1, 1);
    [NotSerialized] public UIMaterial? Material;

    public Graphics.Texture? Texture { get => _texture; set { if (_texture != value) { _texture = value; SetDirty(); } } }
    public Rect UvRect { get => _uvRect; set { if (_uvRect != value) { _uvRect = value; SetDirty(); } } }

    protected internal override uint TextureId => _texture?.Handle.Id ?? 0;

    protected override void BuildMesh(UIMesh mesh, Rect rect) =>
        mesh.AddRect(rect.Min, rect.Max, _uvRect.Min, _uvRect.Max, DrawColor.ToRaylib());

    internal override void Draw(float alpha)
    {
        var material = Material;
        if (material == null || !material.IsLoaded) { base.Draw(alpha); return; }
        if (!TryRebuild()) return;
        Rlgl.DrawRenderBatchActive();
        material.Apply();
        Raylib.BeginShaderMode(material.Shader);
        DrawBuiltMesh(alpha);
        Raylib.EndShaderMode();
    }
}
