using System.Numerics;

namespace ForestFeast.Engine;

/// <summary>Plays a rig's animations on numbered tracks, applied in ascending order: a higher track wins for the bones
/// and parts its animation keys. An animation played once holds its last pose. Poses are evaluated only when drawn.</summary>
public sealed class SkeletonAnimator : Renderer
{
    private sealed class Track
    {
        public Rig.Animation Animation;
        public bool Loop;
        public float Time;
    }

    public Rig Rig;
    /// <summary>Multiplies the object's scale for this drawing only (1 = the rig's own size).</summary>
    public float Scale = 1f;
    private readonly SortedDictionary<int, Track> _tracks = new();
    private Track[] _trackArray; // the tracks for the frame step, made again after a change (null until then)

    // Scratch buffers for pose evaluation.
    private float[] _rot, _tx, _ty, _sx, _sy;
    private string[] _part;
    private Matrix3x2[] _world;
    private int[] _drawOrder;

    public IEnumerable<(int Track, string Name, bool Loop)> Playing =>
        _tracks.Select(kv => (kv.Key, kv.Value.Animation.Name, kv.Value.Loop));

    public string CurrentAnimation(int track) => _tracks.TryGetValue(track, out var t) ? t.Animation.Name : null;
    public float TrackTime(int track) => _tracks.TryGetValue(track, out var t) ? t.Time : 0;

    public override void OnCreate()
    {
        if (_tracks.Count == 0 && Rig?.StartAnimation != null && Rig.Animations.TryGetValue(Rig.StartAnimation, out var a))
        {
            _tracks[0] = new Track { Animation = a, Loop = true };
            _trackArray = null;
        }
    }

    /// <summary>Replaces what the track plays, from its first frame. An unknown name does nothing.</summary>
    public void SetAnimation(int track, string name, bool loop)
    {
        if (Rig == null || name == null || !Rig.Animations.TryGetValue(name, out var anim)) return;
        _tracks[track] = new Track { Animation = anim, Loop = loop };
        _trackArray = null;
        Runtime?.Trace.Write("anim", name, ("target", GameObject.Name), ("track", track), ("loop", loop));
    }

    public void ClearTrack(int track)
    {
        if (_tracks.Remove(track)) _trackArray = null;
    }

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        // Each track's clock moves on its own; an array saves the sorted dictionary's enumerator every frame.
        _trackArray ??= [.. _tracks.Values];
        foreach (var t in _trackArray) t.Time += dt;
    }

    public override void OnCopied(Component source)
    {
        var src = (SkeletonAnimator)source;
        var copy = new SortedDictionary<int, Track>();
        foreach (var (k, v) in src._tracks) copy[k] = new Track { Animation = v.Animation, Loop = v.Loop, Time = v.Time };
        typeof(SkeletonAnimator).GetField(nameof(_tracks), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(this, copy);
        _rot = null;
        _trackArray = null;
    }

    public override Vector2 BoundsSize => Rig == null ? Vector2.Zero : Rig.Canvas / Rig.UnitsPerWorld * Scale;

    /// <summary>A named anchor of the rig (canvas coordinates) in the object's local units.</summary>
    public Vector2? AnchorLocal(string name, out float radius)
    {
        radius = 0;
        if (Rig == null || !Rig.Anchors.TryGetValue(name, out var a) || a.Length < 2) return null;
        if (a.Length > 2) radius = a[2] / Rig.UnitsPerWorld * Scale;
        return CanvasToLocal(new Vector2(a[0], a[1]));
    }

    private Vector2 CanvasToLocal(Vector2 c) => new Vector2(c.X - Rig.Origin.X, Rig.Origin.Y - c.Y) / Rig.UnitsPerWorld * Scale;

    /// <summary>Evaluates the pose: each drawn part's SVG and its transform from canvas to canvas, in draw order.</summary>
    public IEnumerable<(string Art, Matrix3x2 Transform)> Pose()
    {
        if (Rig == null) yield break;
        Evaluate();
        foreach (int i in _drawOrder)
        {
            var b = Rig.Bones[i];
            var key = _part[i];
            if (key == null || !b.Parts.TryGetValue(key, out var art)) continue;
            yield return (art, _world[i]);
        }
    }

    private void Evaluate()
    {
        int n = Rig.Bones.Length;
        if (_rot == null || _rot.Length != n)
        {
            _rot = new float[n]; _tx = new float[n]; _ty = new float[n]; _sx = new float[n]; _sy = new float[n];
            _part = new string[n]; _world = new Matrix3x2[n];
            _drawOrder = Enumerable.Range(0, n).OrderBy(i => Rig.Bones[i].Order).ThenBy(i => i).ToArray();
        }
        for (int i = 0; i < n; i++)
        {
            _rot[i] = 0; _tx[i] = 0; _ty[i] = 0; _sx[i] = 1; _sy[i] = 1;
            _part[i] = Rig.Bones[i].RestPart;
        }
        foreach (var track in _tracks.Values)
        {
            var a = track.Animation;
            float t = track.Time;
            if (a.Length > 0) t = track.Loop ? t % a.Length : Math.Min(t, a.Length);
            foreach (var bt in a.Bones)
            {
                if (bt.Rotate != null) _rot[bt.Bone] = Rig.Sample(bt.Rotate, t).A;
                if (bt.Translate != null) (_tx[bt.Bone], _ty[bt.Bone]) = Rig.Sample(bt.Translate, t);
                if (bt.Scale != null) (_sx[bt.Bone], _sy[bt.Bone]) = Rig.Sample(bt.Scale, t);
            }
            foreach (var pt in a.Parts)
            {
                string cur = pt.Names.Length > 0 ? pt.Names[0] : null;
                for (int k = 0; k < pt.Times.Length; k++) if (pt.Times[k] <= t + 1e-5f) cur = pt.Names[k];
                _part[pt.Bone] = cur;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var b = Rig.Bones[i];
            // Row-vector convention: a point is transformed by local, then by the parent.
            var local = Matrix3x2.CreateTranslation(-b.Pivot)
                        * Matrix3x2.CreateScale(_sx[i], _sy[i])
                        * Matrix3x2.CreateRotation(_rot[i] * MathF.PI / 180f)
                        * Matrix3x2.CreateTranslation(b.Pivot)
                        * Matrix3x2.CreateTranslation(_tx[i], _ty[i]);
            _world[i] = b.Parent >= 0 ? local * _world[b.Parent] : local;
        }
    }

    internal override void Emit(RenderContext ctx)
    {
        if (Rig == null || Color.A <= 0.001f) return;
        var m = GameObject.WorldMatrix;
        var cv = Rig.Canvas;
        var ls = GameObject.LossyScale;
        float px = Scale / Rig.UnitsPerWorld * MathF.Max(MathF.Abs(ls.X), MathF.Abs(ls.Y)) * ctx.ReferencePixelsPerUnit;
        foreach (var (art, t) in Pose())
        {
            var a = CanvasToLocal(Vector2.Transform(Vector2.Zero, t));
            var b = CanvasToLocal(Vector2.Transform(new Vector2(cv.X, 0), t));
            var c = CanvasToLocal(Vector2.Transform(cv, t));
            var d = CanvasToLocal(Vector2.Transform(new Vector2(0, cv.Y), t));
            ctx.WorldQuad(art, cv, m, a, b, c, d, Color, px);
        }
    }
}
