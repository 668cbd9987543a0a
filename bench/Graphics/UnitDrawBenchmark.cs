using Native;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using TileLegion.ContentBuilder.Models;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Platform;

namespace TileLegion.Bench.Graphics;

/// <summary>
/// One battle frame (ground, shadows, animated units) at 720 x 1280 with N walking, attacking and dying units of every
/// generated kind, drawn instanced (one call per kind) or with one draw call per unit, far units as pictures or as
/// meshes. The pictures are baked during the warm-up frames. Needs an X display:
/// <c>xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run -c Release --project bench -- --filter '*UnitDraw*' --inProcess
/// --strategy Monitoring --warmupCount 2 --iterationCount 6 --invocationCount 4 --unrollFactor 1</c>
/// (in-process: the window and its GL context must stay on the thread that runs the frames). Frames per second = 1000 / mean in ms.
/// </summary>
public class UnitDrawBenchmark
{
    [Params(1000, 3000, 5000)]
    public int Units;

    [Params(true, false)]
    public bool Instanced;

    /// <summary>Far units as baked pictures (the battle's default) or as their meshes.</summary>
    [Params(true, false)]
    public bool Pictures;

    GraphicsAssets _assets = null!;
    InstancedRenderer _renderer = null!;
    PerspectiveCamera _camera = null!;
    (int Pair, EntityTemplate T, Vector3 Pos, float Yaw, float Scale, float Phase, int Clip)[] _units = Array.Empty<(int, EntityTemplate, Vector3, float, float, float, int)>();
    float _time;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("needs an X display (run under xvfb-run)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(720, 1280, "unit draw benchmark");
        var root = Application.RepositoryRoot ?? throw new InvalidOperationException("repository root not found");
        _assets = new GraphicsAssets(root);
        _renderer = new InstancedRenderer(_assets) { Impostors = Pictures };
        _renderer.AddScenery("Assets/AssetBundleRes/Main/Battle/Field/Battlefield.mesh");
        _camera = BattleCameraFraming.Portrait(720, 1280);
        var templates = EntityTemplateFile.Load(Path.Combine(root, EntityPoolAuthroing.TemplatePath)).PrefabPool
            .Where(t => t.Kind is "hero" or "monster").ToArray();
        var rng = new Random(1234);
        _units = new (int, EntityTemplate, Vector3, float, float, float, int)[Units];
        int[] clips = { ClipIds.Move, ClipIds.Move, ClipIds.Attack, ClipIds.Idle, ClipIds.Dead };
        for (int i = 0; i < Units; i++)
        {
            var t = templates[i % templates.Length];
            bool hero = t.Kind == "hero";
            var pos = new Vector3(hero ? rng.NextSingle() * 7f - 1f : 6f + rng.NextSingle() * 8f, 0, rng.NextSingle() * 10f - 5f);
            _units[i] = (_renderer.Pair(t.MeshPath[0], t.MatPath[0], t.AnimationConfigs), t, pos, hero ? 0f : MathF.PI, t.Scale * 0.85f, rng.NextSingle(), clips[i % clips.Length]);
        }
    }

    [Benchmark]
    public void Frame()
    {
        _time += 1f / 60f;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(134, 196, 235, 255));
        _renderer.BeginFrame(_camera);
        for (int i = 0; i < _units.Length; i++)
        {
            var (pair, t, pos, yaw, scale, phase, clipId) = _units[i];
            var clip = t.Clip(clipId)!.Value;
            float n = (_time / clip.TotalSec + phase) % 1f;
            int h = t.TexConfigs[0].Height;
            float x = clipId == ClipIds.Move ? (yaw == 0f ? 1f : -1f) * (n * 0.6f) : 0f;
            _renderer.Add(pair, new InstanceRecord(pos + new Vector3(x, 0, 0), clip.UvY(n, h), new Vector3(0, yaw, 0), scale,
                                                   clip.UvY(n, h), 1f, n < 0.1f ? 1f - n * 10f : 0f, 1f));
        }
        if (Instanced) _renderer.Draw(_camera); else _renderer.DrawEachInstance(_camera);
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _assets.Dispose();
        Raylib.CloseWindow();
    }
}
