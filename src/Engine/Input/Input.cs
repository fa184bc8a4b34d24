using System.Numerics;

namespace ForestFeast.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
/// <summary>Keys the game reads; new keys are added at the end so scripted numbers keep their meaning.</summary>
public enum Key { None, Escape, Backspace, Other, Space, Enter, Tab, Up, Down, Left, Right }
/// <summary>Gamepad buttons by position: A is the bottom face button, Up to Right the directional pad.</summary>
public enum PadButton { None, A, B, X, Y, Up, Down, Left, Right, Start, Back }
public enum InputEventType { Down, Move, Up, Key, Focus, Suspend, Pad }

/// <summary>One finger this frame, in window pixels.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);

/// <summary>A raw event from a backend or a script: pointer or finger down/move/up, a key, focus or suspend, a
/// gamepad button.</summary>
public readonly record struct InputEvent(InputEventType Type, float X = 0, float Y = 0, int Finger = 0, Key Key = Key.None, bool Value = false,
    PadButton Button = PadButton.None);

/// <summary>Turns raw events into this frame's touches (at most one phase change per finger per frame) and key
/// presses. A press that lands on an interface button is taken by it and never reaches the world's touches.
/// A move of finger 0 with no button down is the pointer hovering: it only moves <see cref="PointerPosition"/>.</summary>
public sealed class InputSystem
{
    private sealed class Finger
    {
        public Vector2 Position;
        public bool Down;
        public UiButton Button;
        public bool Captured;
    }

    private readonly Runtime _rt;
    private readonly Queue<InputEvent> _queue = new();
    private readonly Dictionary<int, Finger> _fingers = new();
    private readonly List<Touch> _touches = new();
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<PadButton> _pads = new();

    internal InputSystem(Runtime rt) { _rt = rt; }

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public bool GetKeyDown(Key k) => _keys.Contains(k);
    /// <summary>Whether a gamepad's button went down this frame (any gamepad).</summary>
    public bool GetPadDown(PadButton b) => _pads.Contains(b);
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Whether a pointer (finger 0) has reported where it is.</summary>
    public bool HasPointer { get; private set; }

    /// <summary>Every event as it is taken from the queue, before it takes effect: for watchers that wait for the
    /// first use of a way of playing before building anything.</summary>
    public event Action<InputEvent> Received;

    public void Enqueue(InputEvent e) => _queue.Enqueue(e);
    /// <summary>Events queued and not yet handled.</summary>
    public int Pending => _queue.Count;

    // The frame's working sets, kept between frames so a frame allocates nothing.
    private readonly Dictionary<int, TouchPhase> _changed = new();
    private readonly List<InputEvent> _deferred = new();
    private readonly HashSet<int> _moved = new();
    private readonly List<int> _ids = new();

    internal void BeginFrame()
    {
        _touches.Clear();
        _keys.Clear();
        _pads.Clear();
        if (_queue.Count == 0 && _fingers.Count == 0) return; // nothing arrived and no finger is down
        var changed = _changed;
        changed.Clear();
        _deferred.Clear();
        _moved.Clear();
        while (_queue.Count > 0)
        {
            var e = _queue.Dequeue();
            // An event held back to the next frame is reported when it takes effect, once.
            bool held = e.Type switch
            {
                InputEventType.Down or InputEventType.Up => changed.ContainsKey(e.Finger),
                InputEventType.Move => changed.TryGetValue(e.Finger, out var p) && p is TouchPhase.Ended,
                _ => false,
            };
            if (held) { _deferred.Add(e); continue; }
            Received?.Invoke(e);
            switch (e.Type)
            {
                case InputEventType.Key:
                    _keys.Add(e.Key);
                    break;
                case InputEventType.Pad:
                    _pads.Add(e.Button);
                    break;
                case InputEventType.Focus:
                    _rt.DispatchFocus(e.Value);
                    break;
                case InputEventType.Suspend:
                    _rt.DispatchSuspend(e.Value);
                    break;
                case InputEventType.Down:
                case InputEventType.Up:
                    ApplyPress(e, changed);
                    break;
                case InputEventType.Move:
                    if (_fingers.TryGetValue(e.Finger, out var f))
                    {
                        f.Position = new Vector2(e.X, e.Y);
                        if (f.Down) _moved.Add(e.Finger);
                    }
                    if (e.Finger == 0) (PointerPosition, HasPointer) = (new Vector2(e.X, e.Y), true);
                    break;
            }
        }
        foreach (var e in _deferred) _queue.Enqueue(e);

        // The fingers in the order of their numbers.
        _ids.Clear();
        foreach (var id in _fingers.Keys) _ids.Add(id);
        _ids.Sort();
        foreach (var id in _ids)
        {
            var f = _fingers[id];
            if (f.Captured) continue;
            if (changed.TryGetValue(id, out var phase)) _touches.Add(new Touch(id, phase, f.Position));
            else if (f.Down) _touches.Add(new Touch(id, _moved.Contains(id) ? TouchPhase.Moved : TouchPhase.Stationary, f.Position));
        }
        foreach (var id in _ids)
            if (!_fingers[id].Down) _fingers.Remove(id);
    }

    private void ApplyPress(InputEvent e, Dictionary<int, TouchPhase> changed)
    {
        var pos = new Vector2(e.X, e.Y);
        if (e.Finger == 0) (PointerPosition, HasPointer) = (pos, true);
        if (!_fingers.TryGetValue(e.Finger, out var f)) _fingers[e.Finger] = f = new Finger();
        if (e.Type == InputEventType.Down)
        {
            if (f.Down) return;
            f.Down = true;
            f.Position = pos;
            var hit = _rt.HitTestInterface(pos, out bool blocked);
            f.Button = hit;
            f.Captured = hit != null || blocked;
            if (hit != null) hit.Pressed = true;
            changed[e.Finger] = TouchPhase.Began;
        }
        else
        {
            if (!f.Down) return;
            f.Down = false;
            f.Position = pos;
            changed[e.Finger] = TouchPhase.Ended;
            if (f.Button != null)
            {
                var b = f.Button;
                b.Pressed = false;
                f.Button = null;
                var now = _rt.HitTestInterface(pos, out _);
                if (now == b && b.Interactable && b.IsActiveAndEnabled) b.Click();
            }
        }
    }

    internal void Reset()
    {
        foreach (var f in _fingers.Values) if (f.Button != null) f.Button.Pressed = false;
        _fingers.Clear();
    }
}
