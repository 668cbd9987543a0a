using System.Numerics;
using TileLegion.Engine.Core;

namespace TileLegion.Engine.UI;

/// <summary>
/// Lays a root canvas out at a reference resolution and scales it to fit the window whole:
/// the other axis is letterboxed (the canvas keeps its reference size, centred).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public Vector2 ReferenceResolution = new(1080, 1920);
    /// <summary>Colour of the bars around a letterboxed canvas; fully transparent draws none.</summary>
    public Color LetterboxColor = new(0, 0, 0, 0);

    /// <summary>The canvas size in canvas units and the screen pixels per unit for a window of this size.</summary>
    public (Vector2 Size, float Scale) Fit(int width, int height)
    {
        var reference = new Vector2(MathF.Max(1, ReferenceResolution.X), MathF.Max(1, ReferenceResolution.Y));
        float scale = MathF.Min(width / reference.X, height / reference.Y);
        if (scale <= 0 || float.IsNaN(scale)) scale = 1;
        return (reference, scale);
    }
}
