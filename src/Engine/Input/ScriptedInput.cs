using System.Numerics;

namespace Engine.Input;

/// <summary>
/// An input source for headless runs: device state comes from a script of frame-numbered actions
/// and from immediate setters. Frame numbers are the world's frame counts (the first frame is 1).
/// </summary>
/// <remarks>
/// A button or key that goes down and up within one frame is reported down in that frame and up in
/// the next, so no press is lost; a touch that begins and ends within one frame is treated alike.
/// Positions are virtual-screen pixels, origin bottom left, y up.
/// </remarks>
public sealed class ScriptedInput : IInputSource
{
    readonly List<ScriptedAction> _actions = new();
    int _next;

    Vector2 _pointer;
    bool _pointerPresent = true;
    int _buttons;
    int _pressedSincePoll;
    int _releaseNextPoll;
    readonly bool[] _keys = new bool[RawInput.KeyCount];
    readonly bool[] _keyPressedSincePoll = new bool[RawInput.KeyCount];
    readonly bool[] _keyReleaseNextPoll = new bool[RawInput.KeyCount];
    bool _anyKeyRelease;
    Vector2 _scroll;
    readonly List<TouchState> _touches = new();

    struct TouchState
    {
        public int Id;
        public Vector2 Position;
        public TouchPhase Phase;
        public TouchPhase PendingEnd; // Ended or Canceled once reported as began; Began means none
    }

    /// <summary>The last frame this source was polled for; 0 before the first.</summary>
    public long LastFrame { get; private set; }

    /// <summary>True when every scheduled action has been applied.</summary>
    public bool IsFinished => _next >= _actions.Count;

    /// <summary>The frame of the last scheduled action, or <see cref="LastFrame"/> when none is pending.</summary>
    public long EndFrame => _actions.Count > _next ? _actions[^1].Frame : LastFrame;

    public Vector2 PointerPosition => _pointer;

    /// <summary>Makes this the world's input source, counting relative frames from the world's current frame.</summary>
    public ScriptedInput AttachTo(World world)
    {
        world.Input.Source = this;
        if (world.Time.FrameCount > LastFrame) LastFrame = world.Time.FrameCount;
        return this;
    }

    // ---- building a script -----------------------------------------------------------------------

    /// <summary>Starts scheduling at an absolute frame.</summary>
    public ScriptCursor At(long frame)
    {
        if (frame <= LastFrame)
            throw new ArgumentOutOfRangeException(nameof(frame), $"Frame {frame} has already been read (last frame {LastFrame}).");
        return new ScriptCursor(this, frame);
    }

