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

    public BattleWorldView(World world)
    {
        _world = world;
        _formerRay = PlayerInputSystem.MainCameraRay;
        PlayerInputSystem.MainCameraRay = p => _camera.ScreenRay(new Vector2(p.X, _camera.ScreenHeight - p.Y));
    }

    public int Order => RenderOrder.World;

    public PerspectiveCamera Camera => _camera;

    /// <summary>Frames drawn so far.</summary>
    public int DrawnFrames { get; private set; }

    public void Render(in RenderContext context)
    {
        if (_camera.ScreenWidth != context.Width || _camera.ScreenHeight != context.Height)
            _camera = BattleCameraFraming.Portrait(context.Width, context.Height);
        if (!_world.GetSystem<EntityAnimationGroup>().Enabled) return;
        if (_renderer == null)
        {
            _assets = new GraphicsAssets(Open);
            _renderer = new BattleWorldRenderer(_assets, BattleWorldRenderer.NumberFont());
            _world.GetSystem<EntityAnimationDrawSystem>().Loader = _renderer;
        }
        _renderer.Draw(_world, _camera);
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
