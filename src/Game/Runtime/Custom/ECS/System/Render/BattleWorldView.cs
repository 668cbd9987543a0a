using System.Numerics;
using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Graphics;

namespace Native;

/// <summary>
/// The battle world on screen: while a battle runs, its frame is drawn through the battle camera under the battle
/// screen, and the battle's input finds the ground through the same camera. GPU resources are made on the first
/// frame that draws, so a world without a window never needs them.
/// </summary>
public sealed class BattleWorldView : IRenderPass, IDisposable
{
    readonly World _world;
    readonly Func<Vector2, Ray?> _formerRay;
    BattleWorldRenderer? _renderer;
    GraphicsAssets? _assets;
    PerspectiveCamera _camera = BattleCameraFraming.Portrait(720, 1280);
    // Window pixels under the view left to the banner: the view stands on top of them, as the battle screen does.
    int _bottom;
    // The banner's room in reference units the camera was framed for: the battle screen's bars move with it.
    float _bottomInset;

    public BattleWorldView(World world)
    {
        _world = world;
        _formerRay = PlayerInputSystem.MainCameraRay;
        PlayerInputSystem.MainCameraRay = p => _camera.ScreenRay(new Vector2(p.X, _camera.ScreenHeight - (p.Y - _bottom)));
    }

    public int Order => RenderOrder.World;

    public PerspectiveCamera Camera => _camera;

    /// <summary>Frames drawn so far.</summary>
    public int DrawnFrames { get; private set; }

    public void Render(in RenderContext context)
    {
        _bottom = Native.UI.BattleLayout.BannerInsetPixels(context.Width, context.Height);
        int height = context.Height - _bottom;
        float inset = Native.UI.BattleLayout.BannerInset;
        if (_camera.ScreenWidth != context.Width || _camera.ScreenHeight != height || inset != _bottomInset)
        {
            _camera = BattleCameraFraming.Portrait(context.Width, context.Height, inset, height);
            _bottomInset = inset;
        }
        if (!_world.GetSystem<EntityAnimationGroup>().Enabled) return;
        if (_renderer == null)
        {
            _assets = new GraphicsAssets(Open);
            _renderer = new BattleWorldRenderer(_assets, BattleWorldRenderer.NumberFont());
            _world.GetSystem<EntityAnimationDrawSystem>().Loader = _renderer;
        }
        // the view stands above the banner's room; a picture bake in the middle of the draw puts that area back
        if (_bottom > 0) DrawArea.Set(0, _bottom, context.Width, height);
        _renderer.Draw(_world, _camera);
        if (_bottom > 0) DrawArea.Reset(context.Width, context.Height);
        DrawnFrames++;
    }

    static byte[]? Read(string path) => AssetLibrary.FindSource(path)?.Read(path);

    static Stream Open(string path) => new MemoryStream(Read(path) ?? throw new FileNotFoundException($"no asset {path}", path));

    public void Dispose()
    {
        PlayerInputSystem.MainCameraRay = _formerRay;
        _renderer?.Dispose();
        _assets?.Dispose();
        _renderer = null;
        _assets = null;
    }
}
