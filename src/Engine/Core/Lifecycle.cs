using System.Collections.Concurrent;
using System.Reflection;

namespace ForestFeast.Engine;

/// <summary>
/// The registered components of the loaded scenes and their lifecycle: create, enable, start, disable, destroy.
/// Keeps the subsets the frame needs (components with their own frame or physics step, components by type), each
/// in registration order.
/// </summary>
internal sealed class ComponentLifecycle
{
    private readonly Runtime _rt;
    private readonly List<Component> _components = new();
    private readonly HashSet<Component> _registered = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly List<Component> _pendingDestroy = new();
    private readonly List<Component> _built = new();

    public ComponentLifecycle(Runtime rt) => _rt = rt;

    public List<Component> All => _components;
    /// <summary>The components whose type has its own frame step.</summary>
    public List<Component> Updaters { get; } = new();
    /// <summary>The components whose type has its own physics step.</summary>
    public List<Component> Steppers { get; } = new();
    /// <summary>The registered components not started yet, in registration order (with some started since, until the
    /// frame's starts drop them): the frame's starts look only at these.</summary>
    public List<Component> Unstarted { get; } = new();

    /// <summary>True while a scene or a copy is being built: new components wait to be woken together at the end.</summary>
    public bool Building { get; set; }

    /// <summary>The registered components that are of type <paramref name="t"/>, in registration order, kept up to
    /// date from the first time a type is asked for.</summary>
    public List<Component> OfType(Type t)
    {
        if (_byType.TryGetValue(t, out var list)) return list;
        list = new List<Component>();
        foreach (var c in _components) if (t.IsInstanceOfType(c)) list.Add(c);
        _byType[t] = list;
        return list;
    }

    public void OnAdded(Component c)
    {
        if (!c.GameObject.InScene) return;
        Register(c);
        if (Building) { _built.Add(c); return; }
        if (c.GameObject.Live) Wake(c);
    }

    public void Register(Component c)
    {
        if (!_registered.Add(c)) return;
        _components.Add(c);
        var (update, physics) = StepsOf(c.GetType());
        if (update) Updaters.Add(c);
        if (physics) Steppers.Add(c);
        if (!c.Started) Unstarted.Add(c);
        foreach (var (t, list) in _byType) if (t.IsInstanceOfType(c)) list.Add(c);
    }

    public void Unregister(Component c)
    {
        if (!_registered.Remove(c)) return;
        _components.Remove(c);
        Updaters.Remove(c);
        Steppers.Remove(c);
        Unstarted.Remove(c);
        foreach (var (t, list) in _byType) if (t.IsInstanceOfType(c)) list.Remove(c);
    }

    private static readonly Predicate<Component> IsDestroyedComponent = c => c.IsDestroyed;

    /// <summary>Drops the destroyed components from every list.</summary>
    public void RemoveDestroyed()
    {
        foreach (var c in _components) if (c.IsDestroyed) _registered.Remove(c);
        _components.RemoveAll(IsDestroyedComponent);
        Updaters.RemoveAll(IsDestroyedComponent);
        Steppers.RemoveAll(IsDestroyedComponent);
        Unstarted.RemoveAll(IsDestroyedComponent);
        foreach (var list in _byType.Values) list.RemoveAll(IsDestroyedComponent);
    }

    private static readonly ConcurrentDictionary<Type, (bool Update, bool Physics)> Steps = new();

    /// <summary>Whether a component type has its own frame step and physics step: only those are called each frame.</summary>
    private static (bool Update, bool Physics) StepsOf(Type t) =>
        Steps.GetOrAdd(t, static t => (Declares(t, nameof(Component.OnUpdate)), Declares(t, nameof(Component.OnPhysicsStep))));

