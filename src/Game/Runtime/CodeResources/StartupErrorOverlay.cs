using Raylib_cs;
using TileLegion.Engine.Graphics;

namespace Native.Resource;

/// <summary>A full-window message for errors that stop the game from starting; drawn above everything else.</summary>
public sealed class StartupErrorOverlay : IRenderPass
{
    static StartupErrorOverlay? _instance;

    // The wrapped lines of the message at the last width drawn; the overlay stays up every frame until it is hidden.
    string[] _lines = [];
    string? _linesOf;
    int _linesWidth;

    StartupErrorOverlay(string message) => Message = message;

    public static string? CurrentMessage => _instance?.Message;

    public string Message { get; private set; }
    public int Order => RenderOrder.Overlay + 900;

    public static void Show(string message)
    {
        if (_instance == null)
        {
            _instance = new StartupErrorOverlay(message);
            RenderPipeline.Register(_instance);
        }
        else _instance.Message = message;
    }

    public static void Hide()
    {
        if (_instance == null) return;
        RenderPipeline.Unregister(_instance);
        _instance = null;
    }

    public void Render(in RenderContext context)
    {
        int w = context.Width, h = context.Height;
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(24, 16, 20, 235));
        int size = Math.Max(16, w / 30), margin = w / 12, y = h / 3;
        Raylib.DrawText("Can't start", margin, y, size * 2, new Raylib_cs.Color(255, 120, 110, 255));
        y += size * 3;
        int width = Math.Max(10, (w - 2 * margin) / (size * 6 / 10));
        if (!ReferenceEquals(_linesOf, Message) || _linesWidth != width)
        {
            _lines = Wrap(Message, width).ToArray();
            _linesOf = Message;
            _linesWidth = width;
        }
        foreach (var line in _lines)
        {
            Raylib.DrawText(line, margin, y, size, new Raylib_cs.Color(240, 232, 220, 255));
            y += size + size / 2;
        }
    }

    static IEnumerable<string> Wrap(string text, int width)
    {
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > width)
                {
                    yield return line;
                    line = "";
                }
                line = line.Length == 0 ? word : line + " " + word;
            }
            yield return line;
        }
    }
}
