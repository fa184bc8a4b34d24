/*
 * Defines box and circle trigger areas and the system that tracks which of them overlap.
 * UpdateContacts rebuilds the set of overlapping pairs, compares it with the previous set and
 * dispatches exits, then enters, to both objects. Colliders that are disabled or destroyed call
 * Forget, which ends their contacts at once instead of at the next update. Point and ray queries
 * keep no state and test the colliders directly.
 */
using System.Numerics;

namespace ForestFeast.Engine;

/// <summary>A 2D trigger area on its object's layer. Overlaps with other areas raise enter and exit handlers,
/// once per contact. Switching it off ends its contacts.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset;
    public bool IsTrigger = true;

    public int Layer => GameObject.Layer;
    public string Tag => GameObject.Tag;

    /// <summary>
    /// The axis-aligned box must enclose the whole shape, because UpdateContacts discards pairs
    /// whose boxes are apart without calling Overlaps.
    /// </summary>
    internal abstract (Vector2 Min, Vector2 Max) WorldBounds();
    public abstract bool ContainsPoint(Vector2 p);
    internal abstract bool Overlaps(Collider2D other);

    /// <summary>
    /// Offset is scaled with the object but not rotated: position 3, offset 0.5 and scale 2 give 4.
    /// </summary>
    protected Vector2 WorldCentre()
    {
        var s = GameObject.LossyScale;
        var p = GameObject.Position;
        return new Vector2(p.X + Offset.X * s.X, p.Y + Offset.Y * s.Y);
    }

    public override void OnDisable() => Runtime.Physics.Forget(this);
    /// <summary>
    /// After a disable has already cleared the contacts, this second call finds none and returns.
    /// </summary>
    public override void OnDestroy() => Runtime.Physics.Forget(this);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    internal override (Vector2 Min, Vector2 Max) WorldBounds()
    {
        var c = WorldCentre();
        var s = GameObject.LossyScale;
        // Abs keeps min below max when the object is mirrored by a negative scale.
        var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) / 2;
        return (c - half, c + half);
    }

    public override bool ContainsPoint(Vector2 p)
    {
        var (min, max) = WorldBounds();
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    internal override bool Overlaps(Collider2D other)
    {
        var (a0, a1) = WorldBounds();
        // Handed to the circle for the exact test; comparing boxes would report contacts at the
        // circle's empty corners.
        if (other is CircleCollider2D c) return c.OverlapsBox(a0, a1);
        var (b0, b1) = other.WorldBounds();
        return a0.X <= b1.X && b0.X <= a1.X && a0.Y <= b1.Y && b0.Y <= a1.Y;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    private float WorldRadius()
    {
        var s = GameObject.LossyScale;
        // The larger axis wins, so the shape stays a circle under uneven scale: radius 0.5 at
        // scale (2, -3) gives 1.5.
        return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    internal override (Vector2 Min, Vector2 Max) WorldBounds()
    {
        var c = WorldCentre();
        var r = WorldRadius();
        return (c - new Vector2(r), c + new Vector2(r));
    }

    public override bool ContainsPoint(Vector2 p) => Vector2.DistanceSquared(p, WorldCentre()) <= WorldRadius() * WorldRadius();

    internal bool OverlapsBox(Vector2 min, Vector2 max)
    {
        var c = WorldCentre();
        // The box point nearest the centre, or the centre itself when it lies inside, which makes
        // the distance 0. For a box from (0, 0) to (1, 1) and a centre at (1.3, 1.4), it is (1, 1)
        // at distance 0.5.
        var q = Vector2.Clamp(c, min, max);
        return Vector2.DistanceSquared(q, c) <= WorldRadius() * WorldRadius();
    }

    internal override bool Overlaps(Collider2D other)
    {
        if (other is CircleCollider2D o)
        {
            float r = WorldRadius() + o.WorldRadius();
            return Vector2.DistanceSquared(WorldCentre(), o.WorldCentre()) <= r * r;
        }
        var (min, max) = other.WorldBounds();
        return OverlapsBox(min, max);
    }
}

/// <summary>A collider found by a ray or point query.</summary>
public readonly record struct RaycastHit(Collider2D Collider, float Depth)
{
    public GameObject GameObject => Collider?.GameObject;
}

/// <summary>Trigger contacts and queries. Contacts are updated after each fixed step's physics handlers.</summary>
public sealed class Physics2D
{
    /// <summary>Objects on this layer are never found by queries.</summary>
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = ~0;
    /// <summary>
    /// All bits set except bit 2.
    /// </summary>
    public const int DefaultQueryMask = ~(1 << IgnoreRaycastLayer);

    private readonly Runtime _rt;
    private HashSet<(Collider2D, Collider2D)> _contacts = new();
    /// <summary>
    /// Scratch set for the pairs being found; it swaps roles with _contacts on each update, so
    /// neither is reallocated.
    /// </summary>
    private HashSet<(Collider2D, Collider2D)> _next = new();
    private readonly List<Collider2D> _live = new();
    /// <summary>
    /// Parallel to _live: the same index means the same collider.
    /// </summary>
    private readonly List<(Vector2 Min, Vector2 Max)> _bounds = new();

    internal Physics2D(Runtime rt) { _rt = rt; }

    public int ContactCount => _contacts.Count;

    internal void Forget(Collider2D c)
    {
        // A collider switched off or destroyed ends its contacts; the other side hears the exit.
        List<(Collider2D, Collider2D)> gone = null;
        // Pairs are gathered first because the set cannot be changed while it is enumerated, and
        // the handlers called below may change it too.
        foreach (var p in _contacts)
            if (p.Item1 == c || p.Item2 == c) (gone ??= new()).Add(p);
        if (gone == null) return;
        foreach (var p in gone)
        {
            // Removed before dispatching, so a handler that leads back into Forget does not find
            // this pair again.
            _contacts.Remove(p);
            var other = p.Item1 == c ? p.Item2 : p.Item1;
            // The other side hears the exit unless c's object is already destroyed; c's own object
            // hears it only while it is still live.
            if (other.IsActiveAndEnabled && !c.GameObject.Destroyed) _rt.DispatchTrigger(other.GameObject, c, enter: false);
            if (c.GameObject.Live && other.IsActiveAndEnabled) _rt.DispatchTrigger(c.GameObject, other, enter: false);
        }
    }

    internal void UpdateContacts()
    {
        _live.Clear();
        _bounds.Clear();
        var all = _rt.ComponentsOf(typeof(Collider2D));
        for (int k = 0; k < all.Count; k++)
            if (!all[k].IsDestroyed && all[k] is Collider2D { IsActiveAndEnabled: true } c)
            {
                _live.Add(c);
                _bounds.Add(c.WorldBounds()); // nothing moves while contacts are found: each collider's bounds once
            }
        _next.Clear();
        for (int i = 0; i < _live.Count; i++)
        {
            var a = _live[i];
            var (a0, a1) = _bounds[i];
            // Starting at i + 1 visits each pair once and never pairs a collider with itself.
            for (int j = i + 1; j < _live.Count; j++)
            {
                var b = _live[j];
                if (a.GameObject == b.GameObject) continue;
                var (b0, b1) = _bounds[j];
                // Cheap rejection before the exact test. Boxes that only touch pass, matching the
                // inclusive comparisons in Overlaps.
                if (a0.X > b1.X || b0.X > a1.X || a0.Y > b1.Y || b0.Y > a1.Y) continue;
                if (!a.Overlaps(b)) continue;
                // Ordering by serial gives a pair the same key whichever collider is listed first;
                // a flipped key would look like an exit and a new enter.
                var key = a.GameObject.Serial <= b.GameObject.Serial ? (a, b) : (b, a);
                _next.Add(key);
            }
        }
        List<(Collider2D, Collider2D)> entered = null, exited = null;
        // The differences are collected before any handler runs, since handlers can switch
        // colliders off and so alter the contact set.
        foreach (var p in _next) if (!_contacts.Contains(p)) (entered ??= new()).Add(p);
        foreach (var p in _contacts) if (!_next.Contains(p)) (exited ??= new()).Add(p);
        (_contacts, _next) = (_next, _contacts);
        // The new set is already in place here, so a Forget triggered by a handler edits current
        // contacts.
        if (exited != null)
            foreach (var (a, b) in exited)
            {
                if (a.IsActiveAndEnabled) _rt.DispatchTrigger(a.GameObject, b, enter: false);
                if (b.IsActiveAndEnabled) _rt.DispatchTrigger(b.GameObject, a, enter: false);
            }
        if (entered == null) return;
        foreach (var (a, b) in entered)
        {
            // Both sides are checked again before each call, because an earlier handler may have
            // switched either one off.
            if (a.IsActiveAndEnabled && b.IsActiveAndEnabled) _rt.DispatchTrigger(a.GameObject, b, enter: true);
            if (b.IsActiveAndEnabled && a.IsActiveAndEnabled) _rt.DispatchTrigger(b.GameObject, a, enter: true);
        }
    }

    /// <summary>Every live collider under the point whose layer is in the mask, nearest the camera (smallest z) first.</summary>
    public List<RaycastHit> OverlapPointAll(Vector2 point, int layerMask = DefaultQueryMask)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in _rt.AllComponents<Collider2D>())
        {
            if (!c.IsActiveAndEnabled) continue;
            // The mask has one bit per layer: layer 3 is searched when bit 3 (value 8) is set.
            if ((layerMask & (1 << c.Layer)) == 0) continue;
            if (c.ContainsPoint(point)) hits.Add(new RaycastHit(c, c.GameObject.Position.Z));
        }
        hits.Sort((x, y) => x.Depth.CompareTo(y.Depth));
        return hits;
    }

    /// <summary>A 2D ray of unlimited length. With the orthographic camera's rays the 2D direction is zero and the cast
    /// reports what lies under the origin; a non-zero direction is walked in small steps.</summary>
    public RaycastHit? Raycast(Vector2 origin, Vector2 direction, int layerMask = DefaultQueryMask)
    {
        // Also keeps Normalize from dividing by a zero length.
        if (direction.LengthSquared() < 1e-12f)
        {
            var hits = OverlapPointAll(origin, layerMask);
            return hits.Count > 0 ? hits[0] : null;
        }
        var d = Vector2.Normalize(direction);
        // Tests a point every 0.05 units up to 500 units from the origin and stops at the first
        // hit, so a miss costs about 10,000 point queries.
        for (float t = 0; t < 500f; t += 0.05f)
        {
            var hits = OverlapPointAll(origin + d * t, layerMask);
            if (hits.Count > 0) return hits[0];
        }
        return null;
    }

    /// <summary>
    /// Drops all contacts without raising exit handlers.
    /// </summary>
    internal void Clear() => _contacts.Clear();
}
