using System.Numerics;
using Raylib_cs;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>Draws text with a system font that covers its characters (reloaded with more glyphs as new characters
/// appear), else with raylib's built-in font.</summary>
public sealed class TextRenderer : IDisposable
{
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
    };

    private readonly Log _log;
    private readonly string _fontFile;
    private readonly SortedSet<int> _codepoints = new();
    private Font _font;
    private bool _loaded;

    public TextRenderer(Log log)
    {
        _log = log;
        _fontFile = Candidates.FirstOrDefault(File.Exists);
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
    }

    public bool HasSystemFont => _fontFile != null;

    private Font FontFor(string text)
    {
        if (_fontFile == null) return Raylib.GetFontDefault();
        bool grew = false;
        foreach (var r in text.EnumerateRunes()) grew |= _codepoints.Add(r.Value);
        if (!_loaded || grew)
        {
            if (_loaded) Raylib.UnloadFont(_font);
            var cps = _codepoints.ToArray();
            _font = Raylib.LoadFontEx(_fontFile, 64, cps, cps.Length);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            _loaded = true;
        }
        return _font;
    }

    public void Draw(string text, Vector2 pos, float size, Color color, float align)
    {
        var font = FontFor(text);
        float spacing = size / 20f;
        var m = Raylib.MeasureTextEx(font, text, size, spacing);
        var p = new Vector2(pos.X - m.X * align, pos.Y);
        Raylib.DrawTextEx(font, text, p, size, spacing, color);
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadFont(_font);
        _loaded = false;
    }
}
