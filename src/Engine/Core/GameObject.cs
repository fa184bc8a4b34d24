using System.Numerics;
using System.Runtime.CompilerServices;

namespace ForestFeast.Engine;

/// <summary>
/// A scene object: name, tag, collision layer, a place in the hierarchy, an active flag, a local transform
/// and the components that give it behaviour. Objects are created through a <see cref="Runtime"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    internal readonly List<Component> ComponentList = new();
    private GameObject _parent;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localMatrix;
    private bool _localMatrixMade; // cleared by every change of the local position, rotation or scale
    private Matrix4x4 _worldMatrix;
    private long _worldMatrixAt = -1; // the stamp of the transforms it was made from (see WorldMatrix)
    private long _localStamp;         // the runtime's count of transform changes at this object's last one
    private long _worldStamp;         // the newest of the local stamps of this object and its ancestors, as last asked
    private Matrix4x4 _inverseWorld;
    private long _inverseAt = -1;     // the stamp of the world matrix it is the inverse of
    private bool _destroyed;
    private bool _activeInHierarchy;
    private long _activeAt = -1;      // the runtime's activity count _activeInHierarchy was found at

    private string _name;
    /// <summary>The object's name; a change is counted, so searches by name see it.</summary>
    public string Name
    {
        get => _name;
        set
        {
            _name = value;
            Runtime.ObjectsVersion++;
        }
    }
    public string Tag = "Untagged";
    public int Layer;

    public Runtime Runtime { get; }
    /// <summary>False for templates: they live outside every scene and are only copied.</summary>
    public bool InScene { get; internal set; }
    public bool Destroyed { get => _destroyed; internal set { _destroyed = value; Runtime.ActivityVersion++; } }
    public bool DestroyPending { get; internal set; }
    public bool SurvivesSceneLoad { get; internal set; }
    /// <summary>Order of creation, used to keep draw order and iteration stable.</summary>
    public long Serial { get; internal set; }

    internal GameObject(Runtime runtime, string name, bool inScene)
    {
        Runtime = runtime;
        _name = name;
        InScene = inScene;
    }

    public GameObject Parent => _parent;
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => ComponentList;

    public bool ActiveSelf => _activeSelf;
    /// <summary>Active itself, alive, and every ancestor too; kept until any object of the runtime is switched on or
    /// off, destroyed or moved to another parent (every frame step asks it of every component's object).</summary>
    public bool ActiveInHierarchy
    {
        // The kept answer is read inline wherever this is asked; only finding it again is a call.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _activeAt == Runtime.ActivityVersion ? _activeInHierarchy : FindActiveInHierarchy();
    }

    private bool FindActiveInHierarchy()
    {
        _activeInHierarchy = _activeSelf && !_destroyed && (_parent == null || _parent.ActiveInHierarchy);
        _activeAt = Runtime.ActivityVersion;
        return _activeInHierarchy;
    }

    /// <summary>True when the object takes part in the frame: in a scene, alive and active.</summary>
    public bool Live => InScene && !Destroyed && ActiveInHierarchy;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasLive = Live;
        _activeSelf = value;
        Runtime.ActivityVersion++;
        bool isLive = Live;
        Runtime.OnActiveChanged(this, value, wasLive, isLive);
    }

    // ---- hierarchy ----

    /// <summary>Re-parents the object; with <paramref name="keepWorld"/> its world position, rotation and scale stay.</summary>
    public void SetParent(GameObject parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        Vector3 wp = Position, ws = LossyScale;
        var wr = Rotation;
        bool wasLive = Live;
        _parent?._children.Remove(this);
        _parent = parent;
        Stamp();
        Runtime.ActivityVersion++;
        parent?._children.Add(this);
        if (parent != null && parent.InScene != InScene) Runtime.MoveIntoScene(this, parent.InScene);
        if (keepWorld)
        {
            Rotation = wr;
            Position = wp;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            Moved();
        }
        bool isLive = Live;
        if (wasLive != isLive) Runtime.OnActiveChanged(this, isLive, wasLive, isLive, traced: false);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void DetachChild(GameObject child) => _children.Remove(child);

    internal void SetActiveSilently(bool value)
    {
        _activeSelf = value;
        Runtime.ActivityVersion++;
    }

    internal void SetParentRaw(GameObject parent)
    {
        _parent = parent;
        Stamp();
        Runtime.ActivityVersion++;
        parent._children.Add(this);
    }

    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public GameObject FindChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    // ---- transform ----

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Moved(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Moved(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Moved(); } }

    /// <summary>This object's own transform changed, so its local matrix and every world matrix may have.</summary>
    private void Moved()
    {
        _localMatrixMade = false;
        Stamp();
    }

    /// <summary>Marks a change of this object's transform or parent with a stamp newer than every one before.</summary>
    private void Stamp() => _localStamp = ++Runtime.TransformVersion;

    /// <summary>Scale, then rotation, then translation; made once per change (every world position, collider and child
    /// asks for it, many times a frame).</summary>
    public Matrix4x4 LocalMatrix => Local();

    private ref readonly Matrix4x4 Local()
    {
        if (!_localMatrixMade)
        {
            _localMatrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            _localMatrixMade = true;
        }
        return ref _localMatrix;
    }

    /// <summary>The local matrix, then the parent's world matrix; kept until this object or one of its ancestors moves
    /// or changes parent (colliders, children and the draw list ask for it many times a frame, while other objects
    /// move). Every change takes a stamp newer than all before, so the newest stamp along the chain changes with any
    /// change on it.</summary>
    public Matrix4x4 WorldMatrix => World();

    /// <summary>The kept world matrix itself, not a copy, for the engine's own questions.</summary>
    private ref readonly Matrix4x4 World()
    {
        if (_parent == null)
        {
            _worldStamp = _localStamp;
            return ref Local();
        }
        ref readonly var parentWorld = ref _parent.World();
        _worldStamp = Math.Max(_localStamp, _parent._worldStamp);
        if (_worldMatrixAt != _worldStamp)
        {
            _worldMatrix = Local() * parentWorld;
            _worldMatrixAt = _worldStamp;
        }
        return ref _worldMatrix;
    }

    /// <summary>The inverse of the world matrix, kept like it: a child placed in world coordinates asks for it (the
    /// objects that walk move every frame under parents that stand still).</summary>
    private ref readonly Matrix4x4 InverseWorld()
    {
        ref readonly var world = ref World();
        if (_inverseAt != _worldStamp)
        {
            Matrix4x4.Invert(world, out _inverseWorld);
            _inverseAt = _worldStamp;
        }
        return ref _inverseWorld;
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.World());
        set
        {
            if (_parent == null) _localPosition = value;
            else _localPosition = Vector3.Transform(value, _parent.InverseWorld());
            Moved();
        }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set
        {
            _localRotation = _parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            Moved();
        }
    }

    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    /// <summary>Converts a point of this object's local frame to world coordinates.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, World());

    /// <summary>Moves the object along its own local axes (rotation and scale of its parent included).</summary>
    public void Translate(Vector3 delta)
    {
        var dir = Vector3.Transform(delta, Rotation);
        Position += dir;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (c.GameObject != null) throw new InvalidOperationException("component already attached");
        c.Attach(this);
        ComponentList.Add(c);
        Runtime.OnComponentAdded(c);
        return c;
    }

    /// <summary>Adds a component and lets the caller fill in its fields before it wakes.</summary>
    public T Add<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T();
        setup?.Invoke(c);
        AddComponent(c);
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>The first component of that type on this object or below it, depth first in the children's order
    /// (asked every frame by some components: walked without an iterator).</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var c = GetComponent<T>();
            if (c != null) return c;
        }
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => Name;
}
