using System.Numerics;

namespace ForestFeast.Engine;

/// <summary>Builds a scene's objects. Registered by name with <see cref="Runtime.RegisterScene"/>.</summary>
public delegate void SceneBuilder(Runtime runtime);

/// <summary>
/// The scene engine as a component sees it: the services (time, random, trace, preferences, audio, input,
/// physics, sequences), the objects of the loaded scenes, messages, scenes and the frame. It owns the parts that do
/// the work: the component lifecycle, the copier, message delivery, the scene loader, the frame loop and the
/// draw-list builder. Everything runs on one thread.
/// </summary>
public sealed class Runtime
{
    /// <summary>Counts changes of any object's position, rotation, scale or parent: each change is stamped with the
    /// count, and a kept world matrix is made again when a newer stamp lies on its object's chain of parents.</summary>
    internal long TransformVersion;
    /// <summary>Counts changes of any object's active flag, parent or end: a kept "active in hierarchy" found at another
    /// count is found again.</summary>
    internal long ActivityVersion;
    /// <summary>Counts changes of the scene's list of objects and of any object's name: with the activity count, it
    /// tells whether a search by name that found nothing would still find nothing.</summary>
    internal long ObjectsVersion;
    private string _missedName;
    private long _missedObjects = -1, _missedActivity = -1;

    private readonly List<GameObject> _objects = new();
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly ComponentLifecycle _life;
    private readonly ObjectCopier _copier;
    private readonly MessageDelivery _messages;
    private readonly SceneLoader _scenes;
    private readonly FrameLoop _frame;
    private readonly DrawListBuilder _draw;
    private long _serial;

    public GameTime Time { get; }
    public RandomSource Random { get; }
    public Log Log { get; } = new();
    public Trace Trace { get; }
    public Preferences Prefs { get; }
    public Device Device { get; }
    public Resources Resources { get; }
    public AudioSystem Audio { get; }
    public InputSystem Input { get; }
    public Physics2D Physics { get; }
    public SequenceRunner Sequences { get; }
    public CallScheduler Calls { get; }

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public string ActiveSceneName => _scenes.ActiveName;
    public bool QuitRequested { get; private set; }
    /// <summary>True for the headless host: no window, no sound device.</summary>
    public bool Headless { get; set; }
    /// <summary>How wide the window draws a text at a letter height (same units); null without a window, where a
    /// layout that needs it estimates.</summary>
    public Func<string, float, float> MeasureText { get; set; }

    public Runtime(int? seed = null, string prefsFolder = null, bool quietLog = false)
    {
        Log.Quiet = quietLog;
        Trace = new Trace(this);
        Time = new GameTime(this);
        Random = new RandomSource(seed);
        Prefs = new Preferences(this, prefsFolder ?? Preferences.DefaultFolder());
        Device = new Device(this);
        Resources = new Resources(this);
        Audio = new AudioSystem(this);
        Input = new InputSystem(this);
        Physics = new Physics2D(this);
        Sequences = new SequenceRunner(this);
        Calls = new CallScheduler(this);
        _life = new ComponentLifecycle(this);
        _copier = new ObjectCopier(this, _life);
        _messages = new MessageDelivery(this, _life);
        _scenes = new SceneLoader(this, _life);
        _frame = new FrameLoop(this, _life, _scenes);
        _draw = new DrawListBuilder(this, _life);
    }

    // ---------------- objects ----------------

    /// <summary>Creates an object in the current scene (under <paramref name="parent"/> if given, in its local frame).</summary>
    public GameObject CreateObject(string name, GameObject parent = null, Vector3? localPosition = null)
    {
        var go = new GameObject(this, name, inScene: parent?.InScene ?? true) { Serial = ++_serial };
        if (go.InScene) AddObject(go);
        if (parent != null) go.SetParent(parent, keepWorld: false);
        if (localPosition is Vector3 p) go.LocalPosition = p;
        return go;
    }

    /// <summary>Creates a template: an object kept outside every scene, only ever copied.</summary>
    public GameObject CreateTemplate(string name) => new(this, name, inScene: false) { Serial = ++_serial };

    /// <summary>A bare object in the scene, for the copier.</summary>
    internal GameObject NewSceneObject(string name)
    {
        var go = new GameObject(this, name, inScene: true) { Serial = ++_serial };
        AddObject(go);
        return go;
    }

    private void AddObject(GameObject go)
    {
        _objects.Add(go);
        ObjectsVersion++;
    }

    private void RemoveObject(GameObject go)
    {
        _objects.Remove(go);
        ObjectsVersion++;
    }

