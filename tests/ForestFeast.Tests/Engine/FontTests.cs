using System.Buffers.Binary;
using ForestFeast.Engine;
using ForestFeast.Engine.RaylibBackend;
using Xunit;

namespace ForestFeast.Tests.Engine;

/// <summary>Which font draws a text, or whether its fallback is shown; where fonts are looked for; what a font file covers.</summary>
public class FontTests
{
    private static readonly CharSet Latin = new(new[] { (32, 126), (160, 591) });
    private static readonly Dictionary<char, FontFace> Faces = new()
    {
        ['L'] = new FontFace("latin.ttf", Latin),
        ['C'] = new FontFace("cyrillic.ttf", new CharSet(new[] { (32, 126), (0x400, 0x4FF) })),
        ['J'] = new FontFace("cjk.otf", new CharSet(new[] { (32, 126), (0x3040, 0x30FF), (0x4E00, 0x9FFF) })),
    };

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
        var faces = fonts.Select(c => Faces[c]).ToList();
        var pick = FontChoice.Choose(text, fallback, faces);
        Assert.Equal((shown, font, fellBack, incomplete), (pick.Text, pick.Face?.Path ?? "-", pick.FellBack, pick.Incomplete));
    }

    [Fact]
    public void The_renderer_says_once_that_it_shows_a_fallback_and_falls_back_without_any_font_folder()
    {
        var log = new Log { Quiet = true };
        var text = new TextRenderer(log, folders: Array.Empty<string>());
        for (int i = 0; i < 3; i++) Assert.Equal("Bear", text.Pick("Медведь", "Bear").Text);
        Assert.Equal("Bear", text.Pick("Bear", null).Text);
        Assert.Single(log.Recent, l => l.Contains("Медведь", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bold_rounded_sans_ranks_first_and_italic_mono_serif_and_thin_faces_last()
    {
        var files = new[]
        {
            "/f/NotoSans-Italic.ttf", "/f/DejaVuSansMono-Bold.ttf", "/f/DejaVuSerif-Bold.ttf", "/f/Quicksand-Light.ttf",
            "/f/DejaVuSans.ttf", "/f/DejaVuSans-Bold.ttf", "/f/Quicksand-Bold.ttf", "/f/Quicksand-Regular.ttf",
        };
        var order = FontFolders.Order(files).Select(Path.GetFileNameWithoutExtension).ToList();
        Assert.Equal("Quicksand-Bold", order[0]);
        Assert.True(order.IndexOf("Quicksand-Regular") < order.IndexOf("DejaVuSans-Bold"));
        Assert.True(order.IndexOf("DejaVuSans-Bold") < order.IndexOf("DejaVuSans"));
        foreach (var poor in new[] { "NotoSans-Italic", "DejaVuSansMono-Bold", "DejaVuSerif-Bold" })
            Assert.True(order.IndexOf("DejaVuSans") < order.IndexOf(poor), poor);
    }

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
        var old = Environment.GetEnvironmentVariable("FONTCONFIG_FILE");
        try
        {
            File.WriteAllText(file, "<fontconfig></fontconfig>");
            Environment.SetEnvironmentVariable("FONTCONFIG_FILE", file);
            Assert.Empty(FontFolders.FromEnvironment());
            Environment.SetEnvironmentVariable("FONTCONFIG_FILE", null);
            Assert.Contains("/usr/share/fonts", FontFolders.FromEnvironment());
        }
        finally
        {
            Environment.SetEnvironmentVariable("FONTCONFIG_FILE", old);
            File.Delete(file);
        }
    }

    // ---- font files: a character map with one segment of each kind, in a plain font and in a collection ----

    private static byte[] Cmap()
    {
        var f4 = new List<byte>();
        void U16(List<byte> b, int v) { b.Add((byte)(v >> 8)); b.Add((byte)v); }
        void U32(List<byte> b, uint v) { U16(b, (int)(v >> 16)); U16(b, (int)(v & 0xFFFF)); }
        // Format 4, three segments: A..C by delta, U+0430..U+0432 through the glyph array (U+0431 has no glyph), the end.
        U16(f4, 4); U16(f4, 0); U16(f4, 0); U16(f4, 6); U16(f4, 4); U16(f4, 1); U16(f4, 2);
        U16(f4, 0x43); U16(f4, 0x432); U16(f4, 0xFFFF); U16(f4, 0);
        U16(f4, 0x41); U16(f4, 0x430); U16(f4, 0xFFFF);
        U16(f4, 1 - 0x41 & 0xFFFF); U16(f4, 0); U16(f4, 1);
        U16(f4, 0); U16(f4, 4); U16(f4, 0);
        U16(f4, 5); U16(f4, 0); U16(f4, 7);
        BinaryPrimitives.WriteUInt16BigEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(f4)[2..], (ushort)f4.Count);
        // Format 12: U+1F600..U+1F602, and U+5000 mapped to glyph 0 (missing).
        var f12 = new List<byte>();
        U16(f12, 12); U16(f12, 0); U32(f12, 16 + 24); U32(f12, 0); U32(f12, 2);
        U32(f12, 0x1F600); U32(f12, 0x1F602); U32(f12, 10);
        U32(f12, 0x5000); U32(f12, 0x5000); U32(f12, 0);
        var cmap = new List<byte>();
        U16(cmap, 0); U16(cmap, 2);
        U16(cmap, 3); U16(cmap, 1); U32(cmap, 20);
        U16(cmap, 3); U16(cmap, 10); U32(cmap, (uint)(20 + f4.Count));
        cmap.AddRange(f4);
        cmap.AddRange(f12);
        return cmap.ToArray();
    }

    /// <summary>A font with only a character map, alone or as the one face of a collection (offsets count from the file's start).</summary>
    private static byte[] Font(bool collection)
    {
        var cmap = Cmap();
        int dir = collection ? 16 : 0, data = dir + 12 + 16;
        var b = new byte[data + cmap.Length];
        if (collection)
        {
            BinaryPrimitives.WriteUInt32BigEndian(b, 0x74746366);
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(4), 0x00010000);
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8), 1);
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12), (uint)dir);
        }
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(dir), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(dir + 4), 1);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(dir + 12), 0x636D6170);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(dir + 20), (uint)data);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(dir + 24), (uint)cmap.Length);
        cmap.CopyTo(b, data);
        return b;
    }

    private static CharSet CoverageOf(byte[] bytes)
    {
        var file = Path.Combine(Path.GetTempPath(), "ff-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        try { File.WriteAllBytes(file, bytes); return FontFile.ReadCoverage(file); }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_font_file_covers_what_its_character_map_gives_a_real_glyph(bool collection)
    {
        var font = Font(collection);
        foreach (var chars in new[] { CoverageOf(font), CoverageOf(FontFile.SingleFace(font)) })
        {
            Assert.NotNull(chars);
            var has = new[] { 0x40, 0x41, 0x43, 0x44, 0x430, 0x431, 0x432, 0x5000, 0x1F600, 0x1F602, 0x1F603, 0xFFFF }
                .Where(chars.Has).ToArray();
            Assert.Equal(new[] { 0x41, 0x43, 0x430, 0x432, 0x1F600, 0x1F602 }, has);
        }
        if (collection) Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(FontFile.SingleFace(font)));
        else Assert.Same(font, FontFile.SingleFace(font));
    }

    [Fact]
    public void A_file_that_is_no_font_covers_nothing_and_does_not_throw()
    {
        Assert.Null(CoverageOf(System.Text.Encoding.ASCII.GetBytes("definitely not a font file")));
        Assert.Null(CoverageOf(Array.Empty<byte>()));
    }
}
