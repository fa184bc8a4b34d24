/*
 * Checks the recorded voice clips against the text tables they are spoken from and the report that
 * measures them. Most theories take a language code, look up its Language with Find, read its
 * lines with ReadTable and compare each with the file at ClipPath. A second group builds small Ogg
 * streams in memory, intact and damaged, to test OggVorbisInfo, which the clip length test relies
 * on. The helpers at the end find the repository root and parse the tables, the report and the
 * title stored inside a clip.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using ForestFeast.Engine.Audio;
using Xunit;

namespace ForestFeast.Tests.Audio;

public class VoiceAssetTests
{
    // code, voice folder, letters that make syllable nuclei, and the speech time per syllable
    // (clip length less its 0.2 s of padding) a clip must stay within. The bounds are loose around
    // what the generated voices measure, tight enough to fail a beep or a line cut in half.
    sealed record Language(string Code, string Folder, string Vowels, double MinPerSyllable, double MaxPerSyllable);

    /// <summary>
    /// The null vowel set for Chinese makes Syllables count toned syllables in the spoken form, as
    /// its characters hold no vowel letters to match.
    /// </summary>
    static readonly Language[] Languages =
    [
        new("en", "LOCALIZED_ENGLISH", "aeiouy", 0.17, 0.90),
        new("nl", "LOCALIZED_DUTCH", "aeiouyáéíóú", 0.19, 0.85),
        new("de", "LOCALIZED_GERMAN", "aeiouyäöü", 0.16, 0.90),
        new("ru", "LOCALIZED_RUSSIAN", "аеёиоуыэюя", 0.14, 0.70),
        new("fr", "LOCALIZED_FRENCH", "aeiouyéèêëàâîïôûùü", 0.13, 1.05),
        new("es", "LOCALIZED_SPANISH", "aeiouáéíóúü", 0.14, 0.70),
        new("tr", "LOCALIZED_TURKISH", "aeıioöuü", 0.18, 0.72),
        new("zh", "LOCALIZED_CHINESE", null, 0.24, 0.90),
    ];

    /// <summary>
    /// Passes codes because Language is private to this class and cannot appear in a public
    /// member's type; each theory gets the record back through Find.
    /// </summary>
    public static TheoryData<string> LanguageCodes => new(Languages.Select(l => l.Code));

    // The game picks clips by index in name order, so every language keeps this layout: the animals' names in the order
    // of their names, then the groups of lines, then the lines added after the last index (the goodbye for a break).
    static readonly string[] GameClips =
        AnimalTable.ByName.Select(a => a.Stem)
            .Concat([.. Numbered("food", 5), "spare", .. Numbered("who", 4), .. Numbered("walk", 7),
                .. Numbered("praise", 5), .. Numbered("happy", 5), .. Numbered("wrong", 5), "goodbye"])
            .Select((clip, i) => $"{i:D2}_{clip}").ToArray();

    static readonly string[] MenuClips = ["00_hello", "01_letsgo"];

    /// <summary>
    /// Silence within each clip that is not speech: a 1.4 s clip counts as 1.2 s when syllables are
    /// timed. Both the length test and the pace test subtract it.
    /// </summary>
    const double PaddingSeconds = 0.2;

    static IEnumerable<string> Numbered(string stem, int count) => Enumerable.Range(1, count).Select(i => stem + i);

    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void Table_HoldsEveryGameAndMenuLine(string code)
    {
        var lines = ReadTable(code);

        // Compares order as well as content, so a table row that is moved, missing or extra fails
        // even if each clip name is valid.
        Assert.Equal(GameClips.Select(c => "Game/" + c).Concat(MenuClips.Select(c => "Menu/" + c)),
            lines.Select(l => l.Clip));
        Assert.All(lines, l => Assert.False(string.IsNullOrWhiteSpace(l.Text), l.Clip));
        // Texts are compared after trimming, so two lines that differ only in outer spaces still
        // count as repeated.
        var repeated = lines.GroupBy(l => l.Text.Trim()).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(repeated);
    }

    [Fact]
    public void ChineseTable_SpeaksOneTonedSyllablePerCharacter()
    {
        foreach (var line in ReadTable("zh"))
        {
            // Counts only characters in this range, which leaves punctuation in the text out of
            // the total.
            int characters = line.Text.Count(c => c >= '\u4e00' && c <= '\u9fff');
            // The digit is optional here so that a syllable without a tone is still captured and
            // can be reported. "ni3 hao" gives "ni3" and "hao", and the second fails the next
            // check.
            var words = Regex.Matches(line.Say, @"[a-zü]+\d?").Select(m => m.Value).ToList();
            Assert.True(words.All(w => Regex.IsMatch(w, @"^[a-zü]+[1-5]$")), $"{line.Clip}: tone number missing in '{line.Say}'");
            // Catches syllables run together, which the tone check lets through: "nihao3" is one
            // well-formed match, but stands for two characters.
            Assert.True(words.Count == characters, $"{line.Clip}: {characters} characters, {words.Count} syllables");
        }
    }

    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void VoiceFolder_FollowsTheClipLayout(string code)
    {
        string folder = Path.Combine(RepoRoot, "assets", "audio", Find(code).Folder);

        var game = ClipNames(Path.Combine(folder, "Game"));
        Assert.True(game.Count >= GameClips.Length, $"{game.Count} game clips");
        // Runs over the files found, not the expected list, so a numbering gap is reported at its
        // index before the full comparison below.
        for (int i = 0; i < game.Count; i++)
            Assert.StartsWith($"{i:D2}_", game[i]);
        Assert.Equal("00_bear", game[0]);
        // The literal positions do not come from AnimalTable. If its names changed, GameClips
        // would change with them, but these lines would still hold bear at 0, wolf at 11 and
        // wrong5 at 43 (12 animals, then 5 + 1 + 4 + 7 + 5 + 5 + 5 lines).
        Assert.Equal("11_wolf", game[11]);
        Assert.Equal("43_wrong5", game[43]);
        Assert.Equal(GameClips, game);
        Assert.Equal(MenuClips, ClipNames(Path.Combine(folder, "Menu")));
    }

    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void Clips_LastAboutAsLongAsTheirLines(string code)
    {
        var language = Find(code);
        // Problems are collected and asserted once at the end, so a single run names each bad clip
        // in the language instead of stopping at the first.
        var problems = new List<string>();
        foreach (var line in ReadTable(code))
        {
            string path = ClipPath(language, line.Clip);
            if (!OggVorbisInfo.TryReadLength(path, out double seconds) || seconds <= 0)
            {
                problems.Add($"{line.Clip}: no readable length");
                continue;
            }
            int syllables = Syllables(language, line);
            // A 1.4 s clip of four syllables gives (1.4 - 0.2) / 4 = 0.3 s each. If no syllable is
            // found, a clip longer than the padding gives infinity and is reported as over the
            // maximum.
            double perSyllable = (seconds - PaddingSeconds) / syllables;
            if (perSyllable < language.MinPerSyllable || perSyllable > language.MaxPerSyllable)
                problems.Add($"{line.Clip}: {seconds:F2} s for {syllables} syllables ({perSyllable:F3} s each)");
        }
        Assert.Empty(problems);
    }

    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void Clips_AreTitledWithTheirTableLine(string code)
    {
        // Catches a table edited without rendering the voices again.
        var language = Find(code);
        // ReadTitle returns null for a clip without a title, which differs from the table text and
        // so counts as stale. The comparison is exact, including case and spaces.
        var stale = ReadTable(code)
            .Where(l => ReadTitle(ClipPath(language, l.Clip)) != l.Text)
            .Select(l => $"{l.Clip}: '{ReadTitle(ClipPath(language, l.Clip))}' vs '{l.Text}'");
        Assert.Empty(stale);
    }

    // What voices.py aims every clip at, and how far the committed clips may stray from it.
    const double TargetLufs = -16, LoudnessToleranceLu = 1, PaceTolerance = 0.15;

    [Fact]
    public void Report_HoldsEveryClipNearTheTargetLoudnessAndEveryLanguageAtTheEnglishPace()
    {
        // The report is written by voices.py from the decoded clips; each row carries the file's hash,
        // so a clip rendered again without its report (or the other way round) fails here.
        var rows = ReadReport();
        var problems = new List<string>();
        var pace = new Dictionary<string, double>();
        foreach (var language in Languages)
        {
            double syllables = 0, speech = 0;
            foreach (var line in ReadTable(language.Code))
            {
                string path = ClipPath(language, line.Clip);
                // A clip missing from the report is skipped after being noted, so it adds nothing
                // to the pace totals.
                if (!rows.TryGetValue((language.Code, line.Clip), out var row))
                {
                    problems.Add($"{language.Code} {line.Clip}: not in the report");
                    continue;
                }
                // Case is ignored because ToHexString writes capitals while the report may hold
                // the hash in small letters.
                if (!string.Equals(row.Sha256, Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))),
                        StringComparison.OrdinalIgnoreCase))
                    problems.Add($"{language.Code} {line.Clip}: the report describes another file");
                // With a target of -16 and a tolerance of 1, values from -17 to -15 LUFS pass.
                if (Math.Abs(row.Lufs - TargetLufs) > LoudnessToleranceLu)
                    problems.Add($"{language.Code} {line.Clip}: {row.Lufs} LUFS");
                syllables += row.Syllables;
                speech += row.Seconds - PaddingSeconds;
            }
            // Divides the totals instead of averaging per clip, so long lines weigh more than
            // short ones and one odd short clip hardly moves the result.
            pace[language.Code] = syllables / speech;
        }
        // Must come before the pace checks: with rows missing, the totals would cover only part of
        // a language, or be 0 / 0.
        Assert.Empty(problems);

        double english = pace["en"];
        Assert.InRange(english, 2.4, 3.2); // unhurried: about three syllables a second or a little less
        // The tolerance is relative to English: at 2.8 syllables a second, other languages may lie
        // between 2.38 and 3.22. English compared with itself gives 0.
        var offPace = pace.Where(p => Math.Abs(p.Value / english - 1) > PaceTolerance)
            .Select(p => $"{p.Key}: {p.Value:F2} syllables/s, English {english:F2}");
        Assert.Empty(offPace);
    }

    [Fact]
    public void Clips_AreAllDifferentFiles()
    {
        var files = Languages
            .SelectMany(l => Directory.GetFiles(Path.Combine(RepoRoot, "assets", "audio", l.Folder), "*.ogg",
                SearchOption.AllDirectories))
            .ToList();
        // Without this, an empty set of files would have no duplicates and the test would pass
        // having compared nothing.
        Assert.NotEmpty(files);
        // Grouping by hash finds identical bytes under different names, across languages as well
        // as within one.
        var duplicates = files
            .GroupBy(f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))))
            .Where(g => g.Count() > 1)
            .Select(g => string.Join(" = ", g.Select(f => Path.GetRelativePath(RepoRoot, f))));
        Assert.Empty(duplicates);
    }

    // --- OggVorbisInfo ---------------------------------------------------------------------------

    const int TestRate = 22050;
    /// <summary>
    /// 33075 samples / 22050 per second = 1.5 s, the length the readable cases expect.
    /// </summary>
    const long TestSamples = 33075; // 1.5 s

    /// <summary>
    /// Each entry is a function, so its bytes are built only when asked for and Flip alters a fresh
    /// array. Byte 200 falls in the zero filler of the third page, where only the checksum can
    /// reveal the change. The interleaved stream has its own serial, 9, and a granule of 999999,
    /// which would read as about 45 s if mistaken for the Vorbis stream's.
    /// </summary>
    static readonly Dictionary<string, Func<byte[]>> OggFiles = new()
    {
        ["good"] = () => VorbisStream(TestRate, TestSamples),
        ["other stream interleaved"] = () => Join(VorbisPages(TestRate, TestSamples, 1, lastFlags: 0x04)
            .Take(3).Append(Page(0x02, 0, 9, 0, Encoding.ASCII.GetBytes("OpusHead-ish")))
            .Append(Page(0x04, 999999, 9, 1, new byte[10]))
            .Concat(VorbisPages(TestRate, TestSamples, 1, lastFlags: 0x04).Skip(3))),
        ["cut mid-page"] = () => VorbisStream(TestRate, TestSamples)[..^40],
        ["cut before last page"] = () => Join(VorbisPages(TestRate, TestSamples, 1, lastFlags: 0x04).SkipLast(1)),
        ["no end-of-stream flag"] = () => Join(VorbisPages(TestRate, TestSamples, 1, lastFlags: 0)),
        ["damaged byte"] = () => Flip(VorbisStream(TestRate, TestSamples), 200),
        ["zero sample rate"] = () => VorbisStream(0, TestSamples),
        ["not vorbis"] = () => Join([Page(0x02, 0, 1, 0, Encoding.ASCII.GetBytes("OpusHead" + new string('\0', 22))),
            Page(0x04, 48000, 1, 1, new byte[50])]),
        ["text file"] = () => Encoding.UTF8.GetBytes("Hello! This is not an audio file at all.\n"),
        ["wav header"] = () => Encoding.ASCII.GetBytes("RIFF\x24\0\0\0WAVEfmt \x10\0\0\0\x01\0\x01\0\x22\x56\0\0"),
        ["empty"] = () => [],
    };

    [Theory]
    [InlineData("good", 1.5)]
    [InlineData("other stream interleaved", 1.5)]
    [InlineData("cut mid-page", null)]
    [InlineData("cut before last page", null)]
    [InlineData("no end-of-stream flag", null)]
    [InlineData("damaged byte", null)]
    [InlineData("zero sample rate", null)]
    [InlineData("not vorbis", null)]
    [InlineData("text file", null)]
    [InlineData("wav header", null)]
    [InlineData("empty", null)]
    public void OggVorbisInfo_ReadsLengthOfIntactVorbisOnly(string file, double? expected)
    {
        byte[] bytes = OggFiles[file]();
        // The random name keeps cases running at the same time from overwriting each other's file.
        string path = Path.Combine(Path.GetTempPath(), $"forestfeast-{Guid.NewGuid():N}.ogg");
        File.WriteAllBytes(path, bytes);
        try
        {
            bool fromPath = OggVorbisInfo.TryReadLength(path, out double pathSeconds);
            // The stream overload reads from the current position.
            using var stream = new MemoryStream([0xAA, 0xBB, .. bytes]) { Position = 2 };
            bool fromStream = OggVorbisInfo.TryReadLength(stream, out double streamSeconds);

            Assert.Equal(expected.HasValue, fromPath);
            Assert.Equal(expected.HasValue, fromStream);
            // On failure the length must also be 0, so a caller that ignores the result does not
            // pick up a half-read value.
            Assert.Equal(expected ?? 0, pathSeconds, 6);
            Assert.Equal(expected ?? 0, streamSeconds, 6);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void OggVorbisInfo_MissingFileIsNotAnError()
    {
        Assert.False(OggVorbisInfo.TryReadLength(Path.Combine(RepoRoot, "no-such-clip.ogg"), out double seconds));
        Assert.Equal(0, seconds);
        Assert.False(OggVorbisInfo.TryReadLength("", out _));
    }

    // A minimal Vorbis stream: identification page, a header page, then audio pages whose
    // granule positions run up to the sample count. Header and audio contents are filler.
    static byte[] VorbisStream(int rate, long samples) => Join(VorbisPages(rate, samples, 1, lastFlags: 0x04));

    static IEnumerable<byte[]> VorbisPages(int rate, long samples, uint serial, byte lastFlags)
    {
        // The identification packet is 30 bytes: type 1 and "vorbis", a zero version, one channel
        // at 11, the rate at 12, block sizes at 28 and the framing bit at 29. The bitrate fields
        // stay zero.
        var ident = new byte[30];
        ident[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(ident, 1);
        ident[11] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(ident.AsSpan(12), rate);
        ident[28] = 0xB8;
        ident[29] = 1;
        yield return Page(0x02, 0, serial, 0, ident);
        yield return Page(0, 0, serial, 1, Encoding.ASCII.GetBytes("\x03vorbis comment and setup filler"));
        // Granules climb in thirds: 11025, then 22050, then 33075 for the test length. Only the
        // last page gives the true length, so a stream cut before it must not be read as a shorter
        // clip.
        yield return Page(0, samples / 3, serial, 2, new byte[300]);
        yield return Page(0, -1, serial, 3, new byte[255 * 3]); // a page no packet finishes on
        yield return Page(0, samples * 2 / 3, serial, 4, new byte[120]);
        yield return Page(lastFlags, samples, serial, 5, new byte[90]);
    }

    /// <summary>
    /// Builds one Ogg page holding a single packet or a piece of one. With a granule of -1 the
    /// packet's length must be a multiple of 255, as the remainder gets no lacing value. The lacing
    /// count must fit in one byte.
    /// </summary>
    static byte[] Page(byte flags, long granule, uint serial, uint sequence, byte[] packet)
    {
        var lacing = new List<byte>();
        int left = packet.Length;
        // Lacing splits the length into 255s and a remainder: 300 becomes 255, 45. A finished
        // packet of exactly 255 bytes still needs a closing 0, since a value below 255 marks the
        // end.
        while (left >= 255) { lacing.Add(255); left -= 255; }
        if (granule != -1)
            lacing.Add((byte)left); // packet ends here
        var page = new byte[27 + lacing.Count + packet.Length];
        Encoding.ASCII.GetBytes("OggS").CopyTo(page, 0);
        page[5] = flags;
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), serial);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(18), sequence);
        page[26] = (byte)lacing.Count;
        lacing.ToArray().CopyTo(page, 27);
        packet.CopyTo(page, 27 + lacing.Count);
        // Runs last, because the checksum covers the whole page with its own four bytes still
        // zero. A field written after it would make the page invalid.
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), ReferenceCrc(page));
        return page;
    }

    // Bit-at-a-time form of Ogg's CRC-32 (polynomial 0x04C11DB7, MSB first, no reflection or xor).
    static uint ReferenceCrc(byte[] data)
    {
        uint crc = 0;
        foreach (byte b in data)
            for (int bit = 7; bit >= 0; bit--)
            {
                // Combines the bit leaving the register with the next data bit. For the single
                // byte 0x01, seven zero bits leave the CRC at 0 and the last one makes it
                // 0x04C11DB7.
                bool top = ((crc >> 31) ^ (uint)((b >> bit) & 1)) != 0;
                crc = top ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
            }
        return crc;
    }

    static byte[] Join(IEnumerable<byte[]> pages) => pages.SelectMany(p => p).ToArray();

    static byte[] Flip(byte[] bytes, int index)
    {
        // Changes one bit in place and returns the same array, so the caller must own the bytes.
        bytes[index] ^= 0x20;
        return bytes;
    }

    // --- helpers ---------------------------------------------------------------------------------

    sealed record Line(string Clip, string Text, string Say);

    static Language Find(string code) => Languages.Single(l => l.Code == code);

    /// <summary>
    /// The clip name carries its subfolder, as in "Game/00_bear", so it serves both as table key
    /// and as relative path.
    /// </summary>
    static string ClipPath(Language language, string clip) =>
        Path.Combine(RepoRoot, "assets", "audio", language.Folder, clip + ".ogg");

    /// <summary>
    /// GetFiles promises no order, so names are sorted by ordinal value to give the same list on
    /// each machine.
    /// </summary>
    static List<string> ClipNames(string folder) =>
        Directory.GetFiles(folder, "*.ogg").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// A run of neighbouring vowels counts as one syllable: "oiseau" splits into "oi" and "eau",
    /// giving 2. The text is lowered first because the vowel sets hold only small letters.
    /// </summary>
    static int Syllables(Language language, Line line) => language.Vowels == null
        ? Regex.Count(line.Say, @"[a-zü]+[1-5]")
        : Regex.Count(line.Text.ToLowerInvariant(), $"[{language.Vowels}]+");

    static List<Line> ReadTable(string code)
    {
        string path = Path.Combine(RepoRoot, "tools", "voices", code + ".tsv");
        // Blank lines and # comments are dropped first, so rows[0] is the header wherever it
        // stands in the file.
        var rows = File.ReadAllLines(path, Encoding.UTF8).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        var header = rows[0].Split('\t');
        // Columns are found by name and may come in any order. The say column is optional: when it
        // is absent or its cell is blank, the text itself is taken as the spoken form.
        int clip = Array.IndexOf(header, "clip"), text = Array.IndexOf(header, "text"), say = Array.IndexOf(header, "say");
        return rows.Skip(1).Select(r => r.Split('\t')).Select(c => new Line(c[clip], c[text],
            say >= 0 && c[say].Trim().Length > 0 ? c[say] : c[text])).ToList();
    }

    sealed record ReportRow(double Seconds, int Syllables, double Lufs, string Sha256);

    static Dictionary<(string Code, string Clip), ReportRow> ReadReport()
    {
        var rows = File.ReadAllLines(Path.Combine(RepoRoot, "tools", "voices", "report.tsv"), Encoding.UTF8)
            .Where(l => l.Length > 0 && !l.StartsWith('#')).Select(l => l.Split('\t')).ToList();
        int Column(string name) => Array.IndexOf(rows[0], name);
        int code = Column("code"), clip = Column("clip"), seconds = Column("seconds"), syllables = Column("syllables"),
            lufs = Column("lufs"), sha = Column("sha256");
        // Keeps the decimal point readable on machines whose culture writes a comma.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // ToDictionary throws if a code and clip pair occurs twice, so a duplicated report row
        // fails the test.
        return rows.Skip(1).ToDictionary(c => (c[code], c[clip]), c => new ReportRow(double.Parse(c[seconds], inv),
            int.Parse(c[syllables], inv), double.Parse(c[lufs], inv), c[sha]));
    }

    // The title comment from the Vorbis comment header (the stream's second packet).
    static string ReadTitle(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        var packet = new List<byte>();
        int packets = 0, at = 0;
        // Walks the pages until two packets are complete, keeping only the bytes of the second.
        // The packet count carries over between pages, so a comment header spread over several
        // pages is joined. Serials are not checked, so the file must hold a single stream.
        while (at + 27 <= data.Length && packets < 2)
        {
            int count = data[at + 26], body = at + 27 + count;
            for (int i = 0; i < count && packets < 2; i++)
            {
                int size = data[at + 27 + i];
                if (packets == 1)
                    packet.AddRange(data.AsSpan(body, size).ToArray());
                body += size;
                // A segment shorter than 255 bytes closes the packet; one of exactly 255 means
                // more follows, possibly on the next page.
                if (size < 255)
                    packets++;
            }
            // Sums the segment table afresh because the inner loop may stop early, leaving body
            // short of the page's end.
            at = at + 27 + count + Enumerable.Range(0, count).Sum(i => data[at + 27 + i]);
        }
        var comment = packet.ToArray().AsSpan();
        if (comment.Length < 7 || comment[0] != 3)
            return null;
        // Skips 7 bytes of type and "vorbis", the 4-byte vendor length and the vendor text: a
        // 10-byte vendor puts the entry count at 21.
        int pos = 7 + 4 + BinaryPrimitives.ReadInt32LittleEndian(comment[7..]);
        int entries = BinaryPrimitives.ReadInt32LittleEndian(comment[pos..]);
        pos += 4;
        for (int i = 0; i < entries; i++)
        {
            // Each entry is a 4-byte length followed by that many bytes of UTF-8, so the length
            // counts bytes, not characters.
            int length = BinaryPrimitives.ReadInt32LittleEndian(comment[pos..]);
            string entry = Encoding.UTF8.GetString(comment.Slice(pos + 4, length));
            pos += 4 + length;
            if (entry.StartsWith("title=", StringComparison.OrdinalIgnoreCase))
                return entry["title=".Length..];
        }
        return null;
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding both assets and src, so the
    /// tests do not depend on the working directory. Lazy runs the search once and shares the
    /// result.
    /// </summary>
    static readonly Lazy<string> Root = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "assets")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
                return dir.FullName;
        throw new DirectoryNotFoundException("no folder with assets/ and src/ above " + AppContext.BaseDirectory);
    });

    static string RepoRoot => Root.Value;
}
