namespace ForestFeast.Engine.RaylibBackend;

/// <summary>What a font has glyphs for.</summary>
public interface IGlyphCoverage
{
    bool Has(int codepoint);
}
