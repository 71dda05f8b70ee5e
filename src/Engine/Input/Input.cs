using System.Numerics;

namespace Engine.Input;

public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Keys the game can bind; the window backend maps its own codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadPlus, KeypadMinus,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct TouchPoint(int Id, Vector2 Position, TouchPhase Phase);

/// <summary>
/// Raw device state for one frame, filled by an input source. Positions are virtual-screen pixels
/// (1920 x 1080 unless the screen was set otherwise) with the origin at the bottom left, y up.
/// </summary>
public sealed class RawInput
{
    public const int KeyCount = (int)Key.KeypadMinus + 1;

    public Vector2 PointerPosition;
    public bool PointerPresent = true;
    /// <summary>Bit n is mouse button n.</summary>
    public int Buttons;
    public readonly bool[] Keys = new bool[KeyCount];
    public Vector2 Scroll;
    public readonly List<TouchPoint> Touches = new();

    public void Clear()
    {
        Buttons = 0;
        Array.Clear(Keys);
        Scroll = default;
        Touches.Clear();
    }

    internal void CopyTo(RawInput other)
    {
        other.PointerPosition = PointerPosition;
        other.PointerPresent = PointerPresent;
        other.Buttons = Buttons;
        Array.Copy(Keys, other.Keys, KeyCount);
        other.Scroll = Scroll;
        other.Touches.Clear();
        other.Touches.AddRange(Touches);
    }
}

/// <summary>Where a frame's raw input comes from: the window, or a script in headless runs.</summary>
public interface IInputSource
{
    /// <summary>Writes the device state of the frame about to run.</summary>
    void Poll(RawInput into, long frame);
}

/// <summary>
/// The input of the current frame: what is held, and what went down or up since the previous frame.
/// Updated once per frame in the input phase.
/// </summary>
public sealed class InputState
{
    readonly RawInput _current = new();
    readonly RawInput _previous = new();

    public IInputSource? Source { get; set; }

    public Vector2 PointerPosition => _current.PointerPosition;
    public bool PointerPresent => _current.PointerPresent;
    public Vector2 PointerDelta { get; private set; }
    public Vector2 Scroll => _current.Scroll;
    public IReadOnlyList<TouchPoint> Touches => _current.Touches;
    public int TouchCount => _current.Touches.Count;

    public bool GetButton(PointerButton b) => (_current.Buttons & (1 << (int)b)) != 0;
    public bool GetButtonDown(PointerButton b) => GetButton(b) && (_previous.Buttons & (1 << (int)b)) == 0;
    public bool GetButtonUp(PointerButton b) => !GetButton(b) && (_previous.Buttons & (1 << (int)b)) != 0;

    public bool GetButton(int b) => GetButton((PointerButton)b);
    public bool GetButtonDown(int b) => GetButtonDown((PointerButton)b);
    public bool GetButtonUp(int b) => GetButtonUp((PointerButton)b);

    public bool GetKey(Key k) => _current.Keys[(int)k];
    public bool GetKeyDown(Key k) => _current.Keys[(int)k] && !_previous.Keys[(int)k];
    public bool GetKeyUp(Key k) => !_current.Keys[(int)k] && _previous.Keys[(int)k];

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < RawInput.KeyCount; i++)
                if (_current.Keys[i] && !_previous.Keys[i]) return true;
            return GetButtonDown(PointerButton.Left) || GetButtonDown(PointerButton.Right) || GetButtonDown(PointerButton.Middle);
        }
    }

    /// <summary>Reads the source for the frame; without a source, everything is released.</summary>
    internal void Update(long frame)
    {
        _current.CopyTo(_previous);
        if (Source is null)
        {
            _current.Clear();
        }
        else
        {
            _current.Scroll = default;
            _current.Touches.Clear();
            Source.Poll(_current, frame);
        }
        PointerDelta = _current.PointerPosition - _previous.PointerPosition;
    }
}
