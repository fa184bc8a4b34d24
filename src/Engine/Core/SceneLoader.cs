/*
 * Keeps scene builders by name and runs them to fill the runtime with objects. Request only
 * queues, LoadRequested drains the queue in order, and both it and direct callers end in LoadNow,
 * which clears the old scene if asked, builds, then wakes what was built.
 */
namespace ForestFeast.Engine;

/// <summary>The scenes by name and their loading: at once, or at the end of the frame when asked for during it.</summary>
internal sealed class SceneLoader
{
    private readonly Runtime _rt;
    private readonly ComponentLifecycle _life;
    private readonly Dictionary<string, SceneBuilder> _scenes = new(StringComparer.Ordinal);
    private readonly List<(string Name, bool Additive)> _requests = new();

    public SceneLoader(Runtime rt, ComponentLifecycle life)
    {
        _rt = rt;
        _life = life;
    }

    public string ActiveName { get; private set; } = "";

    public void Register(string name, SceneBuilder builder) => _scenes[name] = builder;
    public bool Has(string name) => _scenes.ContainsKey(name);
    public IEnumerable<string> Names => _scenes.Keys;

    public void Request(string name, bool additive) => _requests.Add((name, additive));

    /// <summary>Loads the scenes asked for during the frame, in order.</summary>
    public void LoadRequested()
    {
        if (_requests.Count == 0) return;
        var requests = _requests.ToArray();
        // Emptied before loading, so a scene that a builder requests stays queued for the next
        // call.
        _requests.Clear();
        foreach (var (name, additive) in requests) LoadNow(name, additive);
    }

    public void LoadNow(string name, bool additive)
    {
        if (!_scenes.TryGetValue(name, out var builder))
        {
            _rt.Log.Info($"no scene named {name}");
            return;
        }
        if (!additive)
        {
            // Walks a copy because DestroyNow removes from this list. Roots suffice, since it
            // takes their descendants along.
            foreach (var o in _rt.ObjectList.ToArray())
                if (o.Parent == null && !o.SurvivesSceneLoad) _rt.DestroyNow(o);
            _rt.Physics.Clear();
            _rt.Input.Reset();
            ActiveName = name;
        }
        _rt.Trace.Write("scene", name, ("additive", additive));
        // The flag covers just the builder and drops even if it throws; waking then is skipped.
        _life.Building = true;
        _life.BeginBuild();
        try { builder(_rt); }
        finally { _life.Building = false; }
        _life.WakeBuilt();
    }
}
