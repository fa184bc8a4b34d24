/*
 * Named messages and engine events take two paths. Broadcast and Send look up a handler by
 * component type and message name, and return how many components had one. Trigger, Focus and
 * Suspend call fixed Component methods through the lifecycle's Safe, which logs what they throw.
 */
namespace ForestFeast.Engine;

/// <summary>
/// Delivers messages by name to the components of an object (and, for a broadcast, of its active descendants),
/// and the engine's own events (trigger contacts, focus, suspend) to every component that takes them.
/// A handler that throws is logged; the others still receive the message.
/// </summary>
internal sealed class MessageDelivery
{
    private readonly Runtime _rt;
    private readonly ComponentLifecycle _life;
    /// <summary>
    /// Shared by Focus and Suspend and refilled by each call, so a handler must not raise either
    /// one while the list is being walked.
    /// </summary>
    private readonly List<Component> _snapshot = new();

    public MessageDelivery(Runtime rt, ComponentLifecycle life)
    {
        _rt = rt;
        _life = life;
    }

    public int Broadcast(GameObject target, string message)
    {
        int n = 0;
        // A null, inactive or soon-to-be-destroyed target receives nothing, but the trace and the
        // event below still go out, with 0 receivers.
        if (target != null && target.Live && !target.DestroyPending) n = Deliver(target, message, true);
        _rt.Trace.Write("broadcast", message, ("target", target?.Name), ("receivers", n));
        _rt.RaiseMessageDelivered(target, message);
        return n;
    }

    public int Send(GameObject target, string message)
    {
        int n = 0;
        if (target != null && target.Live && !target.DestroyPending) n = Deliver(target, message, false);
        _rt.Trace.Write("send", message, ("target", target?.Name), ("receivers", n));
        _rt.RaiseMessageDelivered(target, message);
        return n;
    }

    private int Deliver(GameObject go, string message, bool descend)
    {
        int n = 0;
        // Iterates over a copy, since a handler may add or remove components; one added meanwhile
        // misses this message.
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c.IsDestroyed) continue;
            var h = Dispatch.Handler(c.GetType(), message);
            if (h == null) continue;
            // Counted before the call, so a handler that throws still counts: two handlers here,
            // one throwing, and one on a child give 3.
            n++;
            try { h(c); }
            catch (Exception e) { _rt.Log.Error($"{message} on {go.Name}/{c.GetType().Name}: {e}"); }
        }
        // Children are checked after this object's handlers ran, so a child they switched off is
        // skipped with its whole subtree.
        if (descend)
            foreach (var child in go.Children.ToArray())
                if (child.Live) n += Deliver(child, message, true);
        return n;
    }

    public void Trigger(GameObject go, Collider2D other, bool enter)
    {
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c.IsDestroyed || !c.Created) continue;
            if (enter) _life.Safe(c, x => x.OnTriggerEnter(other));
            else _life.Safe(c, x => x.OnTriggerExit(other));
        }
    }

    public void Focus(bool focus)
    {
        foreach (var c in LiveComponents()) _life.Safe(c, x => x.OnFocus(focus));
    }

    public void Suspend(bool suspended)
    {
        foreach (var c in LiveComponents()) _life.Safe(c, x => x.OnSuspend(suspended));
    }

    private List<Component> LiveComponents() => ComponentLifecycle.LiveSnapshot(_life.All, _snapshot);
}
