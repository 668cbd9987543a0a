/*
 * Holds the size that WindowHost refreshes every frame; SetSize raises zero or negative
 * dimensions, as in 0 x 0, to 1.
 */
namespace TileLegion.Engine.Platform;

/// <summary>Size of the drawing surface in pixels.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 720;
    public static int Height { get; private set; } = 1280;

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
