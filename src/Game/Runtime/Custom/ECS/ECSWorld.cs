using TileLegion.Engine.Assets;
using TileLegion.Engine.Core;
using TileLegion.Engine.Ecs;
using TileLegion.Engine.Graphics;

namespace Native;

/// <summary>
/// The battle world: one for the whole process, stepped by the engine in the world phase of every frame from the
/// first one on. Tests and tools make worlds of their own with <see cref="Create"/> and step them themselves.
/// </summary>
public static class ECSWorld
{
    static World? _default;
    static Task<World>? _preparing;

    /// <summary>The process's world, created (and handed to the engine to step) on first use.</summary>
    public static World Default
    {
        get
        {
            if (_default != null) return _default;
            _default = TakePrepared() ?? Create();
            EngineRuntime.AddWorld(_default);
            return _default;
        }
    }

    /// <summary>
    /// Starts making the process's world on a worker, so that it is ready when the launch scene first asks for it:
    /// finding the battle systems and building their queries takes a few tens of milliseconds, which the window's
    /// opening hides. Nothing else touches the world until <see cref="Default"/> hands it over.
    /// </summary>
    public static void Prepare() => _preparing ??= Task.Run(Create);

    // A world that could not be made on the worker is made again on the spot, so a failure shows where it always did.
    static World? TakePrepared()
    {
        var preparing = _preparing;
        _preparing = null;
        if (preparing == null) return null;
        try { return preparing.GetAwaiter().GetResult(); }
        catch (Exception) { return null; }
    }

    public static bool Exists => _default != null;

    /// <summary>A world with every battle system in its group, the battle groups off.</summary>
    public static World Create()
    {
        var world = new World("Battle");
        world.CreateSystemsFrom(typeof(ECSWorld).Assembly);
        return world;
    }

    /// <summary>Reads the battle template file; null (after logging why) when it cannot be read.</summary>
    public static EntityTemplateFile? ReadTemplates()
    {
        try
        {
            var text = AssetLibrary.Load<TextAsset>(EntityPoolAuthroing.TemplatePath);
            if (text != null) return EntityTemplateFile.FromJson(text.Text);
        }
        catch (Exception e) when (e is InvalidDataException or System.Text.Json.JsonException)
        {
            Log.Error($"[Battle] the battle templates cannot be read: {e.Message}");
            return null;
        }
        Log.Error($"[Battle] the battle templates \"{EntityPoolAuthroing.TemplatePath}\" are missing");
        return null;
    }

    /// <summary>Forgets the process's world (tests).</summary>
    internal static void Reset()
    {
        TakePrepared()?.Dispose();
        if (_default == null) return;
        EngineRuntime.RemoveWorld(_default);
        _default.Dispose();
        _default = null;
    }
}

/// <summary>
/// Scene component of the launch scene: brings the battle world up on the first frame and bakes the templates into
/// it. Without readable templates the pools stay empty (every spawn is then refused and logged), so start-up still
/// finishes.
/// </summary>
public sealed class ECSWorldComponent : Behaviour
{
    BattleWorldView? _view;

    /// <summary>The battle's view on screen, once the component has started.</summary>
    internal BattleWorldView? View => _view;

    protected override void Awake() => _ = ECSWorld.Default;

    protected override void Start()
    {
        var world = ECSWorld.Default;
        _view = new BattleWorldView(world);
        RenderPipeline.Register(_view);
        if (world.HasSingleton<EntityPoolTag>()) return;
        EntityPoolAuthroing.Bake(world, ECSWorld.ReadTemplates() ?? new EntityTemplateFile());
    }

    protected override void OnDestroy()
    {
        if (_view == null) return;
        RenderPipeline.Unregister(_view);
        _view.Dispose();
        _view = null;
    }
}
