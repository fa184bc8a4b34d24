using System.Numerics;
using ForestFeast.Engine;
using ForestFeast.Ways;

namespace ForestFeast.Help;

/// <summary>Watches a scene from outside it — its frames, its messages and the child's input — for as long as an
/// anchor object is in the scene, and adds to the scene only when it acts. A watch that never acts leaves the scene,
/// its dump and its trace exactly as they were.</summary>
public abstract class SceneWatch
{
    private readonly GameObject _anchor;
    private readonly TapRecognizer _taps = new();
    private readonly List<Vector2> _tapped = new();
    private bool _stopped;

    protected Runtime Rt { get; }

    protected SceneWatch(Runtime rt, GameObject anchor)
    {
        Rt = rt;
        _anchor = anchor;
        rt.FrameStepped += OnFrame;
        rt.MessageDelivered += OnMessage;
        rt.Input.Received += OnInput;
    }

    /// <summary>Once a frame, after the frame's sequences and calls.</summary>
    protected virtual void Frame() { }

    /// <summary>After every broadcast and send.</summary>
    protected virtual void Message(GameObject target, string message) { }

    /// <summary>Every input event, as it arrives at the start of a frame.</summary>
    protected virtual void Input(InputEvent e) { }

    /// <summary>The taps of this frame, in window pixels: presses that did not land on an interface element, lifted
    /// again soon and near where they began. Read once per frame, from <see cref="Frame"/>.</summary>
    protected IReadOnlyList<Vector2> Taps()
    {
        _tapped.Clear();
        double now = Rt.Time.RealTime;
        foreach (var t in Rt.Input.Touches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began: _taps.Down(t.FingerId, t.Position, now); break;
                case TouchPhase.Moved: _taps.Move(t.FingerId, t.Position); break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    if (_taps.Up(t.FingerId, t.Position, now, Rt.ScreenHeight)) _tapped.Add(t.Position);
                    break;
            }
        }
        return _tapped;
    }

    /// <summary>Where a window pixel lies in the world (on the plane of the scene), or null without a camera.</summary>
    protected Vector2? World(Vector2 screen)
    {
        var cam = Rt.MainCamera;
        if (cam == null) return null;
        var w = cam.ScreenToWorld(screen, 0);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Whether a line of speech is being heard (any source on the voice bus).</summary>
    protected bool SomeoneSpeaks()
    {
        foreach (var s in Rt.AllComponents<AudioSource>())
            if (s.IsPlaying && s.Bus == MixBus.Voice && s.GameObject.Live) return true;
        return false;
    }

    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        Rt.FrameStepped -= OnFrame;
        Rt.MessageDelivered -= OnMessage;
        Rt.Input.Received -= OnInput;
    }

    private bool Watching()
    {
        if (_stopped) return false;
        if (_anchor.Destroyed || !_anchor.InScene) { Stop(); return false; }
        return true;
    }

    private void OnFrame() { if (Watching()) Frame(); }
    private void OnMessage(GameObject target, string message) { if (Watching()) Message(target, message); }
    private void OnInput(InputEvent e) { if (Watching()) Input(e); }
}
