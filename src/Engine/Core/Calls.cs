/*
 * Keeps a list of calls with due game times, which components fill through Invoke and
 * InvokeRepeating. The frame loop runs Tick once per frame, after updates and sequences, and Tick
 * runs the due ones by name through Dispatch. Cancelling only marks an entry; Tick drops marked
 * entries at its end.
 */
namespace ForestFeast.Engine;

/// <summary>Deferred and repeating calls of a component's handler by name, in game time.</summary>
public sealed class CallScheduler
{
    private sealed class Call
    {
        public Component Owner;
        public string Handler;
        public double Due;
        /// <summary>
        /// Zero or less means the call runs once; Invoke passes -1.
        /// </summary>
        public double Period;
        public bool Cancelled;
    }

    private readonly Runtime _rt;
    private readonly List<Call> _calls = new();
    private readonly List<Call> _buffer = new();

    internal CallScheduler(Runtime rt) { _rt = rt; }

    internal void Add(Component owner, string handler, double delay, double period)
    {
        _calls.Add(new Call { Owner = owner, Handler = handler, Due = _rt.Time.GameTimeExact + Math.Max(0, delay), Period = period });
    }

    internal void Cancel(Component owner, string handler)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (handler == null || c.Handler == handler)) c.Cancelled = true;
    }

    internal bool IsPending(Component owner, string handler)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && c.Handler == handler) return true;
        return false;
    }

    internal void Tick()
    {
        // Looping over a copy lets handlers add or cancel calls meanwhile; one added during the
        // loop waits for the next Tick, even with zero delay.
        _buffer.Clear();
        _buffer.AddRange(_calls);
        double now = _rt.Time.GameTimeExact;
        foreach (var c in _buffer)
        {
            if (c.Cancelled) continue;
            if (c.Owner.IsDestroyed || c.Owner.GameObject == null || c.Owner.GameObject.Destroyed) { c.Cancelled = true; continue; }
            if (now < c.Due - 1e-9) continue;
            _rt.Trace.Write(c.Period > 0 ? "repeat" : "invoke", c.Handler, ("target", c.Owner.GameObject.Name));
            // A failing handler is logged like any component handler; the game and the other calls go on.
            try { Dispatch.Call(c.Owner, c.Handler); }
            catch (Exception e) { _rt.Log.Error($"{c.Handler} on {c.Owner.GameObject?.Name}/{c.Owner.GetType().Name}: {e}"); }
            // Counting from the due time, not from now, avoids drift: due 1.0 with period 0.5, run
            // at 1.1, is next due at 1.5. A late call runs once per Tick until caught up.
            if (c.Period > 0) c.Due += c.Period;
            else c.Cancelled = true;
        }
        _calls.RemoveAll(c => c.Cancelled);
    }

    internal void Clear() => _calls.Clear();
}
