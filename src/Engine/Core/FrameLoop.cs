using System.Runtime.CompilerServices;

namespace ForestFeast.Engine;

/// <summary>
/// One frame: starts, input, fixed physics steps (handlers, then trigger contacts), frame steps, timed sequences
/// and deferred calls, interface fades and audio, then end-of-frame work (destroys, scene loads, preference flush,
/// the periodic statistics line).
/// </summary>
internal sealed class FrameLoop
{
    private readonly Runtime _rt;
    private readonly ComponentLifecycle _life;
    private readonly SceneLoader _scenes;
    private readonly List<Component> _images;
    private readonly List<Component> _startBuffer = new();
    // The snapshots of the physics steps and of the frame steps, each kept for its own list.
    private readonly Snapshot _stepping = new(), _updating = new();
    private double _nextStats = 10;

    public FrameLoop(Runtime rt, ComponentLifecycle life, SceneLoader scenes)
    {
        _rt = rt;
        _life = life;
        _scenes = scenes;
        _images = life.OfType(typeof(UiImage));
    }

    public void Step(double realDt)
    {
        var time = _rt.Time;
        realDt = Math.Clamp(realDt, 0, GameTime.MaxFrameTime);
        time.Frame++;
        time.RealDeltaTime = (float)realDt;
        time.RealTime += realDt;
        time.DeltaTime = (float)(realDt * time.TimeScale);
        time.GameTimeExact += time.DeltaTime;

        RunStarts();
        _rt.Input.BeginFrame();

        time.Accumulator += time.DeltaTime;
        while (time.Accumulator >= GameTime.FixedStep - 1e-7)
        {
            time.Accumulator -= GameTime.FixedStep;
            // Components whose type has no step of its own are left out: their step does nothing.
            var steppers = _stepping.Take(_life.Steppers);
            for (int i = 0, n = _stepping.Count; i < n; i++)
            {
                var c = steppers[i].Component;
                if (!c.Enabled || !c.Started || c.IsDestroyed || !c.GameObject.Live) continue;
                try { c.OnPhysicsStep(); }
                catch (Exception e) { _life.Failed(c, e); }
            }
            _rt.Physics.UpdateContacts();
        }

        var updaters = _updating.Take(_life.Updaters);
        for (int i = 0, n = _updating.Count; i < n; i++)
        {
            var c = updaters[i].Component;
            if (!c.Enabled || !c.Started || c.IsDestroyed || !c.GameObject.Live) continue;
            try { c.OnUpdate(); }
            catch (Exception e) { _life.Failed(c, e); }
        }

        _rt.Sequences.Tick();
        _rt.Calls.Tick();
        _rt.RaiseFrameStepped();

        for (int i = 0; i < _images.Count; i++)
            if (!_images[i].IsDestroyed) ((UiImage)_images[i]).TickFade(time.DeltaTime, time.RealDeltaTime);
        _rt.Audio.Tick(time.RealDeltaTime);
        EndFrame();
    }

    /// <summary>A list entry of the frame's snapshot: a struct, so filling the array needs no check of the
    /// component's type against the array's.</summary>
    private struct Slot
    {
        public Component Component;
    }

    private sealed class Snapshot
    {
        private Slot[] _slots = new Slot[16];
        public int Count;

        /// <summary>The created, live components of <paramref name="from"/>, in order, in the first <see cref="Count"/>
        /// slots (a component made during the steps waits for the next frame).</summary>
        public Slot[] Take(List<Component> from)
        {
            if (_slots.Length < from.Count) _slots = new Slot[Math.Max(from.Count, 2 * _slots.Length)];
            int n = 0;
            for (int i = 0; i < from.Count; i++)
            {
                var c = from[i];
                if (!c.IsDestroyed && c.Created && c.GameObject.Live) _slots[n++].Component = c;
            }
            // Slots left from a longer snapshot let go of their components.
            if (n < Count) Array.Clear(_slots, n, Count - n);
            Count = n;
            return _slots;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool StartsNow(Component c) =>
        !(c.Started || c.IsDestroyed || !c.Created || !c.Enabled || c.StartFrame >= _rt.Time.Frame) && c.GameObject.Live;

    private void RunStarts()
    {
        // Those registered when the frame began and not started yet, in registration order (a started component never
        // starts again, so the others need no look).
        var unstarted = _life.Unstarted;
        if (unstarted.Count == 0) return;
        // Most frames none of them can start (switched off, or on an inactive object): then nothing below would run.
        bool any = false;
        for (int i = 0; i < unstarted.Count && !any; i++) any = StartsNow(unstarted[i]);
        if (!any) return;
        _startBuffer.Clear();
        _startBuffer.AddRange(unstarted);
        bool started = false;
        foreach (var c in _startBuffer)
        {
            if (!StartsNow(c)) continue;
            c.Started = true;
            started = true;
            _life.Safe(c, static x => x.OnStart());
        }
        if (started) unstarted.RemoveAll(IsStarted);
    }

    private static readonly Predicate<Component> IsStarted = c => c.Started;

    private void EndFrame()
    {
        _life.DestroyPending();
        _rt.DestroyPendingObjects();
        _scenes.LoadRequested();
        _rt.Prefs.Flush();
        if (_rt.Time.GameTimeExact >= _nextStats)
        {
            _nextStats += 10;
            _rt.Trace.Write("stats", null, ("objects", _rt.ObjectCount), ("sequences", _rt.Sequences.Count));
        }
        _rt.Trace.FlushIfDue();
    }
}
