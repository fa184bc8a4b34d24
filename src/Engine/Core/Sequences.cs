/*
 * Runs routines that pause by yielding, each tied to a component. Start runs a routine at once up
 * to its first yield, and Tick later resumes those whose wait is over; both go through Advance,
 * which steps the routine and records what it waits for. Stopping only sets Finished, and the next
 * Tick drops the entry from the running list. Tick relies on the frame number moving on between
 * calls, since a sequence does not resume in the frame it yielded in.
 */
using System.Collections;

namespace ForestFeast.Engine;

/// <summary>What a sequence may yield: <c>null</c> waits one frame; these wait longer.</summary>
public abstract class Wait
{
    public static Wait Seconds(double seconds) => new WaitSeconds(seconds, real: false);
    public static Wait RealSeconds(double seconds) => new WaitSeconds(seconds, real: true);
    /// <summary>Waits as long as the clip lasts (zero for no clip).</summary>
    public static Wait Clip(AudioClip clip) => new WaitSeconds(clip?.Length ?? 0, real: false);
    /// <summary>Waits until the condition holds, checked once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
}

/// <summary>Waits seconds of game time (standing still at time scale 0) or of real time.</summary>
public sealed class WaitSeconds : Wait
{
    public readonly double Duration;
    public readonly bool Real;
    public WaitSeconds(double seconds, bool real) { Duration = seconds; Real = real; }
}

public sealed class WaitUntil : Wait
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>A running timed sequence, owned by a component; it ends without further steps when its object
/// is destroyed or deactivated.</summary>
public sealed class Sequence
{
    /// <summary>
    /// The innermost routine is on top; those below wait for it to end.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    /// <summary>
    /// A time on the clock that RealClock picks; ignored while Condition is set.
    /// </summary>
    internal double Until;
    internal bool RealClock;
    internal Func<bool> Condition;
    internal long YieldFrame;
    public Component Owner { get; internal set; }
    public string Name { get; internal set; }
    public bool Finished { get; internal set; }
}

/// <summary>Runs every component's timed sequences once per frame, after the frame steps.</summary>
public sealed class SequenceRunner
{
    private readonly Runtime _rt;
    private readonly List<Sequence> _running = new();
    /// <summary>
    /// Tick walks this copy, as a resumed routine may start others and so grow the running list.
    /// </summary>
    private readonly List<Sequence> _buffer = new();

    internal SequenceRunner(Runtime rt) { _rt = rt; }

    public int Count => _running.Count;

    public Sequence Start(Component owner, IEnumerator routine, string name)
    {
        if (routine == null || owner == null || owner.IsDestroyed) return null;
        // A routine needs a live owner from the start; otherwise nothing runs and the caller gets
        // null.
        if (owner.GameObject == null || !owner.GameObject.Live) return null;
        var s = new Sequence { Owner = owner, Name = name };
        s.Stack.Push(routine);
        _running.Add(s);
        // The first stretch runs before Start returns, so the returned sequence may already be
        // finished.
        Advance(s);
        return s;
    }

    public void Stop(Sequence s)
    {
        if (s != null) s.Finished = true;
    }

    public void Stop(Component owner, string name)
    {
        // Marks without removing, so a routine may call this while the lists are being walked.
        foreach (var s in _running)
            if (s.Owner == owner && s.Name == name) s.Finished = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner) s.Finished = true;
    }

    internal void StopAllOf(GameObject obj)
    {
        foreach (var s in _running)
            if (s.Owner.GameObject == obj) s.Finished = true;
    }

    public bool IsRunning(Component owner, string name)
    {
        foreach (var s in _running)
            if (!s.Finished && s.Owner == owner && s.Name == name) return true;
        return false;
    }

    /// <summary>Resumes every sequence whose wait is over. Sequences started during this pass wait for the next frame.</summary>
    internal void Tick()
    {
        _buffer.Clear();
        _buffer.AddRange(_running);
        foreach (var s in _buffer)
        {
            if (s.Finished) continue;
            // An owner found inactive ends the sequence for good; activating it again does not
            // resume it.
            if (!OwnerAlive(s)) { s.Finished = true; continue; }
            // A yield in frame 10 resumes in frame 11 at the earliest, so even a wait of zero
            // seconds costs a frame.
            if (s.YieldFrame >= _rt.Time.Frame) continue;
            if (!Due(s)) continue;
            Advance(s);
        }
        _running.RemoveAll(s => s.Finished);
    }

    private static bool OwnerAlive(Sequence s) =>
        !s.Owner.IsDestroyed && s.Owner.GameObject != null && s.Owner.GameObject.Live;

    private bool Due(Sequence s)
    {
        if (s.Condition != null) return s.Condition();
        double now = s.RealClock ? _rt.Time.RealTime : _rt.Time.GameTimeExact;
        // The small tolerance keeps rounding in summed frame times from costing an extra frame: a
        // wait until 2.5 also ends at 2.4999999999.
        return now >= s.Until - 1e-9;
    }

    private void Advance(Sequence s)
    {
        s.Condition = null;
        // With no wait set below, this makes the sequence due as soon as the frame changes.
        s.Until = double.NegativeInfinity;
        s.RealClock = false;
        while (!s.Finished)
        {
            // Checked on every turn, since the step just run may have destroyed or deactivated the
            // owner.
            if (!OwnerAlive(s)) { s.Finished = true; return; }
            var top = s.Stack.Peek();
            bool more;
            // An exception ends this sequence alone, the routines beneath it on the stack
            // included; the others go on.
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _rt.Log.Error($"sequence {s.Name ?? "?"} on {s.Owner.GameObject?.Name} failed: {e}");
                s.Finished = true;
                return;
            }
            if (!more)
            {
                s.Stack.Pop();
                if (s.Stack.Count == 0) { s.Finished = true; return; }
                // The outer routine continues in the same frame its nested one ended in.
                continue;
            }
            // A yielded value that matches no case, null included, waits one frame.
            switch (top.Current)
            {
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    // The nested routine takes its first step at once, without waiting a frame.
                    continue;
                case WaitSeconds w:
                    s.RealClock = w.Real;
                    // Counted from the moment of the yield: 0.5 seconds yielded at 2.0 is due at
                    // 2.5.
                    s.Until = (w.Real ? _rt.Time.RealTime : _rt.Time.GameTimeExact) + w.Duration;
                    break;
                case WaitUntil u:
                    s.Condition = u.Condition;
                    break;
            }
            s.YieldFrame = _rt.Time.Frame;
            return;
        }
    }

    internal void Clear() => _running.Clear();
}
