using System.Numerics;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.Graphics;

/// <summary>A rectangle of a texture: a whole image, or one entry of a sprite atlas.</summary>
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

    /// <summary>The whole texture as one sprite, pivot at its centre.</summary>
    public static Sprite FromTexture(Texture texture, string? name = null) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), Vector4.Zero,
            name ?? Path.GetFileNameWithoutExtension(texture.AssetPath), texture.AssetPath, null);

    public Texture Texture { get; }
    /// <summary>Pixels of the sheet, y measured from the top of the sheet.</summary>
    public Rect Rect { get; }
    /// <summary>0..1 within the rectangle, (0, 0) at the bottom-left.</summary>
    public Vector2 Pivot { get; }
    /// <summary>9-slice insets in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    public string Name { get; }
    public string AssetPath { get; }
    public string? SubName { get; }

    public override string ToString() => $"Sprite({Name}, {Rect})";
}
