using TileLegion.Engine.Graphics;

namespace TileLegion.Engine.UI;

/// <summary>Draws every canvas after the world and effects.</summary>
internal sealed class UiRenderPass : IRenderPass
{
    static readonly UiRenderPass Instance = new();

    public int Order => RenderOrder.UI;

    public static void EnsureRegistered() => RenderPipeline.Register(Instance);

    public void Render(in RenderContext context)
    {
        UiSystem.Prepare();
        Text.Font.UpdateAtlases();
        UiDraw.Begin(context.Height);
        try { UiSystem.DrawAll(); }
        finally { UiDraw.End(); }
    }
}
