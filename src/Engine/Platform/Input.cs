using System.Numerics;
using System.Text;

namespace TileLegion.Engine.Platform;

/// <summary>What an input source reports for one frame.</summary>
public sealed class InputFrame
{
    /// <summary>Pointer position in window pixels, origin at the bottom-left, y up.</summary>
    public Vector2 PointerPosition;
    /// <summary>Buttons held now: 0 left (or touch), 1 right, 2 middle.</summary>
    public readonly bool[] Buttons = new bool[3];
    public float ScrollDelta;
    /// <summary>Keys that went down since the last frame, in order.</summary>
    public readonly List<Key> KeysPressed = new();
    /// <summary>Keys that went up since the last frame.</summary>
    public readonly List<Key> KeysReleased = new();
    public readonly StringBuilder Text = new();

    internal void ClearEvents()
    {
        ScrollDelta = 0;
        KeysPressed.Clear();
        KeysReleased.Clear();
        Text.Clear();
    }
}

/// <summary>Where input comes from: the window, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills the frame's state; event lists are empty on entry.</summary>
    void Poll(InputFrame frame);
}

/// <summary>Pointer and keyboard state of the current frame. Positions are y-up window pixels.</summary>
public static class Input
{
    static readonly InputFrame Current = new();
    static readonly bool[] Previous = new bool[3];
    static readonly HashSet<Key> Held = new();
    static Vector2 _lastPointer;
    static bool _hasPointer;

    public static IInputSource? Source { get; set; }

    public static Vector2 PointerPosition => Current.PointerPosition;
    public static Vector2 PointerDelta { get; private set; }
    public static float ScrollDelta => PointerFree ? Current.ScrollDelta : 0;
    static string _inputString = "";
    public static string InputString { get => _captor == null ? _inputString : ""; private set => _inputString = value; }

    public static bool GetPointerButton(int button) => PointerFree && RawPointerButton(button);
    public static bool GetPointerButtonDown(int button) => PointerFree && RawPointerButtonDown(button);
    public static bool GetPointerButtonUp(int button) => PointerFree && RawPointerButtonUp(button);

    public static bool GetKeyDown(Key key) => _captor == null && RawKeyDown(key);
    public static bool GetKeyUp(Key key) => _captor == null && Current.KeysReleased.Contains(key);
    public static bool GetKey(Key key) => _captor == null && Held.Contains(key);

    /// <summary>Keys that went down this frame, in order.</summary>
    public static IReadOnlyList<Key> KeysPressed => _captor == null ? Current.KeysPressed : Array.Empty<Key>();

    static object? _captor;

    /// <summary>
    /// Gives every button, key, scroll and text event to <paramref name="captor"/> alone: the rest of the game sees
    /// none until it lets go. A modal layer drawn over everything (a full-screen advert) takes input this way.
    /// </summary>
    public static void Capture(object captor) => _captor = captor;

    public static void ReleaseCapture(object captor)
    {
        if (ReferenceEquals(_captor, captor)) _captor = null;
    }

    public static bool IsCaptured => _captor != null;

    static object? _pointerCaptor;

    /// <summary>Takes the pointer's buttons only, keys still reach the game: a strip drawn over the game (a banner) the pointer is on.</summary>
    public static void CapturePointer(object captor) => _pointerCaptor = captor;

    public static void ReleasePointer(object captor)
    {
        if (ReferenceEquals(_pointerCaptor, captor)) _pointerCaptor = null;
    }

    static bool PointerFree => _captor == null && _pointerCaptor == null;

    /// <summary>The frame's state whether or not input is captured; for the captor only.</summary>
    public static bool RawPointerButton(int button) => (uint)button < 3 && Current.Buttons[button];
    public static bool RawPointerButtonDown(int button) => (uint)button < 3 && Current.Buttons[button] && !Previous[button];
    public static bool RawPointerButtonUp(int button) => (uint)button < 3 && !Current.Buttons[button] && Previous[button];
    public static bool RawKeyDown(Key key) => Current.KeysPressed.Contains(key);

    /// <summary>Reads the source for a new frame; the host calls it once before the frame's callbacks.</summary>
    public static void BeginFrame()
    {
        Array.Copy(Current.Buttons, Previous, 3);
        Current.ClearEvents();
        Source?.Poll(Current);
        foreach (var k in Current.KeysPressed) Held.Add(k);
        foreach (var k in Current.KeysReleased) Held.Remove(k);
        PointerDelta = _hasPointer ? Current.PointerPosition - _lastPointer : Vector2.Zero;
        _lastPointer = Current.PointerPosition;
        _hasPointer = true;
        InputString = Current.Text.Length == 0 ? "" : Current.Text.ToString();
    }

    public static void Reset()
    {
        _captor = null;
        _pointerCaptor = null;
        Current.ClearEvents();
        Array.Clear(Current.Buttons);
        Array.Clear(Previous);
        Held.Clear();
        Current.PointerPosition = Vector2.Zero;
        _hasPointer = false;
        PointerDelta = Vector2.Zero;
        InputString = "";
    }
}

/// <summary>Input scripted by tests: set the pointer, press and release buttons and keys, type text.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly bool[] _buttons = new bool[3];
    readonly List<Key> _pressed = new(), _released = new();
    readonly StringBuilder _text = new();
    readonly HashSet<Key> _tapKeys = new();
    float _scroll;

    public Vector2 PointerPosition { get; set; }

    public void MovePointer(Vector2 position) => PointerPosition = position;
    public void PointerDown(int button = 0) => _buttons[button] = true;
    public void PointerUp(int button = 0) => _buttons[button] = false;
    public void Scroll(float delta) => _scroll += delta;
    public void KeyDown(Key key) => _pressed.Add(key);
    public void KeyUp(Key key) => _released.Add(key);
    /// <summary>Key goes down in the next frame and up in the one after.</summary>
    public void Tap(Key key) { _pressed.Add(key); _tapKeys.Add(key); }
    public void Type(string text) => _text.Append(text);

    public void Poll(InputFrame frame)
    {
        frame.PointerPosition = PointerPosition;
        Array.Copy(_buttons, frame.Buttons, 3);
        frame.ScrollDelta = _scroll;
        _scroll = 0;
        frame.KeysPressed.AddRange(_pressed);
        frame.KeysReleased.AddRange(_released);
        _released.Clear();
        foreach (var k in _pressed) if (_tapKeys.Remove(k)) _released.Add(k);
        _pressed.Clear();
        frame.Text.Append(_text);
        _text.Clear();
    }
}
