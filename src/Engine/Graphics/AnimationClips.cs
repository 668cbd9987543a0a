namespace TileLegion.Engine.Graphics;

/// <summary>
/// One baked clip: it owns rows [<see cref="StartLine"/>, <see cref="EndLine"/>) of the animation texture and lasts
/// <see cref="TotalSec"/> seconds at speed 1.
/// </summary>
public readonly record struct AnimationClipInfo(int AnimationId, bool AnimationLoop, int StartLine, int EndLine, float TotalSec)
{
    public int RowCount => EndLine - StartLine;

    /// <summary>
    /// The texture row for a normalised clip time, as a fraction of the texture height, held at the clip's last row
    /// once a one-shot clip has played through.
    /// </summary>
    public float UvY(float normalizedTime, int textureHeight)
    {
        float row = StartLine + normalizedTime * (EndLine - StartLine);
        return Math.Clamp(row / textureHeight, 0f, (EndLine - 1) / (float)textureHeight);
    }

    /// <summary>The whole row the shader fetches for a given uvY (the same rounding as the unit shader).</summary>
    public static int RowOf(float uvY, int textureHeight) => (int)MathF.Floor(uvY * textureHeight + 1e-3f);
}

/// <summary>An event that fires when a clip reaches a fraction of its length.</summary>
public readonly record struct AnimationEventInfo(int AnimationId, int EventId, float NormalizeTriggerTime);
