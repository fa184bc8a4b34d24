/*
 * Checks how a text gets its font, from the search for font folders to the characters that a file
 * covers. The choice itself is tested on hand-made faces that need no files, and then through
 * TextRenderer with the game's own fonts or with none. Folder tests cover the ranking of file
 * names and the reading of fontconfig settings. The file tests write whole, repacked or damaged
 * font bytes to a temporary file, read its coverage and delete it again.
 */
using System.Buffers.Binary;
using ForestFeast.Engine;
using ForestFeast.Engine.RaylibBackend;
using Xunit;

namespace ForestFeast.Tests.Engine;

/// <summary>Which font draws a text, or whether its fallback is shown; where fonts are looked for; what a font file covers.</summary>
public class FontTests
{
    /// <summary>
    /// The second range takes in accented letters such as ç (231), but neither range reaches
    /// Cyrillic or Japanese.
    /// </summary>
    private static readonly CharSet Latin = new(new[] { (32, 126), (160, 591) });
    /// <summary>
    /// All three faces include 32 to 126, so for a plain text like "Bear" the preference order
    /// alone decides. The one-letter keys let a test case spell a font list as a string, since
    /// attribute arguments must be constants.
    /// </summary>
    private static readonly Dictionary<char, FontFace> Faces = new()
    {
        ['L'] = new FontFace("latin.ttf", Latin),
        ['C'] = new FontFace("cyrillic.ttf", new CharSet(new[] { (32, 126), (0x400, 0x4FF) })),
        ['J'] = new FontFace("cjk.otf", new CharSet(new[] { (32, 126), (0x3040, 0x30FF), (0x4E00, 0x9FFF) })),
    };

    /// <summary>
    /// A font covering the whole text beats the fallback, and the fallback beats a text with gaps.
    /// With "LJ" neither face has Cyrillic, so "Медведь" gives way to "Bear", which is matched
    /// against the list afresh and gets latin.ttf. Without a fallback, "熊 Bear" loses its first
    /// character but keeps the space. A fallback that cannot be drawn either counts as incomplete,
    /// not as fallen back.
    /// </summary>
    [Theory]
    // text, fallback, fonts in preference order, expected text, expected font ("-" = built-in), fell back, incomplete
    [InlineData("Bear", null, "LJ", "Bear", "latin.ttf", false, false)]        // the first font that covers wins
    [InlineData("Bear", null, "JL", "Bear", "cjk.otf", false, false)]
    [InlineData("Медведь", "Bear", "LCJ", "Медведь", "cyrillic.ttf", false, false)] // passed over until one covers
    [InlineData("熊さん", "Bear", "LCJ", "熊さん", "cjk.otf", false, false)]
    [InlineData("Two\nlines", null, "L", "Two\nlines", "latin.ttf", false, false)]  // line breaks need no glyph
    [InlineData("Bear", null, "", "Bear", "-", false, false)]                // no font files: the built-in font for Latin
    [InlineData("Français", null, "", "Français", "-", false, false)]
    [InlineData("Медведь", "Bear", "", "Bear", "-", true, false)]             // ... and the fallback for the rest
    [InlineData("Медведь", "Bear", "LJ", "Bear", "latin.ttf", true, false)]
    [InlineData("熊 Bear", null, "L", " Bear", "latin.ttf", false, true)]      // no fallback: the missing ones are left out
    [InlineData("熊", "熊", "", "", "-", false, true)]
    public void The_first_font_that_has_every_character_draws_the_text_else_its_fallback(
        string text, string fallback, string fonts, string shown, string font, bool fellBack, bool incomplete)
    {
        // An empty string gives an empty list, which stands for a machine without font files.
        var faces = fonts.Select(c => Faces[c]).ToList();
        var pick = FontChoice.Choose(text, fallback, faces);
        Assert.Equal((shown, font, fellBack, incomplete), (pick.Text, pick.Face?.Path ?? "-", pick.FellBack, pick.Incomplete));
    }

    [Fact]
    public void The_renderer_says_once_that_it_shows_a_fallback_and_falls_back_without_any_font()
    {
        var log = new Log { Quiet = true };
        // With no folders to search and a shipped folder that does not exist, the built-in font is
        // all that remains.
        using var text = new TextRenderer(log, folders: Array.Empty<string>(), shippedFolder: Path.Combine(Path.GetTempPath(), "no-such-fonts"));
        // Asks three times, as a draw loop would, so that the single log line expected below
        // proves the notice is not repeated.
        for (int i = 0; i < 3; i++) Assert.Equal("Bear", text.Pick("Медведь", "Bear").Text);
        Assert.Equal("Bear", text.Pick("Bear", null).Text);
        Assert.Single(log.Recent, l => l.Contains("Медведь", StringComparison.Ordinal));
    }

