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
    private readonly List<Component> _stepBuffer = new();
    private readonly List<Component> _startBuffer = new();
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
            var steppers = ComponentLifecycle.LiveSnapshot(_life.Steppers, _stepBuffer);
            for (int i = 0; i < steppers.Count; i++)
            {
                var c = steppers[i];
                if (c.Enabled && c.Started && !c.IsDestroyed && c.GameObject.Live) _life.Safe(c, static x => x.OnPhysicsStep());
            }
            _rt.Physics.UpdateContacts();
        }

        var updaters = ComponentLifecycle.LiveSnapshot(_life.Updaters, _stepBuffer);
        for (int i = 0; i < updaters.Count; i++)
        {
            var c = updaters[i];
            if (c.Enabled && c.Started && !c.IsDestroyed && c.GameObject.Live) _life.Safe(c, static x => x.OnUpdate());
        }

        _rt.Sequences.Tick();
        _rt.Calls.Tick();
        _rt.RaiseFrameStepped();

        for (int i = 0; i < _images.Count; i++)
            if (!_images[i].IsDestroyed) ((UiImage)_images[i]).TickFade(time.DeltaTime, time.RealDeltaTime);
        _rt.Audio.Tick(time.RealDeltaTime);
        EndFrame();
    }

    private void RunStarts()
    {
        // Those registered when the frame began and not started yet, in registration order (a started component never
        // starts again, so the others need no look).
        var unstarted = _life.Unstarted;
        if (unstarted.Count == 0) return;
        _startBuffer.Clear();
        _startBuffer.AddRange(unstarted);
        bool started = false;
        foreach (var c in _startBuffer)
        {
            if (c.Started || c.IsDestroyed || !c.Created || !c.Enabled || c.StartFrame >= _rt.Time.Frame) continue;
            if (!c.GameObject.Live) continue;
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
