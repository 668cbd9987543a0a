/*
 * Hooks the UI into the render pipeline: EnsureRegistered installs the single shared pass, and
 * each Render lays out the canvases before drawing them.
 */
using TileLegion.Engine.Graphics;

namespace TileLegion.Engine.UI;

/// <summary>Draws every canvas after the world and effects.</summary>
internal sealed class UiRenderPass : IRenderPass
{
    static readonly UiRenderPass Instance = new();
    static bool _hooked;

    public int Order => RenderOrder.UI;

    public static void EnsureRegistered()
    {
        RenderPipeline.Register(Instance);
        // Closing is an event, so a second subscription would run UnloadAll twice.
        if (_hooked) return;
        _hooked = true;
        Platform.WindowHost.Closing += Text.Font.UnloadAll;     // atlas textures go before the GL context does
        Text.TextDrawing.Install();
    }

    public void Render(in RenderContext context)
    {
        // Rebuilds and sorts the batches that DrawAll walks.
        UiSystem.Prepare();
        Text.Font.UpdateAtlases();
        UiDraw.Begin(context.Height);
        try
        {
            UIMaterial.DrawWarmUps();
            UiSystem.DrawAll();
        }
        finally { UiDraw.End(); }
    }
}