    /// <summary>Starts scheduling <paramref name="frames"/> frames after the last frame read (1 = the next step).</summary>
    public ScriptCursor Then(int frames = 1)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "Relative frames start at 1, the next frame.");
        return new ScriptCursor(this, LastFrame + frames);
    }

    internal void Schedule(in ScriptedAction action)
    {
        if (action.Frame <= LastFrame)
            throw new ArgumentOutOfRangeException(nameof(action), $"Frame {action.Frame} has already been read (last frame {LastFrame}).");
        var a = action;
        // Keep the pending actions ordered by frame, then by the order they were written.
        int i = _actions.Count;
        while (i > _next && _actions[i - 1].Frame > a.Frame) i--;
        _actions.Insert(i, a);
    }

    /// <summary>Drops every action that has not been applied yet.</summary>
    public void ClearScript()
    {
        _actions.RemoveRange(_next, _actions.Count - _next);
    }

    // ---- immediate setters (take effect at the next poll) -------------------------------------------

    public void SetPointer(float x, float y) => _pointer = new Vector2(x, y);
    public void SetPointer(Vector2 position) => _pointer = position;
    public void SetPointerPresent(bool present) => _pointerPresent = present;

    public void SetButton(PointerButton button, bool down)
    {
        if ((int)button is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(button));
        int bit = 1 << (int)button;
        if (down)
        {
            _buttons |= bit;
            _pressedSincePoll |= bit;
            _releaseNextPoll &= ~bit;
        }
        else if ((_pressedSincePoll & bit) != 0) _releaseNextPoll |= bit;
        else _buttons &= ~bit;
    }

    public void Press(PointerButton button, float x, float y) { SetPointer(x, y); SetButton(button, true); }
    public void Release(PointerButton button) => SetButton(button, false);

    public void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if (k <= 0 || k >= RawInput.KeyCount) throw new ArgumentOutOfRangeException(nameof(key));
        if (down)
        {
            _keys[k] = true;
            _keyPressedSincePoll[k] = true;
            _keyReleaseNextPoll[k] = false;
        }
        else if (_keyPressedSincePoll[k]) { _keyReleaseNextPoll[k] = true; _anyKeyRelease = true; }
        else _keys[k] = false;
    }

    public void AddScroll(float x, float y) => _scroll += new Vector2(x, y);

    public void BeginTouch(int id, float x, float y)
    {
        foreach (var t in _touches)
            if (t.Id == id)
                throw new InvalidOperationException(IndexOfTouch(id) >= 0
                    ? $"Touch {id} is already down."
                    : $"Touch {id} ends in this frame; begin it again on a later frame.");
        _touches.Add(new TouchState { Id = id, Position = new Vector2(x, y), Phase = TouchPhase.Began, PendingEnd = TouchPhase.Began });
    }

    public void MoveTouch(int id, float x, float y)
    {
        int i = RequireTouch(id);
        var t = _touches[i];
        t.Position = new Vector2(x, y);
        if (t.Phase == TouchPhase.Stationary) t.Phase = TouchPhase.Moved;
        _touches[i] = t;
    }

    public void EndTouch(int id, bool canceled = false)
    {
        int i = RequireTouch(id);
        var t = _touches[i];
        var end = canceled ? TouchPhase.Canceled : TouchPhase.Ended;
        if (t.Phase == TouchPhase.Began) t.PendingEnd = end;
        else t.Phase = end;
        _touches[i] = t;
    }

    /// <summary>Releases every button, key and touch at the next poll.</summary>
    public void ReleaseAll()
    {
        for (int b = 0; b < 32; b++) if ((_buttons & (1 << b)) != 0) SetButton((PointerButton)b, false);
        for (int k = 1; k < RawInput.KeyCount; k++) if (_keys[k]) SetKey((Key)k, false);
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) EndTouch(_touches[i].Id, canceled: true);
    }

    int IndexOfTouch(int id)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].Id == id && _touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled) && _touches[i].PendingEnd == TouchPhase.Began)
                return i;
        return -1;
    }

    int RequireTouch(int id)
    {
        int i = IndexOfTouch(id);
        if (i < 0) throw new InvalidOperationException($"Touch {id} is not down.");
        return i;
    }

    // ---- polling ----------------------------------------------------------------------------------

    public void Poll(RawInput into, long frame)
    {
        while (_next < _actions.Count && _actions[_next].Frame <= frame)
        {
            var a = _actions[_next++];
            Apply(in a);
        }
        LastFrame = frame;

        into.PointerPosition = _pointer;
        into.PointerPresent = _pointerPresent;
        into.Buttons = _buttons;
        Array.Copy(_keys, into.Keys, RawInput.KeyCount);
        into.Scroll = _scroll;
        into.Touches.Clear();
        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            into.Touches.Add(new TouchPoint(t.Id, t.Position, t.Phase));
        }

        AfterPoll();
    }

    void AfterPoll()
    {
        _buttons &= ~_releaseNextPoll;
        _pressedSincePoll = 0;
        _releaseNextPoll = 0;
        Array.Clear(_keyPressedSincePoll);
        if (_anyKeyRelease)
        {
            for (int k = 0; k < RawInput.KeyCount; k++)
                if (_keyReleaseNextPoll[k]) { _keys[k] = false; _keyReleaseNextPoll[k] = false; }
            _anyKeyRelease = false;
        }
        _scroll = default;

        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Ended or TouchPhase.Canceled:
                    _touches.RemoveAt(i);
                    continue;
                case TouchPhase.Began when t.PendingEnd != TouchPhase.Began:
                    t.Phase = t.PendingEnd;
                    t.PendingEnd = TouchPhase.Began;
                    break;
                case TouchPhase.Began or TouchPhase.Moved:
                    t.Phase = TouchPhase.Stationary;
                    break;
            }
            _touches[i] = t;
        }
    }

    void Apply(in ScriptedAction a)
    {
        switch (a.Kind)
        {
            case ScriptedActionKind.MovePointer: _pointer = a.Position; break;
            case ScriptedActionKind.PointerPresent: _pointerPresent = a.Flag; break;
            case ScriptedActionKind.ButtonDown: SetButton((PointerButton)a.Code, true); break;
            case ScriptedActionKind.ButtonUp: SetButton((PointerButton)a.Code, false); break;
            case ScriptedActionKind.KeyDown: SetKey((Key)a.Code, true); break;
            case ScriptedActionKind.KeyUp: SetKey((Key)a.Code, false); break;
            case ScriptedActionKind.Scroll: _scroll += a.Position; break;
            case ScriptedActionKind.TouchBegin: BeginTouch(a.Code, a.Position.X, a.Position.Y); break;
            case ScriptedActionKind.TouchMove: MoveTouch(a.Code, a.Position.X, a.Position.Y); break;
            case ScriptedActionKind.TouchEnd: EndTouch(a.Code, a.Flag); break;
            case ScriptedActionKind.Invoke: a.Callback?.Invoke(); break;
        }
    }
}

