/*
 * Holds the shipped fonts against the texts they were cut for. Manifest tells which font file
 * serves which languages and voice tables, and Texts gathers the lines, each tagged with its
 * source; the tag, such as "text:JP", is what joins the two. One test asks each font's character
 * coverage and the game's own font choice, another has Raylib make the glyphs, and the last
 * compares the manifest with the files and licences in the font folder.
 */
using System.Text;
using System.Xml.Linq;
using ForestFeast.Engine;
using ForestFeast.Engine.RaylibBackend;
using Raylib_cs;
using Xunit;

namespace ForestFeast.Tests.Game;

/// <summary>Every text the game can show, from the text table and from the voice tables (captions), is drawn whole by
/// the game's own font cut for its language: read from the sources, so a new line that no font has fails here.</summary>
public class TextFontTests
{
    private static string Fonts => ShippedFonts.Folder;
    private static string VoiceTables => Path.Combine(Path.GetDirectoryName(AssetRoot.Folder)!, "tools", "voices");

    /// <summary>
    /// Texts and Voices hold bare names; the tests put "text:" or "voices:" in front to match the
    /// sources that Texts() gives.
    /// </summary>
    private sealed record FontRow(string File, string[] Texts, string[] Voices);

    /// <summary>
    /// The first line that is neither blank nor a comment is the header, and columns are found by
    /// name, so they may change places. A missing column gives index -1, and reading the first font
    /// row then throws.
    /// </summary>
    private static List<FontRow> Manifest()
    {
        var rows = File.ReadAllLines(Path.Combine(Fonts, ShippedFonts.Manifest), Encoding.UTF8)
            .Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split('\t')).ToList();
        var header = rows[0];
        int file = Array.IndexOf(header, "file"), texts = Array.IndexOf(header, "texts"), voices = Array.IndexOf(header, "voices");
        string[] Words(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return rows.Skip(1).Select(r => new FontRow(r[file], Words(r[texts]), Words(r[voices]))).ToList();
    }

