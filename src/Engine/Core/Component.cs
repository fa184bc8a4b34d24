using System.Collections;
using System.Numerics;

namespace ForestFeast.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The runtime calls the lifecycle handlers:
/// OnCreate once when the object first becomes live, OnEnable/OnDisable as it is switched, OnStart before
/// its first frame step, OnUpdate every frame, OnPhysicsStep every fixed step, trigger and focus handlers on events.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Created, Started, EnabledCalled, IsDestroyed;
    internal long StartFrame = long.MaxValue;

    public GameObject GameObject { get; private set; }
    public Runtime Runtime => GameObject?.Runtime;

    internal void Attach(GameObject go) => GameObject = go;
    internal void AttachTo(GameObject go) => GameObject = go;

    /// <summary>A switched-off component gets no frame or physics steps; its sequences still run.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.Runtime.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject != null && GameObject.Live;

    // ---- lifecycle handlers ----
    public virtual void OnCreate() { }
    public virtual void OnEnable() { }
    public virtual void OnStart() { }
    public virtual void OnUpdate() { }
    public virtual void OnPhysicsStep() { }
    public virtual void OnTriggerEnter(Collider2D other) { }
    public virtual void OnTriggerExit(Collider2D other) { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnFocus(bool hasFocus) { }
    public virtual void OnSuspend(bool suspended) { }

    /// <summary>Called on a copy made by <see cref="Runtime.Instantiate"/> after its fields were copied from
    /// <paramref name="source"/>: engine components reset their own running state here.</summary>
    public virtual void OnCopied(Component source) { }

    internal Component ShallowCopy()
    {
        var c = (Component)MemberwiseClone();
        c.GameObject = null;
        c.Created = c.Started = c.EnabledCalled = c.IsDestroyed = false;
        c.StartFrame = long.MaxValue;
        return c;
    }

    // ---- shortcuts to the runtime ----
    protected GameTime Time => Runtime.Time;
    protected RandomSource Random => Runtime.Random;
    protected Log Log => Runtime.Log;

    protected GameObject Find(string name) => Runtime.Find(name);
    protected GameObject[] FindAllWithTag(string tag) => Runtime.FindAllWithTag(tag);
    protected void Broadcast(GameObject target, string message) => Runtime.Broadcast(target, message);
    protected void Broadcast(string targetName, string message) => Runtime.Broadcast(Runtime.Find(targetName), message);
    protected void Send(GameObject target, string message) => Runtime.Send(target, message);
    protected GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) => Runtime.Instantiate(original, position, rotation);
    protected void Destroy(GameObject obj) => Runtime.Destroy(obj);
    protected void Destroy(Component c) => Runtime.DestroyComponent(c);

    public T GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    // ---- timed sequences ----

    /// <summary>Starts a sequence; its first step runs at once, inside this call. The method's name names it.</summary>
    public Sequence StartSequence(Func<IEnumerator> routine) => Runtime.Sequences.Start(this, routine(), routine.Method.Name);

    /// <summary>Starts a sequence under the given name (for sequences that take arguments).</summary>
    public Sequence StartSequence(IEnumerator routine, string name = null) => Runtime.Sequences.Start(this, routine, name);

    /// <summary>Starts the parameterless sequence method of this component that has the given name.</summary>
    public Sequence StartSequence(string methodName)
    {
        var routine = Dispatch.CreateRoutine(this, methodName);
        return routine == null ? null : Runtime.Sequences.Start(this, routine, methodName);
    }

    public void StopSequence(string name) => Runtime.Sequences.Stop(this, name);
    public void StopSequence(Sequence s) => Runtime.Sequences.Stop(s);
    public void StopAllSequences() => Runtime.Sequences.StopAll(this);

    // ---- deferred and repeating calls ----
    public void Invoke(string handler, float delay) => Runtime.Calls.Add(this, handler, delay, -1);
    public void InvokeRepeating(string handler, float delay, float period) => Runtime.Calls.Add(this, handler, delay, period);
    public void CancelInvoke() => Runtime.Calls.Cancel(this, null);
    public void CancelInvoke(string handler) => Runtime.Calls.Cancel(this, handler);
    public bool IsInvoking(string handler) => Runtime.Calls.IsPending(this, handler);
}