internal enum ScriptedActionKind
{
    MovePointer, PointerPresent, ButtonDown, ButtonUp, KeyDown, KeyUp, Scroll, TouchBegin, TouchMove, TouchEnd, Invoke,
}

internal readonly record struct ScriptedAction(long Frame, ScriptedActionKind Kind, int Code = 0, Vector2 Position = default, bool Flag = false, Action? Callback = null);

/// <summary>
/// A place in a script: actions written through it happen on its frame, and <see cref="Hold"/> or
/// <see cref="Then"/> move it on. It remembers the last button, key and touch so that
/// <c>Press(...).Hold(3).Release()</c> reads as it runs.
/// </summary>
public readonly struct ScriptCursor
{
    readonly ScriptedInput _script;
    readonly PointerButton _button;
    readonly Key _key;
    readonly int _touch;
    readonly Vector2 _pointer;

    internal ScriptCursor(ScriptedInput script, long frame, PointerButton button = PointerButton.Left, Key key = Key.None, int touch = -1, Vector2? pointer = null)
    {
        _script = script;
        Frame = frame;
        _button = button;
        _key = key;
        _touch = touch;
        _pointer = pointer ?? script.PointerPosition;
    }

    /// <summary>The frame the next action is written for.</summary>
    public long Frame { get; }

    ScriptCursor With(long? frame = null, PointerButton? button = null, Key? key = null, int? touch = null, Vector2? pointer = null) =>
        new(_script, frame ?? Frame, button ?? _button, key ?? _key, touch ?? _touch, pointer ?? _pointer);

    ScriptCursor Add(ScriptedActionKind kind, int code = 0, Vector2 position = default, bool flag = false, Action? callback = null)
    {
        _script.Schedule(new ScriptedAction(Frame, kind, code, position, flag, callback));
        return this;
    }

    // ---- moving in time --------------------------------------------------------------------------

    /// <summary>Moves on by <paramref name="frames"/> frames: what was pressed stays held for that many frames.</summary>
    public ScriptCursor Hold(int frames)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames));
        return With(frame: Frame + frames);
    }

    /// <summary>Moves on by <paramref name="frames"/> frames.</summary>
    public ScriptCursor Then(int frames = 1) => Hold(frames);

    /// <summary>Moves to an absolute frame (which must not be before this one).</summary>
    public ScriptCursor At(long frame)
    {
        if (frame < Frame) throw new ArgumentOutOfRangeException(nameof(frame), $"Frame {frame} is before the cursor's frame {Frame}.");
        return With(frame: frame);
    }

    // ---- pointer -----------------------------------------------------------------------------------

    public ScriptCursor MoveTo(float x, float y)
    {
        var p = new Vector2(x, y);
        return Add(ScriptedActionKind.MovePointer, position: p).With(pointer: p);
    }

    /// <summary>Moves the pointer in equal steps over <paramref name="frames"/> frames, arriving on the last; the cursor ends there.</summary>
    public ScriptCursor MoveTo(float x, float y, int frames)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames));
        var from = _pointer;
        var to = new Vector2(x, y);
        var c = this;
        for (int i = 1; i <= frames; i++)
        {
            c = c.With(frame: Frame + i);
            c.Add(ScriptedActionKind.MovePointer, position: Vector2.Lerp(from, to, i / (float)frames));
        }
        return c.With(pointer: to);
    }

    public ScriptCursor Press(PointerButton button, float x, float y) => MoveTo(x, y).Press(button);

    public ScriptCursor Press(PointerButton button = PointerButton.Left) =>
        Add(ScriptedActionKind.ButtonDown, (int)button).With(button: button);

    /// <summary>Releases the button pressed last through this cursor.</summary>
    public ScriptCursor Release() => Release(_button);

    public ScriptCursor Release(PointerButton button) => Add(ScriptedActionKind.ButtonUp, (int)button).With(button: button);

    /// <summary>Down on this frame, up on the next; the cursor ends on the frame of the release.</summary>
    public ScriptCursor Click(PointerButton button, float x, float y) => Press(button, x, y).Hold(1).Release();

    public ScriptCursor Click(float x, float y) => Click(PointerButton.Left, x, y);

    public ScriptCursor PointerPresent(bool present) => Add(ScriptedActionKind.PointerPresent, flag: present);

    public ScriptCursor Scroll(float x, float y) => Add(ScriptedActionKind.Scroll, position: new Vector2(x, y));

    public ScriptCursor Scroll(float y) => Scroll(0, y);

    // ---- keys -------------------------------------------------------------------------------------

    public ScriptCursor KeyDown(Key key)
    {
        if (key <= Key.None || (int)key >= RawInput.KeyCount) throw new ArgumentOutOfRangeException(nameof(key));
        return Add(ScriptedActionKind.KeyDown, (int)key).With(key: key);
    }

    /// <summary>Releases the key pressed last through this cursor.</summary>
    public ScriptCursor KeyUp()
    {
        if (_key == Key.None) throw new InvalidOperationException("No key was pressed through this cursor.");
        return KeyUp(_key);
    }

    public ScriptCursor KeyUp(Key key)
    {
        if (key <= Key.None || (int)key >= RawInput.KeyCount) throw new ArgumentOutOfRangeException(nameof(key));
        return Add(ScriptedActionKind.KeyUp, (int)key).With(key: key);
    }

    /// <summary>Down on this frame, up on the next; the cursor ends on the frame of the release.</summary>
    public ScriptCursor Tap(Key key) => KeyDown(key).Hold(1).KeyUp();

    // ---- touches ----------------------------------------------------------------------------------

    public ScriptCursor TouchBegin(int id, float x, float y) =>
        Add(ScriptedActionKind.TouchBegin, id, new Vector2(x, y)).With(touch: id);

    /// <summary>Moves the touch begun last through this cursor.</summary>
    public ScriptCursor TouchMove(float x, float y) => TouchMove(RequireTouch(), x, y);

    public ScriptCursor TouchMove(int id, float x, float y) =>
        Add(ScriptedActionKind.TouchMove, id, new Vector2(x, y)).With(touch: id);

    public ScriptCursor TouchEnd() => TouchEnd(RequireTouch());

    public ScriptCursor TouchEnd(int id) => Add(ScriptedActionKind.TouchEnd, id).With(touch: id);

    public ScriptCursor TouchCancel(int id) => Add(ScriptedActionKind.TouchEnd, id, flag: true).With(touch: id);

    int RequireTouch() => _touch >= 0 ? _touch : throw new InvalidOperationException("No touch was begun through this cursor.");

    // ---- anything else ----------------------------------------------------------------------------

    /// <summary>Runs <paramref name="action"/> in the input phase of this frame, before the state is read.</summary>
    public ScriptCursor Do(Action action) => Add(ScriptedActionKind.Invoke, callback: action);
}
