namespace ForestFeast.Engine.RaylibBackend;

/// <summary>What to draw for a text: the text itself or its fallback, and with which font (null = the built-in one).</summary>
public readonly record struct FontPick(string Text, FontFace Face, bool FellBack, bool Incomplete);

/// <summary>Chooses the font for a text: the first font (in preference order) that has every character, else the
/// built-in font if it has them all; else the same for the fallback text; else the original text with whichever font
/// has the most of its characters, the missing ones left out, so no empty boxes are ever drawn.</summary>
public static class FontChoice
{
    /// <summary>raylib's built-in font: printable ASCII and the Latin-1 letters and signs.</summary>
    public static readonly CharSet BuiltIn = new(new[] { (32, 126), (161, 255) });

    public static FontPick Choose(string text, string fallback, IReadOnlyList<FontFace> faces, IGlyphCoverage builtIn = null)
    {
        builtIn ??= BuiltIn;
        text ??= "";
        if (TryCover(text, faces, builtIn, out var face)) return new FontPick(text, face, false, false);
        if (!string.IsNullOrEmpty(fallback) && fallback != text && TryCover(fallback, faces, builtIn, out face))
            return new FontPick(fallback, face, true, false);

        FontFace best = null;
        int bestCount = -1;
        foreach (var f in faces)
        {
            int n = Covered(text, f.Chars);
            if (n > bestCount) (best, bestCount) = (f, n);
        }
        if (Covered(text, builtIn) > bestCount) best = null;
        var chars = best?.Chars ?? builtIn;
        var kept = string.Concat(text.EnumerateRunes().Where(r => Free(r.Value) || chars.Has(r.Value)).Select(r => r.ToString()));
        return new FontPick(kept, best, false, true);
    }

    /// <summary>Line breaks and other control characters need no glyph.</summary>
    private static bool Free(int cp) => cp < 32 || cp == 0x7F;

    public static bool Covers(string text, IGlyphCoverage chars)
    {
        foreach (var r in text.EnumerateRunes())
            if (!Free(r.Value) && !chars.Has(r.Value)) return false;
        return true;
    }

    private static bool TryCover(string text, IReadOnlyList<FontFace> faces, IGlyphCoverage builtIn, out FontFace face)
    {
        foreach (var f in faces)
            if (Covers(text, f.Chars)) { face = f; return true; }
        face = null;
        return Covers(text, builtIn);
    }

    private static int Covered(string text, IGlyphCoverage chars)
    {
        int n = 0;
        foreach (var r in text.EnumerateRunes()) if (!Free(r.Value) && chars.Has(r.Value)) n++;
        return n;
    }
}
