using System.Numerics;
using Raylib_cs;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>Draws text with the first of the game's own fonts (assets/fonts) that has all its characters, else with
/// the best system font that has them (see <see cref="FontChoice"/>; the system's fonts are looked for only then),
/// loaded with just the glyphs needed so far and reloaded when new ones appear; else with raylib's built-in font. A
/// text no font can show is replaced by its fallback, and the log says so once.</summary>
public sealed class TextRenderer : IDisposable
{
    /// <summary>Glyph height in the font atlas: large enough for titles to stay crisp when drawn big.</summary>
    private const int AtlasSize = 96;

    private sealed class Loaded
    {
        public Font Font;
        public bool Ready;
        public readonly SortedSet<int> Codepoints = new();
        public bool Stale = true;
    }

    private readonly Log _log;
    private readonly Lazy<IReadOnlyList<FontFace>> _shipped;
    private readonly Lazy<IReadOnlyList<FontFace>> _all;
    private readonly Dictionary<(string, string), FontPick> _picks = new();
    private readonly Dictionary<string, Loaded> _loaded = new();
    private readonly HashSet<string> _unloadable = new();

    /// <param name="folders">the system's font folders (null: from the environment)</param>
    /// <param name="shippedFolder">the folder of the game's own fonts (null: assets/fonts)</param>
    public TextRenderer(Log log, IReadOnlyList<string> folders = null, string shippedFolder = null)
    {
        _log = log;
        _shipped = new Lazy<IReadOnlyList<FontFace>>(() =>
        {
            string folder = shippedFolder ?? ShippedFonts.Folder;
            var files = ShippedFonts.Files(folder);
            if (files.Count == 0) _log?.Once("font:shipped", $"no text fonts listed in {Path.Combine(folder, ShippedFonts.Manifest)}: using the system's");
            return files.Select(f => new FontFace(f, () => ReadShipped(f))).ToList();
        });
        _all = new Lazy<IReadOnlyList<FontFace>>(() =>
        {
            var files = FontFolders.Scan(folders ?? FontFolders.FromEnvironment());
            if (files.Count == 0) _log?.Once("font:none", "no font files found: text uses the built-in font");
            return _shipped.Value.Concat(files.Select(f => new FontFace(f, () => (IGlyphCoverage)FontFile.ReadCoverage(f) ?? CharSet.Empty))).ToList();
        });
    }

    private IGlyphCoverage ReadShipped(string path)
    {
        var chars = FontFile.ReadCoverage(path);
        if (chars == null) _log?.Once("font-bad:" + path, $"cannot read font {path}: using the others");
        return (IGlyphCoverage)chars ?? CharSet.Empty;
    }

    /// <summary>The text and font a draw of <paramref name="text"/> will use (chosen once per text).</summary>
    public FontPick Pick(string text, string fallback)
    {
        var key = (text, fallback);
        if (_picks.TryGetValue(key, out var pick)) return pick;
        pick = FontChoice.Choose(text, fallback, Usable(_shipped.Value));
        // The system's fonts only for what the game's own cannot draw (or when they are missing).
        if (pick.FellBack || pick.Incomplete || pick.Face == null) pick = FontChoice.Choose(text, fallback, Usable(_all.Value));
        if (pick.FellBack) _log?.Once("font-fallback:" + text, $"no font has the characters of \"{text}\": showing \"{pick.Text}\"");
        else if (pick.Incomplete) _log?.Once("font-missing:" + text, $"no font has all characters of \"{text}\" and it has no fallback: missing ones left out");
        if (pick.Face != null) _log?.Once("font:" + pick.Face.Path, $"text font: {pick.Face.Path}");
        _picks[key] = pick;
        if (pick.Face != null)
        {
            if (!_loaded.TryGetValue(pick.Face.Path, out var l)) _loaded[pick.Face.Path] = l = new Loaded();
            for (int c = 32; c < 127; c++) l.Stale |= pick.Face.Chars.Has(c) && l.Codepoints.Add(c);
            foreach (var r in pick.Text.EnumerateRunes()) l.Stale |= r.Value >= 32 && l.Codepoints.Add(r.Value);
        }
        return pick;
    }

    private IReadOnlyList<FontFace> Usable(IReadOnlyList<FontFace> faces) =>
        _unloadable.Count == 0 ? faces : faces.Where(f => !_unloadable.Contains(f.Path)).ToList();