    /// <summary>(source, text) for every entry of the text table ("text:CODE") and every voice line ("voices:NAME": the
    /// tables of tools/voices with the columns clip and text).</summary>
    private static List<(string Source, string Text)> Texts()
    {
        // Each child element of a TextKey is one language: its tag name is the code and its
        // content the text.
        var texts = XDocument.Load(Path.Combine(AssetRoot.Folder, "text", "LocalizationTxt.xml")).Descendants("TextKey")
            .SelectMany(k => k.Elements()).Select(e => ("text:" + e.Name.LocalName, e.Value)).ToList();
        foreach (var table in Directory.GetFiles(VoiceTables, "*.tsv").Order(StringComparer.Ordinal))
        {
            var rows = File.ReadAllLines(table, Encoding.UTF8).Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split('\t')).ToList();
            int text = Array.IndexOf(rows[0], "text");
            if (text < 0 || !rows[0].Contains("clip")) continue;  // not a table of voice lines (the engines, the report)
            // A row too short to reach the text column is left out: with text in column 2, a row
            // needs at least three cells.
            texts.AddRange(rows.Skip(1).Where(r => r.Length > text).Select(r => ("voices:" + Path.GetFileNameWithoutExtension(table), r[text])));
        }
        return texts;
    }

    [Fact]
    public void Every_text_and_voice_line_is_drawn_whole_by_the_shipped_font_cut_for_its_language()
    {
        var manifest = Manifest();
        var fontFor = new Dictionary<string, string>();
        foreach (var row in manifest)
        {
            // Add throws on a key it already has, so a language or voice table listed under two
            // fonts fails here.
            foreach (var code in row.Texts) fontFor.Add("text:" + code, row.File);
            foreach (var table in row.Voices) fontFor.Add("voices:" + table, row.File);
        }
        // Kept in manifest order, because the choice made below can fall on an earlier face.
        var faces = manifest.Select(r => new FontFace(r.File, FontFile.ReadCoverage(Path.Combine(Fonts, r.File)))).ToList();
        try
        {
            Assert.All(faces, f => Assert.IsType<TypefaceCoverage>(f.Chars));
            var texts = Texts();
            // Shows that both readers found something; with no texts the loop below would pass
            // without checking anything.
            Assert.Contains(texts, t => t.Source == "text:JP");
            Assert.Contains(texts, t => t.Source == "voices:zh");
            var wrong = new List<string>();
            foreach (var (source, text) in texts)
            {
                if (!fontFor.TryGetValue(source, out var expected)) { wrong.Add($"{source} is cut into no font (run tools/fonts/make-fonts.sh)"); continue; }
                var own = faces.Single(f => f.Path == expected).Chars;
                // Goes by runes, not chars, so a character stored as a surrogate pair is looked up
                // as one code point. Control characters below 32, such as line breaks, need no
                // glyph.
                string missing = string.Concat(text.EnumerateRunes().Where(r => r.Value >= 32 && !own.Has(r.Value)));
                if (missing.Length > 0) { wrong.Add($"{source} \"{text}\": {expected} lacks \"{missing}\""); continue; }
                // Drawn by its own font, or by an earlier one only when it is plain ASCII (the same letters in all).
                var pick = FontChoice.Choose(text, null, faces, CharSet.Empty);
                // "OK" may come from an earlier font, but one character above 0x7E, such as é
                // (0xE9), ties the whole text to its own font.
                if (pick.Face?.Path != expected && text.Any(c => c > 0x7E))
                    wrong.Add($"{source} \"{text}\": drawn by {pick.Face?.Path}, not {expected}");
            }
            Assert.True(wrong.Count == 0, "run tools/fonts/make-fonts.sh:\n" + string.Join("\n", wrong));
        }
        finally
        {
            foreach (var f in faces) f.Dispose();
        }
    }

    [Fact]
    public unsafe void Raylib_draws_a_glyph_of_every_character_each_shipped_font_was_cut_for()
    {
        var texts = Texts();
        foreach (var row in Manifest())
        {
            var sources = row.Texts.Select(c => "text:" + c).Concat(row.Voices.Select(v => "voices:" + v)).ToHashSet();
            // Blank characters are left out, as they would fail the size check below. Math.Min
            // guards the cast to char, which would otherwise drop the high bits: U+12000 would
            // turn into U+2000, a space, and be skipped.
            int[] codepoints = texts.Where(t => sources.Contains(t.Source)).SelectMany(t => t.Text.EnumerateRunes())
                .Select(r => r.Value).Where(c => c > 32 && !char.IsWhiteSpace((char)Math.Min(c, 0xFFFF))).Distinct().Order().ToArray();
            byte[] bytes = File.ReadAllBytes(Path.Combine(Fonts, row.File));
            GlyphInfo* glyphs;
            // The arrays are pinned only while Raylib reads them. The glyphs live in Raylib's own
            // memory, so they outlast this block and must be handed back with UnloadFontData.
            fixed (byte* data = bytes)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, bytes.Length, 48, cps, codepoints.Length, FontType.Default);
            Assert.True(glyphs != null, row.File);
            try
            {
                // Relies on glyphs[i] belonging to codepoints[i]; an image without width or height
                // means nothing would be drawn.
                var blank = codepoints.Where((c, i) => glyphs[i].Image.Width <= 0 || glyphs[i].Image.Height <= 0).ToArray();
                Assert.True(blank.Length == 0, $"{row.File}: no glyph for \"{string.Concat(blank.Select(char.ConvertFromUtf32))}\"");
            }
            finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
        }
    }

    [Fact]
    public void The_shipped_fonts_carry_their_licences_and_the_manifest_lists_only_files_that_are_there()
    {
        var listed = ShippedFonts.Files(Fonts);
        // Order counts too: the shipped list must follow the manifest row by row.
        Assert.Equal(Manifest().Select(r => Path.Combine(Fonts, r.File)), listed);
        Assert.All(listed, f => Assert.True(File.Exists(f), f));
        var licences = Directory.GetFiles(Fonts, "*OFL.txt");
        // Assert.All passes on an empty list, so the presence of a licence is checked first.
        Assert.NotEmpty(licences);
        Assert.All(licences, l => Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", File.ReadAllText(l)));
        Assert.All(listed, f => Assert.Contains(licences, l => File.ReadAllText(l).Contains(Path.GetFileName(f) + ": a subset of", StringComparison.Ordinal)));
    }
}
