using System.Numerics;
using System.Text.RegularExpressions;

namespace ForestFeast.Engine;

/// <summary>The game's asset folder, found once (see <see cref="Platform.AssetFolder"/>); "assets" beside the program
/// when there is none, so that every asset is then reported missing by name.</summary>
public static class AssetRoot
{
    private static string _root;

    public static string Folder => _root ??= Platform.Current.AssetFolder ?? Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Whether an asset folder was found at all.</summary>
    public static bool Found => Directory.Exists(Folder);

    public static string Art(string relative) => Path.Combine(Folder, "art", relative);
}

/// <summary>A picture: an SVG under assets/art with its natural size in world units (100 SVG units per unit).</summary>
public sealed class Sprite
{
    public const float UnitsPerWorld = 100f;
    private static readonly Regex ViewBox = new("viewBox\\s*=\\s*\"\\s*[-\\d.]+[ ,]+[-\\d.]+[ ,]+([\\d.]+)[ ,]+([\\d.]+)");  // interpreted: compiling costs more at start-up than it saves
    private static readonly Dictionary<string, Vector2> CanvasCache = new();

    public string Name { get; }
    public string ArtPath { get; }
    public Vector2 Canvas { get; }
    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get; set; }
    /// <summary>The point of the picture (0..1 from its top left) that sits at the object's position.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Sprite(string name, string artPath, Vector2 canvas, Vector2 size)
    {
        Name = name;
        ArtPath = artPath;
        Canvas = canvas;
        Size = size;
    }

    /// <summary>Loads a sprite named after its file; <paramref name="worldHeight"/> scales it, else 100 SVG units = 1 unit.</summary>
    public static Sprite Load(string artPath, float? worldHeight = null, string name = null)
    {
        var canvas = ReadCanvas(artPath);
        var size = canvas / UnitsPerWorld;
        if (worldHeight is float h && canvas.Y > 0) size = new Vector2(canvas.X / canvas.Y * h, h);
        return new Sprite(name ?? Path.GetFileNameWithoutExtension(artPath), artPath, canvas, size);
    }

    public static Vector2 ReadCanvas(string artPath)
    {
        lock (CanvasCache)
        {
            if (CanvasCache.TryGetValue(artPath, out var c)) return c;
            c = new Vector2(100, 100);
            try
            {
                var full = AssetRoot.Art(artPath);
                if (File.Exists(full))
                {
                    using var r = new StreamReader(full);
                    var buf = new char[4096];
                    int n = r.Read(buf, 0, buf.Length);
                    var m = ViewBox.Match(new string(buf, 0, n));
                    if (m.Success)
                        c = new Vector2(float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
                                        float.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
                }
            }
            catch (IOException) { }
            CanvasCache[artPath] = c;
            return c;
        }
    }

    public override string ToString() => Name;
}

/// <summary>The look of particles: a texture (an SVG) with a tint and a size range.</summary>
public sealed class Material
{
    public string Name { get; init; }
    public string Texture { get; init; }
    public Rgba Tint { get; init; } = Rgba.White;
    public float MinSize { get; init; } = 0.2f;
    public float MaxSize { get; init; } = 0.3f;
}