    private Font FontOf(FontFace face)
    {
        if (face == null) return Raylib.GetFontDefault();
        var l = _loaded[face.Path];
        if (l.Stale)
        {
            l.Stale = false;
            if (l.Ready) Raylib.UnloadFont(l.Font);
            l.Ready = false;
            byte[] bytes = null;
            try { bytes = FontFile.SingleFace(File.ReadAllBytes(face.Path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (bytes == null) return Unloadable(face);
            if (!TryLoad(bytes, l.Codepoints.ToArray(), out l.Font)) return Unloadable(face);
            // Mipmaps keep small labels smooth when the large atlas is drawn small.
            Raylib.GenTextureMipmaps(ref l.Font.Texture);
            Raylib.SetTextureFilter(l.Font.Texture, TextureFilter.Trilinear);
            l.Ready = true;
        }
        return l.Font;
    }

    /// <summary>Rasterises the glyphs and packs them by their real sizes (raylib's own loader packs in rows of the nominal
    /// size and drops glyphs that do not fit, which happens with tall CJK glyphs), with an atlas large enough for all.</summary>
    private static unsafe bool TryLoad(byte[] bytes, int[] codepoints, out Font font)
    {
        font = default;
        if (codepoints.Length == 0) return false;
        const int padding = 4;
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return false;
        // The atlas is sized from the nominal glyph height given here: ask for room generously, and more if needed.
        for (float room = 1.5f; room < 5; room *= 1.5f)
        {
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, (int)(AtlasSize * room), padding, 1);
            bool all = atlas.Width > 0;
            for (int i = 0; all && i < codepoints.Length; i++)
                all = recs[i].X >= 0 && recs[i].Y >= 0 && recs[i].X + recs[i].Width <= atlas.Width && recs[i].Y + recs[i].Height <= atlas.Height;
            if (!all)
            {
                Raylib.UnloadImage(atlas);
                Raylib.MemFree(recs);
                continue;
            }
            font = new Font { BaseSize = AtlasSize, GlyphCount = codepoints.Length, GlyphPadding = padding, Glyphs = glyphs, Recs = recs };
            font.Texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
            return font.Texture.Id != 0;
        }
        Raylib.UnloadFontData(glyphs, codepoints.Length);
        return false;
    }

    /// <summary>Chooses the fonts of all texts of a frame before any is drawn, so each font loads once with all its glyphs.</summary>
    public void Prepare(RenderList list)
    {
        foreach (var cmd in list.Commands)
            if (cmd.Kind == DrawKind.Text && !string.IsNullOrEmpty(cmd.Text)) Pick(cmd.Text, cmd.FallbackText);
    }

    /// <summary>A font raylib cannot read is left out from now on: every text is chosen again without it.</summary>
    private Font Unloadable(FontFace face)
    {
        _unloadable.Add(face.Path);
        _loaded.Remove(face.Path);
        _picks.Clear();
        _log?.Once("font-bad:" + face.Path, $"cannot load font {face.Path}: choosing another");
        return Raylib.GetFontDefault();
    }

    public void Draw(string text, string fallback, Vector2 pos, float size, Color color, float align, float maxWidth = 0)
    {
        var pick = Pick(text, fallback);
        if (pick.Text.Length == 0) return;
        var font = FontOf(pick.Face);
        float spacing = pick.Face == null ? size / 10f : size / 40f;
        var m = Raylib.MeasureTextEx(font, pick.Text, size, spacing);
        if (maxWidth > 0 && m.X > maxWidth)
        {
            // Smaller letters, kept on the same middle line.
            float k = maxWidth / m.X;
            pos.Y += size * (1 - k) / 2;
            size *= k;
            spacing *= k;
            m = Raylib.MeasureTextEx(font, pick.Text, size, spacing);
        }
        var p = new Vector2(MathF.Round(pos.X - m.X * align), MathF.Round(pos.Y));
        Raylib.DrawTextEx(font, pick.Text, p, size, spacing, color);
    }

    /// <summary>How wide <paramref name="text"/> is drawn with letters of height <paramref name="size"/>, in the same units.</summary>
    public float Measure(string text, float size)
    {
        var pick = Pick(text, null);
        if (pick.Text.Length == 0 || size <= 0) return 0;
        var font = FontOf(pick.Face);
        float spacing = pick.Face == null ? size / 10f : size / 40f;
        return Raylib.MeasureTextEx(font, pick.Text, size, spacing).X;
    }

    public void Dispose()
    {
        foreach (var l in _loaded.Values)
            if (l.Ready) Raylib.UnloadFont(l.Font);
        _loaded.Clear();
        var faces = _all.IsValueCreated ? _all.Value : _shipped.IsValueCreated ? _shipped.Value : null;
        foreach (var f in faces ?? Array.Empty<FontFace>()) f.Dispose();
    }
}
