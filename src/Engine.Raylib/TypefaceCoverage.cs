using SkiaSharp;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>A font's glyph coverage as Skia answers it from the typeface's character map (a code point mapped to
/// glyph 0 is missing).</summary>
public sealed class TypefaceCoverage : IGlyphCoverage, IDisposable
{
    private readonly SKTypeface _typeface;
    private readonly SKFont _font;

    public TypefaceCoverage(SKTypeface typeface)
    {
        _typeface = typeface;
        _font = new SKFont(typeface);
    }

    public bool Has(int codepoint) => _font.ContainsGlyph(codepoint);

    public void Dispose()
    {
        _font.Dispose();
        _typeface.Dispose();
    }
}
