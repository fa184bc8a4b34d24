using System.Numerics;
using Raylib_cs;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>
/// The window's input as engine events: the mouse as pointer and finger 0 (also while it only hovers), touches, Escape
/// and Backspace, the switch keys (Space, Enter, Tab, arrows), gamepad buttons, F11 for fullscreen (and the game's own requests of it), focus and minimise.
/// </summary>
internal sealed class WindowInput
{
    private bool _mouseDown;
    private bool _focused = true, _minimised;
    private readonly HashSet<int> _touchIds = new();
    private readonly HashSet<KeyboardKey> _pressed = new();

    /// <summary>The keys a switch or a keyboard plays with (the switch interfaces children use send Space or Enter).</summary>
    private static readonly (KeyboardKey, Key)[] SwitchKeys =
    {
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
    };

    /// <summary>Gamepad buttons by position (raylib names the face buttons by where they sit).</summary>
    private static readonly (GamepadButton, PadButton)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B), (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y), (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
    };

    /// <summary>Queues this frame's input on the runtime; true when the user did anything.</summary>
    public bool Read(Runtime rt)
    {
        var mouseDelta = Raylib.GetMouseDelta();
        // Every key that went down since the last read, also one let go again before it (a quick tap while a frame
        // took long): raylib queues those, while its key state only shows a key still held.
        _pressed.Clear();
        for (int k; (k = Raylib.GetKeyPressed()) != 0;) _pressed.Add((KeyboardKey)k);
        bool active = mouseDelta.X != 0 || mouseDelta.Y != 0 || Raylib.GetMouseWheelMove() != 0 || _pressed.Count > 0;
        int queued = rt.Input.Pending;
        rt.ScreenWidth = Raylib.GetScreenWidth();
        rt.ScreenHeight = Raylib.GetScreenHeight();
        if (Pressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (rt.Device.FullScreenRequest is bool wanted)
        {
            rt.Device.FullScreenRequest = null;
            if (wanted != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        }
        rt.Device.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (Pressed(KeyboardKey.Escape)) rt.Input.Enqueue(new InputEvent(InputEventType.Key, Key: Key.Escape));
        if (Pressed(KeyboardKey.Backspace)) rt.Input.Enqueue(new InputEvent(InputEventType.Key, Key: Key.Backspace));
        foreach (var (raylibKey, key) in SwitchKeys)
            if (Pressed(raylibKey)) rt.Input.Enqueue(new InputEvent(InputEventType.Key, Key: key));
        for (int pad = 0; pad < 4; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var (raylibButton, button) in PadButtons)
                if (Raylib.IsGamepadButtonPressed(pad, raylibButton)) rt.Input.Enqueue(new InputEvent(InputEventType.Pad, Button: button));
        }

        int touches = Raylib.GetTouchPointCount();
        var mouse = Raylib.GetMousePosition();
        // Raylib reports the mouse as touch point 0 on desktop; real touch screens report more points.
        if (touches > 1 || (touches == 1 && !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            var now = new HashSet<int>();
            for (int i = 0; i < touches; i++)
            {
                int id = Raylib.GetTouchPointId(i) + 1;
                var p = Raylib.GetTouchPosition(i);
                now.Add(id);
                rt.Input.Enqueue(new InputEvent(_touchIds.Contains(id) ? InputEventType.Move : InputEventType.Down, p.X, p.Y, id));
            }
            foreach (var id in _touchIds.Where(id => !now.Contains(id)).ToList())
                rt.Input.Enqueue(new InputEvent(InputEventType.Up, mouse.X, mouse.Y, id));
            _touchIds.Clear();
            _touchIds.UnionWith(now);
        }
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // The gesture tracker follows every button; while another one is held its vector is not a left tap's.
        bool otherDown = false;
        foreach (var b in OtherButtons) otherDown |= Raylib.IsMouseButtonDown(b);
        var drag = Raylib.GetGestureDragVector();
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (down && !_mouseDown)
        {
            // Where the button went down, also when the pointer moved in the same frame before or after the press (a
            // child moving to the pause button and clicking while a frame takes long; a drag starting fast): raylib's
            // gesture tracker keeps the way moved since the press, as a share of the window.
            var moved = drag * screen;
            var at = float.IsFinite(moved.X) && float.IsFinite(moved.Y) ? mouse - moved : mouse;
            rt.Input.Enqueue(new InputEvent(InputEventType.Down, at.X, at.Y, 0));
            if (at != mouse) rt.Input.Enqueue(new InputEvent(InputEventType.Move, mouse.X, mouse.Y, 0));
        }
        else if (down) { if (mouseDelta != Vector2.Zero) rt.Input.Enqueue(new InputEvent(InputEventType.Move, mouse.X, mouse.Y, 0)); }
        else if (_mouseDown) rt.Input.Enqueue(new InputEvent(InputEventType.Up, mouse.X, mouse.Y, 0));
        else if (!otherDown && !_otherDown && TappedBetweenReads(drag, mouse, screen, out var at))
        {
            rt.Input.Enqueue(new InputEvent(InputEventType.Down, at.X, at.Y, 0));
            if (at != mouse) rt.Input.Enqueue(new InputEvent(InputEventType.Move, mouse.X, mouse.Y, 0));
            rt.Input.Enqueue(new InputEvent(InputEventType.Up, mouse.X, mouse.Y, 0));
        }
        else if (mouseDelta != Vector2.Zero) rt.Input.Enqueue(new InputEvent(InputEventType.Move, mouse.X, mouse.Y, 0)); // hovering
        _mouseDown = down;
        (_lastDrag, _lastScreen, _otherDown) = (drag, screen, otherDown);

        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused) { _focused = focused; rt.Input.Enqueue(new InputEvent(InputEventType.Focus, Value: focused)); }
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised) { _minimised = minimised; rt.Input.Enqueue(new InputEvent(InputEventType.Suspend, Value: minimised)); }
        return active || rt.Input.Pending != queued;
    }

    private Vector2 _lastDrag, _lastScreen;
    private bool _otherDown;

    private static readonly MouseButton[] OtherButtons =
        { MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra, MouseButton.Forward, MouseButton.Back };

    /// <summary>
    /// Whether a press and its release both came since the last read (a tap shorter than a long frame), which the
    /// button state cannot show, and where the press was. Raylib's gesture tracker sees every button event as it comes:
    /// a press sets its drag vector to nothing, moves while pressed to the way from the press, and after the release a
    /// hovering pointer's moves set it to the pointer's place (as shares of the window). So a vector that changed but is
    /// not the pointer's place tells of a press and release in between, at the pointer less that vector. A tap followed
    /// by hovering in the same frame cannot be told from hovering and stays unseen; a resize in between is let pass; a
    /// click of another button within one frame cannot be told from a left one and is taken as a tap.
    /// </summary>
    private bool TappedBetweenReads(Vector2 drag, Vector2 mouse, Vector2 screen, out Vector2 at)
    {
        at = mouse;
        if (screen != _lastScreen || screen.X <= 0 || screen.Y <= 0 || Vector2.DistanceSquared(drag, _lastDrag) < 1e-12f) return false;
        var moved = drag * screen;
        if (Vector2.Distance(moved, mouse) <= 1f || !float.IsFinite(moved.X) || !float.IsFinite(moved.Y)) return false; // only hovering
        at = mouse - moved;
        return at.X >= 0 && at.Y >= 0 && at.X <= screen.X && at.Y <= screen.Y;
    }

    private bool Pressed(KeyboardKey k) => _pressed.Contains(k) || Raylib.IsKeyPressed(k);
}