    internal void MoveIntoScene(GameObject go, bool inScene)
    {
        foreach (var o in go.SelfAndDescendants())
        {
            if (o.InScene == inScene) continue;
            o.InScene = inScene;
            if (inScene) { AddObject(o); foreach (var c in o.ComponentList) _life.Register(c); }
            else { RemoveObject(o); foreach (var c in o.ComponentList) _life.Unregister(c); }
        }
    }

    public IReadOnlyList<GameObject> Objects => _objects;
    internal List<GameObject> ObjectList => _objects;
    public int ObjectCount => _objects.Count;

    /// <summary>The first live (active, in-scene) object of that name, or null. A name just searched for in vain is
    /// not searched again until an object comes, goes, is renamed or switched (some components look for an object
    /// every frame while it is away).</summary>
    public GameObject Find(string name)
    {
        if (name == null) return null;
        if (_missedObjects == ObjectsVersion && _missedActivity == ActivityVersion && name == _missedName) return null;
        foreach (var o in _objects)
            if (!o.DestroyPending && o.Name == name && o.Live) return o;
        (_missedName, _missedObjects, _missedActivity) = (name, ObjectsVersion, ActivityVersion);
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in _objects)
            if (!o.Destroyed && o.Tag == tag && o.Live) list.Add(o);
        return list.ToArray();
    }

    public IEnumerable<T> AllComponents<T>() where T : class
    {
        var list = _life.OfType(typeof(T));
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed) yield return (T)(object)list[i];
    }

    /// <summary>What <see cref="AllComponents{T}()"/> walks, put into a list the caller keeps (cleared first), so a
    /// loop of every frame makes no iterator.</summary>
    public List<T> AllComponents<T>(List<T> into) where T : class
    {
        into.Clear();
        var list = _life.OfType(typeof(T));
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed) into.Add((T)(object)list[i]);
        return into;
    }

    /// <summary>The registered components of a type, destroyed ones included, in registration order: what
    /// <see cref="AllComponents{T}"/> walks, for the engine's own loops of every frame (no iterator made each time).</summary>
    internal List<Component> ComponentsOf(Type t) => _life.OfType(t);

    public T FindComponent<T>() where T : Component
    {
        foreach (var c in AllComponents<T>()) if (c.GameObject.Live) return c;
        return null;
    }

    /// <summary>Keeps an object (with its children) alive across scene loads.</summary>
    public void SurviveSceneLoad(GameObject go)
    {
        var root = go;
        while (root.Parent != null) root = root.Parent;
        foreach (var o in root.SelfAndDescendants()) o.SurvivesSceneLoad = true;
    }

    /// <summary>Destroys the object and its children at the end of the frame; its sequences end now.</summary>
    public void Destroy(GameObject go)
    {
        if (go == null || go.Destroyed || go.DestroyPending) return;
        foreach (var o in go.SelfAndDescendants())
        {
            o.DestroyPending = true;
            Sequences.StopAllOf(o);
        }
        _pendingDestroy.Add(go);
    }

    /// <summary>Destroys the component at the end of the frame; its sequences end now.</summary>
    public void DestroyComponent(Component c) => _life.DestroyLater(c);

    internal void DestroyPendingObjects()
    {
        foreach (var go in _pendingDestroy.ToArray()) DestroyNow(go);
        _pendingDestroy.Clear();
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.Destroyed) return;
        var all = go.SelfAndDescendants().ToList();
        _life.DestroyObjects(all);
        go.Parent?.DetachChild(go);
        foreach (var o in all) RemoveObject(o);
        _life.RemoveDestroyed();
    }

    // ---------------- components ----------------

    internal void OnComponentAdded(Component c) => _life.OnAdded(c);
    internal void OnComponentEnabledChanged(Component c) => _life.OnEnabledChanged(c);
    internal void OnActiveChanged(GameObject go, bool value, bool wasLive, bool isLive, bool traced = true) =>
        _life.OnActiveChanged(go, value, wasLive, isLive, traced);

    /// <summary>Copies an object with its children and components into the scene, named "NAME(Clone)". References
    /// inside the copied hierarchy point at the copies; arrays and lists are copied, assets are shared.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        _copier.Instantiate(original, position, rotation);

    // ---------------- messages ----------------

    /// <summary>Runs the named handler on every component of the target and of its active descendants, at once.
    /// No receiver is no error; an absent or inactive target receives nothing.</summary>
    public int Broadcast(GameObject target, string message) => _messages.Broadcast(target, message);

    /// <summary>Like <see cref="Broadcast"/> but only the target's own components.</summary>
    public int Send(GameObject target, string message) => _messages.Send(target, message);

    /// <summary>Records a direct hand-over from one component to another, for the trace.</summary>
    public void TraceCall(string handler, GameObject target) => Trace.Write("call", handler, ("target", target?.Name));

    internal void DispatchTrigger(GameObject go, Collider2D other, bool enter) => _messages.Trigger(go, other, enter);
    internal void DispatchFocus(bool focus) => _messages.Focus(focus);
    internal void DispatchSuspend(bool suspended) => _messages.Suspend(suspended);

    // ---------------- scenes ----------------

    public void RegisterScene(string name, SceneBuilder builder) => _scenes.Register(name, builder);
    public bool HasScene(string name) => _scenes.Has(name);
    public IEnumerable<string> SceneNames => _scenes.Names;

    /// <summary>Loads a scene at the end of this frame: replacing the current objects (except those that survive
    /// scene loads), or on top of them.</summary>
    public void LoadScene(string name, bool additive = false) => _scenes.Request(name, additive);

    /// <summary>Loads a scene at once (used for the first scene and by tests).</summary>
    public void LoadSceneNow(string name, bool additive = false) => _scenes.LoadNow(name, additive);

    public void Quit() => QuitRequested = true;

    // ---------------- watchers ----------------

    private readonly List<Action> _frameWatchers = new();
    private readonly List<Action<GameObject, string>> _messageWatchers = new();
    private readonly List<Action> _frameBuffer = new();
    private readonly List<Action<GameObject, string>> _messageBuffer = new();

    /// <summary>Runs once a frame, after the timed sequences and deferred calls, for helpers that watch the game from
    /// outside its scenes and add to them only when they act. A handler that throws is logged and the frame goes on.</summary>
    public event Action FrameStepped
    {
        add => _frameWatchers.Add(value);
        remove => _frameWatchers.Remove(value);
    }

    /// <summary>Every broadcast and send, after its receivers ran: the target (null or absent when there was none) and
    /// the message. For the same watchers; a handler that throws is logged.</summary>
    public event Action<GameObject, string> MessageDelivered
    {
        add => _messageWatchers.Add(value);
        remove => _messageWatchers.Remove(value);
    }

    internal void RaiseFrameStepped()
    {
        if (_frameWatchers.Count == 0) return;
        _frameBuffer.Clear();
        _frameBuffer.AddRange(_frameWatchers); // a watcher may stop watching while it is called
        foreach (var h in _frameBuffer)
        {
            try { h(); }
            catch (Exception e) { Log.Error($"watcher {h.Method.DeclaringType?.Name}.{h.Method.Name}: {e}"); }
        }
    }

    internal void RaiseMessageDelivered(GameObject target, string message)
    {
        if (_messageWatchers.Count == 0) return;
        // Messages nest (a receiver broadcasts in turn), so each delivery copies the watchers it calls.
        var watchers = _messageBuffer.Count == 0 ? _messageBuffer : new List<Action<GameObject, string>>();
        watchers.AddRange(_messageWatchers);
        foreach (var h in watchers)
        {
            try { h(target, message); }
            catch (Exception e) { Log.Error($"watcher {h.Method.DeclaringType?.Name}.{h.Method.Name}: {e}"); }
        }
        watchers.Clear();
    }

    // ---------------- the frame ----------------

    /// <summary>Runs one frame of <paramref name="realDt"/> seconds (at most 0.1).</summary>
    public void Step(double realDt) => _frame.Step(realDt);

    /// <summary>Called when the program ends: flushes preferences and the trace.</summary>
    public void Shutdown()
    {
        Prefs.FlushAtQuit();
        Trace.Flush();
    }

    // ---------------- drawing ----------------

    /// <summary>The active camera of least depth, or null.</summary>
    public Camera MainCamera => _draw.MainCamera;

    /// <summary>Fills the list with this frame's drawing: every camera's view, then the interface.</summary>
    public void Render(RenderList list) => _draw.Render(list);

    /// <summary>The topmost interactive button under a window pixel; <paramref name="blocked"/> when some other
    /// interface element that catches presses is on top.</summary>
    internal UiButton HitTestInterface(Vector2 screen, out bool blocked) => _draw.HitTestInterface(screen, out blocked);

    /// <summary>The on-screen rectangle of an interface element, as last drawn (for scripted players and tests).</summary>
    public (Vector2 TopLeft, Vector2 Size)? InterfaceRect(UiRect rect) => _draw.InterfaceRect(rect);

    // ---------------- dump ----------------

    /// <summary>The scene tree as JSON: every object's name, tag, layer, active flag, world position, components, children.</summary>
    public string DumpJson() => SceneDump.Json(this);
}
