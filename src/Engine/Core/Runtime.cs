using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace ForestFeast.Engine;

/// <summary>Builds a scene's objects. Registered by name with <see cref="Runtime.RegisterScene"/>.</summary>
public delegate void SceneBuilder(Runtime runtime);

/// <summary>
/// The scene engine: owns the objects and components of the loaded scenes and runs one frame at a time:
/// starts, input, fixed physics steps (handlers, then trigger contacts), frame steps, timed sequences and deferred
/// calls, then end-of-frame work (destroys, scene loads, preference flush). Everything runs on one thread.
/// </summary>
public sealed class Runtime
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly HashSet<Component> _registered = new(ReferenceEqualityComparer.Instance);
    // Subsets of _components in the same order: the components whose type has its own frame or physics step, and
    // the components of each type asked for with AllComponents (interface images, cameras and renderers from the start).
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _steppers = new();
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly List<Component> _images, _cameras, _drawables;
    private readonly List<Component> _frameBuffer = new();
    private readonly List<Component> _stepBuffer = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly Dictionary<string, SceneBuilder> _scenes = new(StringComparer.Ordinal);
    private readonly List<(string Name, bool Additive)> _sceneRequests = new();
    private long _serial;
    private bool _building;
    private readonly List<Component> _builtComponents = new();
    private double _nextStats = 10;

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
    public string ActiveSceneName { get; private set; } = "";
    public bool QuitRequested { get; private set; }
    /// <summary>True for the headless host: no window, no sound device.</summary>
    public bool Headless { get; set; }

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
        _images = OfType(typeof(UiImage));
        _cameras = OfType(typeof(Camera));
        _drawables = OfType(typeof(Renderer));
    }

    // ---------------- objects ----------------

    /// <summary>Creates an object in the current scene (under <paramref name="parent"/> if given, in its local frame).</summary>
    public GameObject CreateObject(string name, GameObject parent = null, Vector3? localPosition = null)
    {
        var go = new GameObject(this, name, inScene: parent?.InScene ?? true) { Serial = ++_serial };
        if (go.InScene) _objects.Add(go);
        if (parent != null) go.SetParent(parent, keepWorld: false);
        if (localPosition is Vector3 p) go.LocalPosition = p;
        return go;
    }

    /// <summary>Creates a template: an object kept outside every scene, only ever copied.</summary>
    public GameObject CreateTemplate(string name) => new(this, name, inScene: false) { Serial = ++_serial };

    internal void MoveIntoScene(GameObject go, bool inScene)
    {
        foreach (var o in go.SelfAndDescendants())
        {
            if (o.InScene == inScene) continue;
            o.InScene = inScene;
            if (inScene) { _objects.Add(o); foreach (var c in o.ComponentList) RegisterComponent(c); }
            else { _objects.Remove(o); foreach (var c in o.ComponentList) UnregisterComponent(c); }
        }
    }

    public IReadOnlyList<GameObject> Objects => _objects;
    public int ObjectCount => _objects.Count;

    /// <summary>The first live (active, in-scene) object of that name, or null.</summary>
    public GameObject Find(string name)
    {
        if (name == null) return null;
        foreach (var o in _objects)
            if (!o.DestroyPending && o.Name == name && o.Live) return o;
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
        var list = OfType(typeof(T));
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed) yield return (T)(object)list[i];
    }

    /// <summary>The registered components that are of type <paramref name="t"/>, in registration order, kept up to
    /// date from the first time a type is asked for.</summary>
    private List<Component> OfType(Type t)
    {
        if (_byType.TryGetValue(t, out var list)) return list;
        list = new List<Component>();
        foreach (var c in _components) if (t.IsInstanceOfType(c)) list.Add(c);
        _byType[t] = list;
        return list;
    }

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

    public void DestroyComponent(Component c)
    {
        if (c == null || c.IsDestroyed) return;
        Sequences.StopAll(c);
        _pendingComponentDestroy.Add(c);
    }

    private void DestroyNow(GameObject go)
    {
        if (go.Destroyed) return;
        var all = go.SelfAndDescendants().ToList();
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
                Calls.Cancel(c, null);
                Sequences.StopAll(c);
            }
            o.Destroyed = true;
        }
        go.Parent?.DetachChild(go);
        foreach (var o in all) _objects.Remove(o);
        RemoveDestroyedComponents();
    }

    // ---------------- components and their lifecycle ----------------

    internal void OnComponentAdded(Component c)
    {
        if (!c.GameObject.InScene) return;
        RegisterComponent(c);
        if (_building) { _builtComponents.Add(c); return; }
        if (c.GameObject.Live) Wake(c);
    }

    private void RegisterComponent(Component c)
    {
        if (!_registered.Add(c)) return;
        _components.Add(c);
        var (update, physics) = StepsOf(c.GetType());
        if (update) _updaters.Add(c);
        if (physics) _steppers.Add(c);
        foreach (var (t, list) in _byType) if (t.IsInstanceOfType(c)) list.Add(c);
    }

    private void UnregisterComponent(Component c)
    {
        if (!_registered.Remove(c)) return;
        _components.Remove(c);
        _updaters.Remove(c);
        _steppers.Remove(c);
        foreach (var (t, list) in _byType) if (t.IsInstanceOfType(c)) list.Remove(c);
    }

    private static readonly Predicate<Component> IsDestroyedComponent = c => c.IsDestroyed;

    private void RemoveDestroyedComponents()
    {
        foreach (var c in _components) if (c.IsDestroyed) _registered.Remove(c);
        _components.RemoveAll(IsDestroyedComponent);
        _updaters.RemoveAll(IsDestroyedComponent);
        _steppers.RemoveAll(IsDestroyedComponent);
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

    private void Wake(Component c)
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
        if (!c.Started && c.StartFrame == long.MaxValue) c.StartFrame = Time.Frame;
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.GameObject == null || !c.GameObject.InScene || !c.GameObject.Live || c.IsDestroyed) return;
        if (c.Enabled) Wake(c);
        else if (c.EnabledCalled) { c.EnabledCalled = false; Safe(c, static x => x.OnDisable()); }
    }

    internal void OnActiveChanged(GameObject go, bool value, bool wasLive, bool isLive, bool traced = true)
    {
        if (traced && go.InScene && !_building && Trace.Enabled)
        {
            var p = go.Position;
            Trace.Write("active", go.Name, ("value", value), ("x", p.X), ("y", p.Y));
        }
        if (!go.InScene || wasLive == isLive) return;
        var subtree = go.SelfAndDescendants().ToList();
        if (!isLive)
        {
            foreach (var o in subtree)
            {
                Sequences.StopAllOf(o);
                foreach (var c in o.ComponentList)
                    if (c.EnabledCalled) { c.EnabledCalled = false; Safe(c, static x => x.OnDisable()); }
            }
        }
        else if (!_building)
        {
            foreach (var o in subtree)
                if (o.Live)
                    foreach (var c in o.ComponentList.ToArray()) Wake(c);
        }
    }

    private void Safe(Component c, Action<Component> a)
    {
        try { a(c); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on {c.GameObject?.Name}: {e}"); }
    }

    // ---------------- copies ----------------

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Copies an object with its children and components into the scene, named "NAME(Clone)". References
    /// inside the copied hierarchy point at the copies; arrays and lists are copied, assets are shared.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation)
    {
        if (original == null || original.Destroyed) return null;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Source, Component Copy)>();
        var root = CopyTree(original, null, map, copies);
        root.Name = original.Name + "(Clone)";
        root.LocalPosition = position;
        root.LocalRotation = rotation;
        foreach (var (src, copy) in copies)
        {
            RemapFields(copy, map);
            copy.OnCopied(src);
        }
        bool was = _building;
        _building = true;
        foreach (var o in root.SelfAndDescendants())
            foreach (var c in o.ComponentList) RegisterComponent(c);
        _building = was;
        if (!_building)
            foreach (var o in root.SelfAndDescendants())
                if (o.Live) foreach (var c in o.ComponentList.ToArray()) Wake(c);
        return root;
    }

    private GameObject CopyTree(GameObject src, GameObject parent, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var go = new GameObject(this, src.Name, inScene: true) { Serial = ++_serial, Tag = src.Tag, Layer = src.Layer };
        _objects.Add(go);
        map[src] = go;
        if (!src.ActiveSelf) go.SetActiveSilently(false);
        go.LocalPosition = src.LocalPosition;
        go.LocalRotation = src.LocalRotation;
        go.LocalScale = src.LocalScale;
        if (parent != null) go.SetParentRaw(parent);
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var copy = c.ShallowCopy();
            copy.AttachTo(go);
            go.ComponentList.Add(copy);
            map[c] = copy;
            copies.Add((c, copy));
        }
        foreach (var child in src.Children) CopyTree(child, go, map, copies);
        return go;
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
                list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            return FieldCache[t] = list.Where(fi => !fi.IsInitOnly || fi.FieldType.IsArray).ToArray();
        }
    }

    private static void RemapFields(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v == null) continue;
            var nv = Remap(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
        }
    }

    private static object Remap(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case GameObject or Component:
                return map.TryGetValue(v, out var m) ? m : v;
            case Array arr when arr.Rank == 1:
            {
                var et = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++)
                {
                    var e = arr.GetValue(i);
                    copy.SetValue(e == null ? null : Remap(e, map), i);
                }
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) copy.Add(e == null ? null : Remap(e, map));
                return copy;
            }
            default:
                return v;
        }
    }

    // ---------------- messages ----------------

    /// <summary>Runs the named handler on every component of the target and of its active descendants, at once.
    /// No receiver is no error; an absent or inactive target receives nothing.</summary>
    public int Broadcast(GameObject target, string message)
    {
        int n = 0;
        if (target != null && target.Live && !target.DestroyPending) n = Deliver(target, message, true);
        Trace.Write("broadcast", message, ("target", target?.Name), ("receivers", n));
        return n;
    }

    /// <summary>Like <see cref="Broadcast"/> but only the target's own components.</summary>
    public int Send(GameObject target, string message)
    {
        int n = 0;
        if (target != null && target.Live && !target.DestroyPending) n = Deliver(target, message, false);
        Trace.Write("send", message, ("target", target?.Name), ("receivers", n));
        return n;
    }

    private int Deliver(GameObject go, string message, bool descend)
    {
        int n = 0;
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c.IsDestroyed) continue;
            var h = Dispatch.Handler(c.GetType(), message);
            if (h == null) continue;
            n++;
            try { h(c); }
            catch (Exception e) { Log.Error($"{message} on {go.Name}/{c.GetType().Name}: {e}"); }
        }
        if (descend)
            foreach (var child in go.Children.ToArray())
                if (child.Live) n += Deliver(child, message, true);
        return n;
    }

    /// <summary>Records a direct hand-over from one component to another, for the trace.</summary>
    public void TraceCall(string handler, GameObject target) => Trace.Write("call", handler, ("target", target?.Name));

    internal void DispatchTrigger(GameObject go, Collider2D other, bool enter)
    {
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c.IsDestroyed || !c.Created) continue;
            if (enter) Safe(c, x => x.OnTriggerEnter(other));
            else Safe(c, x => x.OnTriggerExit(other));
        }
    }

    internal void DispatchFocus(bool focus)
    {
        foreach (var c in LiveSnapshot()) Safe(c, x => x.OnFocus(focus));
    }

    internal void DispatchSuspend(bool suspended)
    {
        foreach (var c in LiveSnapshot()) Safe(c, x => x.OnSuspend(suspended));
    }

    // ---------------- scenes ----------------

    public void RegisterScene(string name, SceneBuilder builder) => _scenes[name] = builder;
    public bool HasScene(string name) => _scenes.ContainsKey(name);
    public IEnumerable<string> SceneNames => _scenes.Keys;

    /// <summary>Loads a scene at the end of this frame: replacing the current objects (except those that survive
    /// scene loads), or on top of them.</summary>
    public void LoadScene(string name, bool additive = false) => _sceneRequests.Add((name, additive));

    /// <summary>Loads a scene at once (used for the first scene and by tests).</summary>
    public void LoadSceneNow(string name, bool additive = false)
    {
        if (!_scenes.TryGetValue(name, out var builder))
        {
            Log.Info($"no scene named {name}");
            return;
        }
        if (!additive)
        {
            foreach (var o in _objects.ToArray())
                if (o.Parent == null && !o.SurvivesSceneLoad) DestroyNow(o);
            Physics.Clear();
            Input.Reset();
            ActiveSceneName = name;
        }
        Trace.Write("scene", name, ("additive", additive));
        _building = true;
        _builtComponents.Clear();
        try { builder(this); }
        finally { _building = false; }
        foreach (var c in _builtComponents.ToArray())
            if (c.GameObject.Live) Wake(c);
        _builtComponents.Clear();
    }

    public void Quit() => QuitRequested = true;

    // ---------------- the frame ----------------

    private List<Component> LiveSnapshot() => LiveSnapshot(_components, _frameBuffer);

    /// <summary>The created, live components of <paramref name="from"/>, in order, copied into <paramref name="into"/>.</summary>
    private static List<Component> LiveSnapshot(List<Component> from, List<Component> into)
    {
        into.Clear();
        foreach (var c in from)
            if (!c.IsDestroyed && c.Created && c.GameObject.Live) into.Add(c);
        return into;
    }

    /// <summary>Runs one frame of <paramref name="realDt"/> seconds (at most 0.1).</summary>
    public void Step(double realDt)
    {
        realDt = Math.Clamp(realDt, 0, GameTime.MaxFrameTime);
        Time.Frame++;
        Time.RealDeltaTime = (float)realDt;
        Time.RealTime += realDt;
        Time.DeltaTime = (float)(realDt * Time.TimeScale);
        Time.GameTimeExact += Time.DeltaTime;

        RunStarts();
        Input.BeginFrame();

        Time.Accumulator += Time.DeltaTime;
        while (Time.Accumulator >= GameTime.FixedStep - 1e-7)
        {
            Time.Accumulator -= GameTime.FixedStep;
            // Components whose type has no step of its own are left out: their step does nothing.
            var steppers = LiveSnapshot(_steppers, _stepBuffer);
            for (int i = 0; i < steppers.Count; i++)
            {
                var c = steppers[i];
                if (c.Enabled && c.Started && !c.IsDestroyed && c.GameObject.Live) Safe(c, static x => x.OnPhysicsStep());
            }
            Physics.UpdateContacts();
        }

        var updaters = LiveSnapshot(_updaters, _stepBuffer);
        for (int i = 0; i < updaters.Count; i++)
        {
            var c = updaters[i];
            if (c.Enabled && c.Started && !c.IsDestroyed && c.GameObject.Live) Safe(c, static x => x.OnUpdate());
        }

        Sequences.Tick();
        Calls.Tick();

        for (int i = 0; i < _images.Count; i++)
            if (!_images[i].IsDestroyed) ((UiImage)_images[i]).TickFade(Time.DeltaTime, Time.RealDeltaTime);
        Audio.Tick(Time.RealDeltaTime);
        EndFrame();
    }

    private void RunStarts()
    {
        _startBuffer.Clear();
        _startBuffer.AddRange(_components);
        foreach (var c in _startBuffer)
        {
            if (c.Started || c.IsDestroyed || !c.Created || !c.Enabled || c.StartFrame >= Time.Frame) continue;
            if (!c.GameObject.Live) continue;
            c.Started = true;
            Safe(c, static x => x.OnStart());
        }
    }

    private void EndFrame()
    {
        foreach (var c in _pendingComponentDestroy.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (c.EnabledCalled) { c.EnabledCalled = false; Safe(c, static x => x.OnDisable()); }
            if (c.Created) Safe(c, static x => x.OnDestroy());
            c.IsDestroyed = true;
            c.GameObject.ComponentList.Remove(c);
            UnregisterComponent(c);
        }
        _pendingComponentDestroy.Clear();
        foreach (var go in _pendingDestroy.ToArray()) DestroyNow(go);
        _pendingDestroy.Clear();

        if (_sceneRequests.Count > 0)
        {
            var requests = _sceneRequests.ToArray();
            _sceneRequests.Clear();
            foreach (var (name, additive) in requests) LoadSceneNow(name, additive);
        }
        Prefs.Flush();
        if (Time.GameTimeExact >= _nextStats)
        {
            _nextStats += 10;
            Trace.Write("stats", null, ("objects", _objects.Count), ("sequences", Sequences.Count));
        }
        Trace.FlushIfDue();
    }

    /// <summary>Called when the program ends: flushes preferences and the trace.</summary>
    public void Shutdown()
    {
        Prefs.Flush();
        Trace.Flush();
    }

    // ---------------- drawing ----------------

    /// <summary>A renderer with its sort keys, worked out once per frame rather than in every comparison.</summary>
    private readonly struct DrawEntry
    {
        public readonly int Layer, Order;
        public readonly float Z;
        public readonly long Serial;
        public readonly Renderer Renderer;

        public DrawEntry(Renderer r)
        {
            Renderer = r;
            Layer = SortingLayers.IndexOf(r.SortingLayerName);
            Order = r.SortingOrder;
            Z = r.GameObject.Position.Z;
            Serial = r.GameObject.Serial;
        }
    }

    private static readonly Comparison<DrawEntry> DrawOrder = static (a, b) =>
    {
        if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Z != b.Z) return b.Z.CompareTo(a.Z);
        return a.Serial.CompareTo(b.Serial);
    };

    private readonly List<DrawEntry> _drawOrder = new();
    private readonly List<Camera> _cameraOrder = new();
    private readonly List<(UiRect Rect, long Index)> _ui = new();

    public Camera MainCamera
    {
        get
        {
            Camera best = null;
            foreach (var x in _cameras)
            {
                var c = (Camera)x;
                if (!c.IsDestroyed && c.IsActiveAndEnabled && (best == null || c.Depth < best.Depth)) best = c;
            }
            return best;
        }
    }

    public void Render(RenderList list)
    {
        list.Clear();
        list.Width = ScreenWidth;
        list.Height = ScreenHeight;
        list.ClearColor = Rgba.Black;
        var ctx = new RenderContext(list);
        // Active cameras by depth, ties in creation order.
        var cams = _cameraOrder;
        cams.Clear();
        foreach (var x in _cameras)
            if (!x.IsDestroyed && x.IsActiveAndEnabled) cams.Add((Camera)x);
        for (int i = 1; i < cams.Count; i++)
            for (int j = i; j > 0 && cams[j - 1].Depth.CompareTo(cams[j].Depth) > 0; j--)
                (cams[j - 1], cams[j]) = (cams[j], cams[j - 1]);
        foreach (var cam in cams)
        {
            var r = cam.PixelRect;
            list.Rect(new Vector2(r.X, r.Y), new Vector2(r.W, r.H), cam.Background);
            ctx.Begin(cam);
            _drawOrder.Clear();
            foreach (var x in _drawables)
                if (!x.IsDestroyed && x.IsActiveAndEnabled) _drawOrder.Add(new DrawEntry((Renderer)x));
            _drawOrder.Sort(DrawOrder);
            foreach (var e in _drawOrder) e.Renderer.Emit(ctx);
        }
        var main = cams.Count > 0 ? cams[0] : null;
        if (main != null) { var r = main.PixelRect; ctx.BeginCanvas(r.X, r.Y, r.W, r.H); }
        else ctx.BeginCanvas(0, 0, ScreenWidth, ScreenHeight);
        foreach (var (rect, _) in InterfaceOrder())
        {
            var (tl, size) = rect.ScreenRect(ctx);
            var img = rect.GameObject.GetComponent<UiImage>();
            if (img != null && img.Enabled && img.Color.A > 0.001f)
            {
                var sp = img.ShownSprite;
                if (sp == null) list.Rect(tl, size, img.Color);
                else
                {
                    var (a, s) = (tl, size);
                    if (img.PreserveAspect && sp.Canvas.X > 0 && sp.Canvas.Y > 0)
                    {
                        float k = Math.Min(size.X / sp.Canvas.X, size.Y / sp.Canvas.Y);
                        s = sp.Canvas * k;
                        a = tl + (size - s) / 2;
                    }
                    var btn = rect.GameObject.GetComponent<UiButton>();
                    if (btn != null && btn.Pressed) { a += s * 0.04f; s *= 0.92f; }
                    float px = RenderContext.Bucket(Math.Max(s.X / sp.Canvas.X, s.Y / sp.Canvas.Y));
                    list.Quad(new ArtKey(sp.ArtPath, px), a, a + new Vector2(s.X, 0), a + s, a + new Vector2(0, s.Y), img.Color);
                }
            }
            var text = rect.GameObject.GetComponent<UiText>();
            if (text != null && text.Enabled && !string.IsNullOrEmpty(text.Text) && text.Color.A > 0.001f)
            {
                float fs = text.FontSize * ctx.CanvasScale * MathF.Abs(rect.GameObject.LossyScale.Y);
                var pos = new Vector2(tl.X + size.X * text.Align, tl.Y + size.Y / 2 - fs / 2);
                list.Text(text.Text, pos, fs, text.Color, text.Align, text.FallbackText);
            }
        }
        _lastCtx = ctx;
    }

    private RenderContext _lastCtx;

    private static readonly Comparison<(UiRect Rect, long Index)> InterfaceSort =
        static (a, b) => a.Rect.Order != b.Rect.Order ? a.Rect.Order.CompareTo(b.Rect.Order) : a.Index.CompareTo(b.Index);

    /// <summary>Live interface elements by order, ties in tree order (roots in creation order, each depth first).</summary>
    private List<(UiRect, long)> InterfaceOrder()
    {
        _ui.Clear();
        long index = 0;
        foreach (var o in _objects)
            if (o.Parent == null) CollectInterface(o, ref index);
        _ui.Sort(InterfaceSort);
        return _ui;
    }

    private void CollectInterface(GameObject d, ref long index)
    {
        index++;
        if (d.Live && !d.DestroyPending)
        {
            var r = d.GetComponent<UiRect>();
            if (r != null && r.Enabled) _ui.Add((r, index));
        }
        var children = d.Children;
        for (int i = 0; i < children.Count; i++) CollectInterface(children[i], ref index);
    }

    /// <summary>The topmost interactive button under a window pixel; <paramref name="blocked"/> when some other
    /// interface element that catches presses is on top.</summary>
    internal UiButton HitTestInterface(Vector2 screen, out bool blocked)
    {
        blocked = false;
        var ctx = new RenderContext(new RenderList());
        var main = MainCamera;
        if (main != null) { var r = main.PixelRect; ctx.BeginCanvas(r.X, r.Y, r.W, r.H); }
        else ctx.BeginCanvas(0, 0, ScreenWidth, ScreenHeight);
        var order = InterfaceOrder();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var rect = order[i].Item1;
            var btn = rect.GameObject.GetComponent<UiButton>();
            var img = rect.GameObject.GetComponent<UiImage>();
            bool catches = (btn != null && btn.Enabled) || (img != null && img.Enabled && img.RaycastTarget);
            if (!catches || !rect.Contains(ctx, screen)) continue;
            if (btn != null && btn.Enabled && btn.Interactable) return btn;
            blocked = true;
            return null;
        }
        return null;
    }

    /// <summary>The on-screen rectangle of an interface element, as last drawn (for scripted players and tests).</summary>
    public (Vector2 TopLeft, Vector2 Size)? InterfaceRect(UiRect rect)
    {
        var ctx = new RenderContext(new RenderList());
        var main = MainCamera;
        if (main != null) { var r = main.PixelRect; ctx.BeginCanvas(r.X, r.Y, r.W, r.H); }
        else ctx.BeginCanvas(0, 0, ScreenWidth, ScreenHeight);
        return rect.ScreenRect(ctx);
    }

    // ---------------- dump ----------------

    /// <summary>The scene tree as JSON: every object's name, tag, layer, active flag, world position, components, children.</summary>
    public string DumpJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", ActiveSceneName);
            w.WriteNumber("t", Math.Round(Time.GameTimeExact, 4));
            w.WriteStartArray("objects");
            foreach (var o in _objects.Where(o => o.Parent == null && !o.Destroyed)) DumpObject(w, o);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void DumpObject(Utf8JsonWriter w, GameObject o)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteString("tag", o.Tag);
        w.WriteNumber("layer", o.Layer);
        w.WriteBoolean("active", o.ActiveSelf);
        var p = o.Position;
        w.WriteStartArray("position");
        w.WriteNumberValue(Math.Round(p.X, 4)); w.WriteNumberValue(Math.Round(p.Y, 4)); w.WriteNumberValue(Math.Round(p.Z, 4));
        w.WriteEndArray();
        w.WriteStartArray("components");
        foreach (var c in o.Components) w.WriteStringValue(c.GetType().Name);
        w.WriteEndArray();
        w.WriteStartArray("children");
        foreach (var c in o.Children) DumpObject(w, c);
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
