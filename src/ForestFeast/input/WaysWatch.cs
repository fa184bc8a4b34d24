using System.Numerics;
using System.Runtime.CompilerServices;
using ForestFeast.Engine;

namespace ForestFeast.Ways;

/// <summary>How the ways of feeding came into a scene: at once (the settings or an earlier switch press ask for them),
/// by a switch press, or by a tap at <see cref="At"/>.</summary>
public readonly record struct FirstUse(FirstUse.Kind How, Vector2 At = default)
{
    public enum Kind { AtOnce, Switch, Tap }
}

/// <summary>Waits, outside the scene, for the first use of a way of feeding other than a drag — a switch press or a
/// tap — and only then has the scene's ways built, handing over the input that asked for them. A game played by
/// dragging alone therefore has exactly the objects it always had. A switch press is remembered for the rest of the
/// run, so the next game scene has its highlight from the start.</summary>
public sealed class WaysWatch
{
    private static readonly ConditionalWeakTable<Runtime, StrongBox<bool>> SwitchUsers = new();

    private readonly Runtime _rt;
    private readonly GameObject _anchor;
    private readonly bool _taps;
    private readonly Action<FirstUse> _build;
    private readonly TapRecognizer _recognizer = new();
    private bool _done;

    private WaysWatch(Runtime rt, GameObject anchor, bool taps, Action<FirstUse> build)
    {
        (_rt, _anchor, _taps, _build) = (rt, anchor, taps, build);
    }

    /// <summary>Whether a switch has been pressed in this run.</summary>
    public static bool IsSwitchUser(Runtime rt) => SwitchUsers.TryGetValue(rt, out var b) && b.Value;

    /// <summary>Builds at once when <paramref name="atOnce"/>, else watches the input until a switch press (or, with
    /// <paramref name="taps"/>, a tap) and then builds. The watch ends with <paramref name="anchor"/>'s scene.</summary>
    public static void Start(Runtime rt, GameObject anchor, bool taps, bool atOnce, Action<FirstUse> build)
    {
        if (atOnce) { build(new FirstUse(FirstUse.Kind.AtOnce)); return; }
        var w = new WaysWatch(rt, anchor, taps, build);
        rt.Input.Received += w.OnEvent;
    }

    private void OnEvent(InputEvent e)
    {
        if (_done) return;
        if (_anchor.Destroyed || !_anchor.InScene) { Stop(); return; }
        if (SwitchPress.IsSwitch(e))
        {
            SwitchUsers.GetOrCreateValue(_rt).Value = true;
            Fire(new FirstUse(FirstUse.Kind.Switch));
            return;
        }
        if (!_taps) return;
        var at = new Vector2(e.X, e.Y);
        switch (e.Type)
        {
            case InputEventType.Down: _recognizer.Down(e.Finger, at, _rt.Time.RealTime); break;
            case InputEventType.Move: _recognizer.Move(e.Finger, at); break;
            case InputEventType.Up:
                if (_recognizer.Up(e.Finger, at, _rt.Time.RealTime, _rt.ScreenHeight)) Fire(new FirstUse(FirstUse.Kind.Tap, at));
                break;
        }
    }

    private void Fire(FirstUse first)
    {
        Stop();
        _build(first);
    }

    private void Stop()
    {
        _done = true;
        _rt.Input.Received -= OnEvent;
    }
}
