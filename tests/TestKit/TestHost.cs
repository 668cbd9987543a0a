using System.Numerics;
using Raylib_cs;
using TileLegion.Engine.Core;
using TileLegion.Engine.Documents;
using TileLegion.Engine.Graphics;
using TileLegion.Engine.Platform;

namespace TileLegion.TestKit;

/// <summary>
/// Runs scenes as the window host would, but frame by frame on a fixed clock, with scripted input.
/// With <c>render: true</c> it must be made and used inside <see cref="GlThread.Run"/>; each frame is then
/// drawn into an off-screen target that <see cref="Capture"/> reads back.
/// </summary>
public sealed class TestHost : IDisposable
{
    readonly bool _render;
    RenderTexture2D _target;
    bool _disposed;

    public TestHost(bool render = false, int width = GlThread.Width, int height = GlThread.Height)
    {
        _render = render;
        Width = width;
        Height = height;
        ResetEngine();
        Input.Source = Scripted;
        Screen.SetSize(width, height);
        if (render) _target = Raylib.LoadRenderTexture(width, height);
    }

    public int Width { get; }
    public int Height { get; }
    public ScriptedInput Scripted { get; } = new();
    /// <summary>Seconds of each stepped frame.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Loads a scene file and activates it (relative paths are taken from the repository root).</summary>
    public Scene LoadScene(string path) => SceneDocument.LoadScene(Paths.FromRepo(path));

    /// <summary>Frames this host has stepped since it was made.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Runs frames: input, simulation and (when rendering) drawing.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            FrameCount++;
            Input.BeginFrame();
            EngineRuntime.Frame(FrameTime);
            if (_render)
            {
                Raylib.BeginTextureMode(_target);
                RenderPipeline.RenderFrame(Width, Height);
                Raylib.EndTextureMode();
            }
        }
    }

    /// <summary>
    /// Steps until the condition holds; false when it still doesn't after <paramref name="maxFrames"/> frames and at
    /// least <see cref="MinWaitSeconds"/> of real time. Each frame also lets a millisecond of real time pass, so work on
    /// other threads (file loads) can finish; a busy machine slows that work down, not the frames, hence the time floor.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => StepUntil(condition, maxFrames, out _);

    /// <inheritdoc cref="StepUntil(Func{bool}, int)"/>
    /// <param name="framesWaited">the frames stepped before the condition held or the wait gave up</param>
    public bool StepUntil(Func<bool> condition, int maxFrames, out int framesWaited)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        framesWaited = 0;
        for (; framesWaited < maxFrames || System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds < MinWaitSeconds; framesWaited++)
        {
            if (condition()) return true;
            Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Real time <see cref="StepUntil(Func{bool}, int)"/> waits at least before giving up.</summary>
    public double MinWaitSeconds { get; set; } = 30;

    /// <summary>Presses the primary pointer at a y-up position, holds it for a frame, and releases it.</summary>
    public void Click(Vector2 position)
    {
        Scripted.MovePointer(position);
        Step();
        Scripted.PointerDown();
        Step();
        Scripted.PointerUp();
        Step();
    }

    /// <summary>The last drawn frame, top row first.</summary>
    public CapturedFrame Capture()
    {
        if (!_render) throw new InvalidOperationException("this host does not render");
        return CapturedFrame.FromRenderTexture(_target);
    }

    /// <summary>Captures the frame and writes it to screenshots/{name}.png under the repository root; returns the path.</summary>
    public string SaveScreenshot(string name)
    {
        var frame = Capture();
        var path = Path.Combine(Paths.RepoRoot, "screenshots", name + ".png");
        frame.SavePng(path);
        return path;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        EngineRuntime.Quit();
        ResetEngine();
        if (_render) Raylib.UnloadRenderTexture(_target);
    }

    static void ResetEngine()
    {
        EngineRuntime.Reset();
        RenderPipeline.Reset();
        Input.Reset();
        Input.Source = null;
        Application.ResetQuit();
        TileLegion.Engine.UI.EventSystem.Blocked = false;
    }
}

/// <summary>Pixels of a captured frame, top row first.</summary>
public sealed class CapturedFrame
{
    CapturedFrame(int width, int height, byte[] rgba) { Width = width; Height = height; Rgba = rgba; }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>The colour texture of a render target (stored bottom row first), top row first.</summary>
    public static unsafe CapturedFrame FromRenderTexture(RenderTexture2D target)
    {
        // The read-back image is ours, so it is flipped and converted in place rather than copied first.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        var frame = new CapturedFrame(image.Width, image.Height, bytes);
        Raylib.UnloadImage(image);
        return frame;
    }

    /// <summary>Every pixel as a colour, top row first.</summary>
    public Raylib_cs.Color[] Colors()
    {
        var colors = new Raylib_cs.Color[Width * Height];
        for (int i = 0; i < colors.Length; i++) colors[i] = new Raylib_cs.Color(Rgba[4 * i], Rgba[4 * i + 1], Rgba[4 * i + 2], Rgba[4 * i + 3]);
        return colors;
    }

    /// <summary>Pixel at (x, y) with y counted from the top.</summary>
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public unsafe void SavePng(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        fixed (byte* p = Rgba)
        {
            var image = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, path);
        }
    }
}

/// <summary>Paths of the checkout the tests run from.</summary>
public static class Paths
{
    public static string RepoRoot => Application.RepositoryRoot ?? throw new InvalidOperationException("TileLegion.slnx not found above the test binaries");

    public static string FromRepo(string path) => Path.IsPathRooted(path) ? path : Path.Combine(RepoRoot, path);
}
