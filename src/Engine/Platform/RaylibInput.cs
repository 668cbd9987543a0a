/*
 * Turns raylib's polled state and its key and character queues into one InputFrame per Poll,
 * remembering held keys between calls to detect releases.
 */
using System.Numerics;
using Raylib_cs;

namespace TileLegion.Engine.Platform;

/// <summary>Input from the raylib window (mouse as the pointer), flipped to y-up.</summary>
public sealed class RaylibInput : IInputSource
{
    readonly HashSet<Key> _down = new();

    public void Poll(InputFrame frame)
    {
        var p = Raylib.GetMousePosition();
        // Raylib measures y down from the top: in a window 1280 pixels high, y 100 becomes 1180.
        frame.PointerPosition = new Vector2(p.X, Raylib.GetScreenHeight() - p.Y);
        frame.Buttons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.Buttons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.Buttons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        frame.ScrollDelta = Raylib.GetMouseWheelMove();
        // Releases are checked before new presses join _down, so a key tapped within one frame is
        // reported released on the next poll.
        foreach (var k in _down)
            if (!Raylib.IsKeyDown((KeyboardKey)k)) frame.KeysReleased.Add(k);
        foreach (var k in frame.KeysReleased) _down.Remove(k);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = (Key)code;
            frame.KeysPressed.Add(key);
            _down.Add(key);
        }
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            frame.Text.Append(char.ConvertFromUtf32(ch));
    }
}