    private static bool Declares(Type t, string method)
    {
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var m in x.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == method && m.GetParameters().Length == 0) return true;
        return false;
    }

    public void Wake(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.Live) return;
        if (!c.Created)
        {
            c.Created = true;
            Safe(c, static x => x.OnCreate());
        }
        if (c.Enabled && !c.EnabledCalled && c.GameObject.Live)
        {
            c.EnabledCalled = true;
            Safe(c, static x => x.OnEnable());
        }
        if (!c.Started && c.StartFrame == long.MaxValue) c.StartFrame = _rt.Time.Frame;
    }

    public void BeginBuild() => _built.Clear();

    /// <summary>Wakes the live ones of the components added while building, in the order they were added.</summary>
    public void WakeBuilt()
    {
        foreach (var c in _built.ToArray())
            if (c.GameObject.Live) Wake(c);
        _built.Clear();
    }

    /// <summary>Wakes the components of every live object of the tree under <paramref name="root"/>.</summary>
    public void WakeTree(GameObject root)
    {
        foreach (var o in root.SelfAndDescendants())
            if (o.Live) foreach (var c in o.ComponentList.ToArray()) Wake(c);
    }

    public void OnEnabledChanged(Component c)
    {
        if (c.GameObject == null || !c.GameObject.InScene || !c.GameObject.Live || c.IsDestroyed) return;
        if (c.Enabled) Wake(c);
        else if (c.EnabledCalled) { c.EnabledCalled = false; Safe(c, static x => x.OnDisable()); }
    }

    public void OnActiveChanged(GameObject go, bool value, bool wasLive, bool isLive, bool traced)
    {
        if (traced && go.InScene && !Building && _rt.Trace.Enabled)
        {
            var p = go.Position;
            _rt.Trace.Write("active", go.Name, ("value", value), ("x", p.X), ("y", p.Y));
        }
        if (!go.InScene || wasLive == isLive) return;
        if (!isLive)
        {
            foreach (var o in go.SelfAndDescendants().ToList())
            {
                _rt.Sequences.StopAllOf(o);
                foreach (var c in o.ComponentList)
                    if (c.EnabledCalled) { c.EnabledCalled = false; Safe(c, static x => x.OnDisable()); }
            }
        }
        else if (!Building)
        {
            foreach (var o in go.SelfAndDescendants().ToList())
                if (o.Live)
                    foreach (var c in o.ComponentList.ToArray()) Wake(c);
        }
    }

    /// <summary>Destroys a component at the end of the frame; its sequences end now.</summary>
    public void DestroyLater(Component c)
    {
        if (c == null || c.IsDestroyed) return;
        _rt.Sequences.StopAll(c);
        _pendingDestroy.Add(c);
    }

    /// <summary>Destroys the components asked for during the frame.</summary>
    public void DestroyPending()
    {
        foreach (var c in _pendingDestroy.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (c.EnabledCalled) { c.EnabledCalled = false; Safe(c, static x => x.OnDisable()); }
            if (c.Created) Safe(c, static x => x.OnDestroy());
            c.IsDestroyed = true;
            c.GameObject.ComponentList.Remove(c);
            Unregister(c);
        }
        _pendingDestroy.Clear();
    }

    /// <summary>Disables, then destroys, every component of the objects (an object and its descendants).</summary>
    public void DestroyObjects(List<GameObject> all)
    {
        foreach (var o in all)
            foreach (var c in o.ComponentList)
            {
                if (c.EnabledCalled) { c.EnabledCalled = false; Safe(c, static x => x.OnDisable()); }
            }
        foreach (var o in all)
        {
            foreach (var c in o.ComponentList)
            {
                if (c.Created) Safe(c, static x => x.OnDestroy());
                c.IsDestroyed = true;
                _rt.Calls.Cancel(c, null);
                _rt.Sequences.StopAll(c);
            }
            o.Destroyed = true;
        }
    }

    /// <summary>The created, live components of <paramref name="from"/>, in order, copied into <paramref name="into"/>.</summary>
    public static List<Component> LiveSnapshot(List<Component> from, List<Component> into)
    {
        into.Clear();
        foreach (var c in from)
            if (!c.IsDestroyed && c.Created && c.GameObject.Live) into.Add(c);
        return into;
    }

    /// <summary>Runs one of a component's steps; an exception is logged and the game goes on.</summary>
    public void Safe(Component c, Action<Component> a)
    {
        try { a(c); }
        catch (Exception e) { Failed(c, e); }
    }

    /// <summary>Logs an exception thrown by one of a component's steps.</summary>
    public void Failed(Component c, Exception e) => _rt.Log.Error($"{c.GetType().Name} on {c.GameObject?.Name}: {e}");
}
