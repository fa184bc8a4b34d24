/*
 * Turns a rig's JSON into bones and named animations, and works out key values at a given time.
 * Load goes through a shared cache to Read, which hands the file's text to Parse; Preload fills
 * that same cache from background threads. Parse builds the bones first, because animations name
 * their bones in the file but store them as indexes into the bone array. It also sorts the key
 * tracks by time, which Sample relies on when it looks for the two keys around a moment and blends
 * them through Apply. Callers of Load share one Rig per name, so a change to it is seen by all of
 * them.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;

namespace ForestFeast.Engine;

public enum Ease { InOut, Linear, In, Out, Step }

/// <summary>A character's skeleton and animations, loaded from assets/rigs/NAME.json (format in docs/art-format.md).
/// Every part is an SVG drawn on the rig's shared canvas; bones rotate, move and scale parts about their pivots.</summary>
public sealed class Rig
{
    public sealed class Bone
    {
        public string Name;
        /// <summary>
        /// Index into the rig's Bones, or -1 without a parent. Parse only accepts a parent listed
        /// earlier, so it is lower than the bone's own index and one pass from front to back meets
        /// parents first.
        /// </summary>
        public int Parent = -1;
        public Vector2 Pivot;
        public int Order;
        public int Index;
        /// <summary>Part name to SVG path; a single-part bone has one entry under "".</summary>
        public Dictionary<string, string> Parts = new();
        /// <summary>
        /// The key into Parts shown at rest; null when the bone has no parts.
        /// </summary>
        public string RestPart;
    }

    public struct Key
    {
        public float T;
        public float A, B;
        /// <summary>
        /// Shapes the way from this key to the next one, so the last key's ease has no effect.
        /// </summary>
        public Ease Ease;
    }

    public sealed class BoneTimeline
    {
        public int Bone;
        /// <summary>
        /// Null where the animation does not give that track: test before calling Sample, which
        /// reads the array's length. Rotate keys use only A.
        /// </summary>
        public Key[] Rotate, Translate, Scale;
    }

    public sealed class PartTimeline
    {
        public int Bone;
        /// <summary>
        /// Ascending, and parallel to Names: Names[i] belongs to Times[i].
        /// </summary>
        public float[] Times;
        public string[] Names;
    }

    public sealed class Animation
    {
        public string Name;
        public float Length;
        public BoneTimeline[] Bones;
        public PartTimeline[] Parts;
    }

    public string Name;
    public Vector2 Canvas;
    public Vector2 Origin;
    public float UnitsPerWorld = 100;
    public Bone[] Bones = Array.Empty<Bone>();
    public Dictionary<string, Animation> Animations = new(StringComparer.Ordinal);
    public Dictionary<string, float[]> Anchors = new(StringComparer.Ordinal);
    public string StartAnimation;

    /// <summary>
    /// GetOrAdd may run its factory on several threads at once, but only one Lazy is kept, so only
    /// that one reads the file. A null from a failed load is kept too, so the file is not tried
    /// again while the process runs.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<Rig>> Cache = new();

    /// <summary>Loads a rig by name ("bear" reads assets/rigs/bear.json); null (and one log line) when missing or broken.
    /// Safe from any thread: each rig is read once, and a caller asking while another thread reads it waits for that.</summary>
    public static Rig Load(string name, Log log = null) =>
        Cache.GetOrAdd(name, n => new Lazy<Rig>(() => Read(n, log), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static Rig Read(string name, Log log)
    {
        var file = Path.Combine(AssetRoot.Folder, "rigs", name + ".json");
        // Parse reports bad content by throwing: a missing property, a wrong kind of value or an
        // array that is too short each has its type in the filter below. A type not listed there
        // would be kept by the Lazy and thrown again at each Load of that name.
        try { return Parse(File.ReadAllText(file), name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException or IndexOutOfRangeException)
        {
            log?.Once("rig:" + name, $"cannot load rig {name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads every rig in the background (used while the window opens, so building a scene finds them ready).</summary>
    public static Task Preload(Log log) => Task.Run(() =>
    {
        var dir = Path.Combine(AssetRoot.Folder, "rigs");
        if (!Directory.Exists(dir)) return;
        Parallel.ForEach(Directory.GetFiles(dir, "*.json"), f => Load(Path.GetFileNameWithoutExtension(f), log));
    });

    public static Rig Parse(string json, string name)
    {
        using var doc = JsonDocument.Parse(json);
        var r = doc.RootElement;
        var rig = new Rig { Name = name };
        rig.Canvas = Vec(r.GetProperty("canvas"));
        // Without an origin the middle of the bottom edge is used: a 200 x 300 canvas gives (100,
        // 300).
        rig.Origin = r.TryGetProperty("origin", out var o) ? Vec(o) : new Vector2(rig.Canvas.X / 2, rig.Canvas.Y);
        if (r.TryGetProperty("unitsPerWorld", out var u)) rig.UnitsPerWorld = u.GetSingle();
        if (r.TryGetProperty("start", out var st)) rig.StartAnimation = st.GetString();
        if (r.TryGetProperty("anchors", out var an))
            foreach (var p in an.EnumerateObject())
                rig.Anchors[p.Name] = p.Value.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        var bones = new List<Bone>();
        var index = new Dictionary<string, int>();
        foreach (var b in r.GetProperty("bones").EnumerateArray())
        {
            var bone = new Bone { Name = b.GetProperty("name").GetString(), Index = bones.Count };
            // An absent or null parent leaves -1, while a name not read yet fails the whole rig.
            if (b.TryGetProperty("parent", out var par) && par.ValueKind == JsonValueKind.String)
                bone.Parent = index.TryGetValue(par.GetString(), out int pi) ? pi : throw new FormatException($"bone {bone.Name}: parent {par.GetString()} must come first");
            bone.Pivot = b.TryGetProperty("pivot", out var pv) ? Vec(pv) : Vector2.Zero;
            if (b.TryGetProperty("order", out var ord)) bone.Order = ord.GetInt32();
            if (b.TryGetProperty("parts", out var parts))
            {
                foreach (var p in parts.EnumerateObject()) bone.Parts[p.Name] = p.Value.GetString();
                bone.RestPart = b.TryGetProperty("part", out var rp) ? rp.GetString() : bone.Parts.Keys.FirstOrDefault();
            }
            else if (b.TryGetProperty("part", out var single) && single.ValueKind == JsonValueKind.String)
            {
                bone.Parts[""] = single.GetString();
                bone.RestPart = "";
            }
            // Must come before the Add, while the count still equals this bone's Index.
            index[bone.Name] = bones.Count;
            bones.Add(bone);
        }
        rig.Bones = bones.ToArray();
        if (r.TryGetProperty("animations", out var anims))
        {
            foreach (var a in anims.EnumerateObject())
            {
                var anim = new Animation { Name = a.Name, Length = a.Value.TryGetProperty("length", out var len) ? len.GetSingle() : 1f };
                var bt = new List<BoneTimeline>();
                if (a.Value.TryGetProperty("bones", out var bs))
                    foreach (var b in bs.EnumerateObject())
                    {
                        // A track for an unknown bone is skipped and the rest of the animation
                        // still loads, unlike an unknown parent.
                        if (!index.TryGetValue(b.Name, out int bi)) continue;
                        bt.Add(new BoneTimeline
                        {
                            Bone = bi,
                            Rotate = b.Value.TryGetProperty("rotate", out var rk) ? Keys(rk, 1) : null,
                            Translate = b.Value.TryGetProperty("translate", out var tk) ? Keys(tk, 2) : null,
                            Scale = b.Value.TryGetProperty("scale", out var sk) ? Keys(sk, 2) : null,
                        });
                    }
                var pt = new List<PartTimeline>();
                if (a.Value.TryGetProperty("parts", out var ps))
                    foreach (var p in ps.EnumerateObject())
                    {
                        if (!index.TryGetValue(p.Name, out int bi)) continue;
                        var keys = p.Value.EnumerateArray().Select(k => (k[0].GetSingle(), k[1].GetString())).OrderBy(k => k.Item1).ToArray();
                        pt.Add(new PartTimeline { Bone = bi, Times = keys.Select(k => k.Item1).ToArray(), Names = keys.Select(k => k.Item2).ToArray() });
                    }
                anim.Bones = bt.ToArray();
                anim.Parts = pt.ToArray();
                rig.Animations[a.Name] = anim;
            }
        }
        return rig;
    }

    private static Vector2 Vec(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());

    /// <summary>
    /// Reads keys of n values each: time, the values, then an optional ease name at position n + 1.
    /// With n = 1, [0.5, 20, "out"] gives T 0.5, A 20, B 0 and Ease.Out; a missing or unknown name
    /// gives InOut.
    /// </summary>
    private static Key[] Keys(JsonElement arr, int n)
    {
        var list = new List<Key>();
        foreach (var k in arr.EnumerateArray())
        {
            var key = new Key { T = k[0].GetSingle(), A = k[1].GetSingle(), B = n > 1 ? k[2].GetSingle() : 0, Ease = Ease.InOut };
            if (k.GetArrayLength() > n + 1 && k[n + 1].ValueKind == JsonValueKind.String)
                key.Ease = k[n + 1].GetString() switch { "linear" => Ease.Linear, "in" => Ease.In, "out" => Ease.Out, "step" => Ease.Step, _ => Ease.InOut };
            list.Add(key);
        }
        // The file may list keys in any order, but Sample compares neighbours and takes the first
        // and last as the ends.
        list.Sort((x, y) => x.T.CompareTo(y.T));
        return list.ToArray();
    }

    /// <summary>
    /// Maps the share of time passed between two keys (0 to 1) to the share of the change made. At
    /// 0.5, In gives 0.25, Out 0.75, InOut and Linear 0.5; Step stays at 0, holding the earlier
    /// key's value until the next key's time.
    /// </summary>
    public static float Apply(Ease e, float u) => e switch
    {
        Ease.Linear => u,
        Ease.Step => 0,
        Ease.In => u * u,
        Ease.Out => 1 - (1 - u) * (1 - u),
        _ => u * u * (3 - 2 * u),
    };

    /// <summary>Samples a timeline at time t (clamped to its first and last keys).</summary>
    public static (float A, float B) Sample(Key[] keys, float t)
    {
        if (keys.Length == 0) return (0, 0);
        if (t <= keys[0].T) return (keys[0].A, keys[0].B);
        for (int i = 0; i < keys.Length - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            // A time exactly on a key belongs to the stretch that key starts, so a Step changes
            // right on its key. With linear keys A 10 at 0 and A 30 at 2, t = 0.5 gives u = 0.25
            // and A = 15.
            if (t >= a.T && t < b.T)
            {
                float u = b.T > a.T ? Apply(a.Ease, (t - a.T) / (b.T - a.T)) : 1;
                return (a.A + (b.A - a.A) * u, a.B + (b.B - a.B) * u);
            }
        }
        var last = keys[^1];
        return (last.A, last.B);
    }
}