    [Fact]
    public void The_games_own_fonts_come_first_and_the_system_is_searched_only_for_what_they_cannot_draw()
    {
        var log = new Log { Quiet = true };
        // The shipped folder is left at its default, so the game's fonts are found, while the
        // empty folder list makes any wider search come up empty and log that.
        using var text = new TextRenderer(log, folders: Array.Empty<string>());
        foreach (var (line, font) in new[] { ("Медведь", "ForestFeastLetters-Bold.ttf"), ("它吃什么？", "NotoSansCJKsc-Bold.otf"), ("ことばを えらんでね", "NotoSansCJKjp-Bold.otf") })
        {
            var pick = text.Pick(line, "Bear");
            Assert.Equal((line, font), (pick.Text, Path.GetFileName(pick.Face?.Path)));
        }
        // Must come before the bear face: the missing log line shows that the three texts above
        // were served without a wider search, and the next pick sets one off.
        Assert.DoesNotContain(log.Recent, l => l.Contains("no font files found", StringComparison.Ordinal));
        Assert.Equal("Bear", text.Pick("\U0001F43B", "Bear").Text);   // a bear face: in none of them
        Assert.Contains(log.Recent, l => l.Contains("no font files found", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bold_rounded_sans_ranks_first_and_italic_mono_serif_and_thin_faces_last()
    {
        // Starts with the poorest faces, so an ordering that left the list as it was would fail.
        var files = new[]
        {
            "/f/NotoSans-Italic.ttf", "/f/DejaVuSansMono-Bold.ttf", "/f/DejaVuSerif-Bold.ttf", "/f/Quicksand-Light.ttf",
            "/f/DejaVuSans.ttf", "/f/DejaVuSans-Bold.ttf", "/f/Quicksand-Bold.ttf", "/f/Quicksand-Regular.ttf",
        };
        var order = FontFolders.Order(files).Select(Path.GetFileNameWithoutExtension).ToList();
        Assert.Equal("Quicksand-Bold", order[0]);
        // A rounded family outweighs boldness: even its regular weight goes before a bold face of
        // a plain one.
        Assert.True(order.IndexOf("Quicksand-Regular") < order.IndexOf("DejaVuSans-Bold"));
        Assert.True(order.IndexOf("DejaVuSans-Bold") < order.IndexOf("DejaVuSans"));
        // Two of these are bold, yet they must follow the plain regular face, so a bad style costs
        // more than bold gains.
        foreach (var poor in new[] { "NotoSans-Italic", "DejaVuSansMono-Bold", "DejaVuSerif-Bold" })
            Assert.True(order.IndexOf("DejaVuSans") < order.IndexOf(poor), poor);
    }

    /// <summary>
    /// The third case resolves each kind of entry differently: an absolute path stays, the xdg
    /// prefix puts fonts under /data, ~ becomes /home/kid, and the bare name mine is taken relative
    /// to the configuration's folder. Text that is not XML gives no folders instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("<?xml version=\"1.0\"?>\n<!DOCTYPE fontconfig SYSTEM \"urn:fontconfig:fonts.dtd\">\n<fontconfig></fontconfig>", "")]
    [InlineData("<fontconfig><dir>/opt/fonts</dir><dir prefix=\"xdg\">fonts</dir><dir>~/.fonts</dir><dir>mine</dir></fontconfig>",
        "/opt/fonts|/data/fonts|/home/kid/.fonts|/etc/fc/mine")]
    [InlineData("not xml at all", "")]
    public void A_fontconfig_file_names_the_font_folders_and_an_empty_one_names_none(string xml, string expected)
    {
        var dirs = FontFolders.FromConfig(xml, "/etc/fc", "/home/kid", "/data");
        Assert.Equal(expected, string.Join("|", dirs));
    }

    [Fact]
    public void FONTCONFIG_FILE_pointing_at_an_empty_configuration_means_no_font_folders()
    {
        var file = Path.Combine(Path.GetTempPath(), "ff-fonts-" + Guid.NewGuid().ToString("N") + ".conf");
        // The variable belongs to the whole process, so its old value is kept and put back even
        // when an assertion throws.
        var old = Environment.GetEnvironmentVariable("FONTCONFIG_FILE");
        try
        {
            File.WriteAllText(file, "<fontconfig></fontconfig>");
            Environment.SetEnvironmentVariable("FONTCONFIG_FILE", file);
            Assert.Empty(FontFolders.FromEnvironment());
            // Setting null removes the variable, which brings the default folders back.
            Environment.SetEnvironmentVariable("FONTCONFIG_FILE", null);
            Assert.Contains("/usr/share/fonts", FontFolders.FromEnvironment());
        }
        finally
        {
            Environment.SetEnvironmentVariable("FONTCONFIG_FILE", old);
            File.Delete(file);
        }
    }

    // ---- font files: the game's own fonts, alone and as the one face of a collection ----

    private static readonly string Letters = Path.Combine(ShippedFonts.Folder, "ForestFeastLetters-Bold.ttf");

    /// <summary>A font as the one face of a collection: a collection header before it, its table offsets moved along.</summary>
    private static byte[] AsCollection(byte[] font)
    {
        // Four fields of four bytes: tag, version, number of faces, and the offset of the single
        // face, which starts right after them.
        const int header = 16;
        var b = new byte[header + font.Length];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12), header);
        font.CopyTo(b, header);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            // The table directory starts 12 bytes into the font, has 16 bytes per table and keeps
            // the table's offset at byte 8 of each entry. For the first table that is 16 + 12 + 8
            // = 36.
            var offset = b.AsSpan(header + 12 + i * 16 + 8);
            // Table offsets count from the start of the file, so each grows by the 16 bytes put in
            // front; unchanged, they would point too early.
            BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + header);
        }
        return b;
    }

    /// <summary>
    /// The file is deleted as soon as read returns, so read must return a finished result and not
    /// something that still needs the file.
    /// </summary>
    private static T WithFile<T>(byte[] bytes, Func<string, T> read)
    {
        var file = Path.Combine(Path.GetTempPath(), "ff-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        try { File.WriteAllBytes(file, bytes); return read(file); }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Keeps the order of the codepoints asked for, so expected lists must follow that order too.
    /// </summary>
    private static int[] Covered(byte[] bytes, int[] codepoints) => WithFile(bytes, file =>
    {
        using var chars = FontFile.ReadCoverage(file);
        Assert.NotNull(chars);
        return codepoints.Where(chars.Has).ToArray();
    });

    [Fact]
    public void A_font_covers_what_its_character_map_gives_a_real_glyph_alone_in_a_collection_and_made_single_again()
    {
        var font = File.ReadAllBytes(Letters);
        var collection = AsCollection(font);
        // 0x1F600 lies beyond 16 bits. In a format 4 character map the last segment ends at 0xFFFF
        // without a real glyph, so a reader that trusted segments alone would report it as
        // covered.
        var asked = new[] { 'A', 'z', 'é', 'ı', 'Ж', 'ё', '熊', 'こ', 0x1F600, 0xFFFF }.Select(c => (int)c).ToArray();
        var expected = new[] { 'A', 'z', 'é', 'ı', 'Ж', 'ё' }.Select(c => (int)c).ToArray();
        var single = FontFile.SingleFace(collection);
        foreach (var bytes in new[] { font, collection, single })
            Assert.Equal(expected, Covered(bytes, asked));
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(single));
        // A font that is already single comes back as the same array, so a caller who changes the
        // result changes the input.
        Assert.Same(font, FontFile.SingleFace(font));
    }

    [Fact]
    public void A_file_that_is_no_font_or_a_cut_off_one_covers_nothing_and_does_not_throw()
    {
        var font = File.ReadAllBytes(Letters);
        // Both cuts keep the beginning of a real font, so the reader gets past the opening bytes
        // before the data runs out.
        foreach (var bytes in new[] { System.Text.Encoding.ASCII.GetBytes("definitely not a font file"), Array.Empty<byte>(), font[..200], font[..(font.Length / 3)] })
            Assert.Null(WithFile(bytes, FontFile.ReadCoverage));
        Assert.Null(FontFile.ReadCoverage(Path.Combine(Path.GetTempPath(), "no-such-font.ttf")));
        var empty = AsCollection(font);
        // Overwrites the number of faces with zero, leaving a valid header but no face to extract.
        BinaryPrimitives.WriteUInt32BigEndian(empty.AsSpan(8), 0);
        Assert.Null(FontFile.SingleFace(empty));
    }
}
