using System.Numerics;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Graphics;

/// <summary>A rectangle of a texture with a pivot and 9-slice borders.</summary>
public sealed class Sprite : IAsset
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, Vector4 border = default, string? name = null, string? assetPath = null, string? subName = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
        Name = name ?? Path.GetFileNameWithoutExtension(texture.AssetPath);
        AssetPath = assetPath ?? texture.AssetPath;
        SubName = subName;
    }

    /// <summary>The whole texture, pivot in the middle.</summary>
    public Sprite(Texture texture) : this(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f)) { }

    public Texture Texture { get; }
    /// <summary>Pixels in the sheet, y counted from the sheet's top.</summary>
    public Rect Rect { get; }
    /// <summary>0..1 within the rectangle.</summary>
    public Vector2 Pivot { get; }
    /// <summary>9-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    public string Name { get; }
    public string AssetPath { get; }
    public string? SubName { get; }
}
