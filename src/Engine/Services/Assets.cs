using System.Globalization;
using System.Numerics;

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
                    if (ViewBoxSize(new string(buf, 0, n)) is Vector2 size) c = size;
                }
            }
            catch (IOException) { }
            CanvasCache[artPath] = c;
            return c;
        }
    }

    /// <summary>The width and height of the first well-formed <c>viewBox="x y width height"</c> in an SVG's text
    /// (numbers apart by spaces or commas, the width and height unsigned), or null when there is none. Read by hand:
    /// the regular expression library would be loaded into every start for this alone.</summary>
    public static Vector2? ViewBoxSize(string text)
    {
        const string Attribute = "viewBox";
        for (int at = text.IndexOf(Attribute, StringComparison.Ordinal); at >= 0; at = text.IndexOf(Attribute, at + 1, StringComparison.Ordinal))
        {
            int i = Skip(text, at + Attribute.Length, char.IsWhiteSpace);
            if (i >= text.Length || text[i] != '=') continue;
            i = Skip(text, i + 1, char.IsWhiteSpace);
            if (i >= text.Length || text[i] != '"') continue;
            i = Skip(text, i + 1, char.IsWhiteSpace);
            if (!Next(text, ref i, Signed, out _) || !Next(text, ref i, Apart, out _) || !Next(text, ref i, Signed, out _)
                || !Next(text, ref i, Apart, out _) || !Next(text, ref i, Unsigned, out var w) || !Next(text, ref i, Apart, out _)
                || !Next(text, ref i, Unsigned, out var h))
                continue;
            return new Vector2(float.Parse(w, CultureInfo.InvariantCulture), float.Parse(h, CultureInfo.InvariantCulture));
        }
        return null;
    }

    private static bool Signed(char c) => c == '-' || c == '.' || char.IsDigit(c);
    private static bool Unsigned(char c) => c == '.' || char.IsDigit(c);
    private static bool Apart(char c) => c == ' ' || c == ',';

    private static int Skip(string text, int i, Func<char, bool> kind)
    {
        while (i < text.Length && kind(text[i])) i++;
        return i;
    }

    /// <summary>One or more characters of a kind from <paramref name="i"/> on, moving past them.</summary>
    private static bool Next(string text, ref int i, Func<char, bool> kind, out string run)
    {
        int end = Skip(text, i, kind);
        run = text[i..end];
        if (end == i) return false;
        i = end;
        return true;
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
