using System.Buffers.Binary;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>Reads what a TrueType / OpenType font (or the first face of a collection) has glyphs for, from its
/// character map, and turns a collection into a single-face font raylib can load.</summary>
public static class FontFile
{
    private const uint Collection = 0x74746366; // "ttcf"
    private const uint CmapTag = 0x636D6170;    // "cmap"

    /// <summary>The code points the font maps to a real glyph; null when the file is not a font we can read.</summary>
    public static CharSet ReadCoverage(string path)
    {
        try
        {
            using var handle = File.OpenHandle(path);
            long length = RandomAccess.GetLength(handle);
            byte[] Read(long offset, int count)
            {
                if (offset < 0 || count < 0 || offset + count > length) throw new InvalidDataException("outside the file");
                var b = new byte[count];
                int got = 0;
                while (got < count)
                {
                    int n = RandomAccess.Read(handle, b.AsSpan(got), offset + got);
                    if (n <= 0) throw new InvalidDataException("short read");
                    got += n;
                }
                return b;
            }
            long face = FaceOffset(Read(0, 16));
            var head = Read(face, 12);
            int tables = BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(4));
            var dir = Read(face + 12, tables * 16);
            for (int i = 0; i < tables; i++)
            {
                var rec = dir.AsSpan(i * 16);
                if (BinaryPrimitives.ReadUInt32BigEndian(rec) != CmapTag) continue;
                uint off = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), len = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
                if (len > 64 << 20) return null;
                return ParseCmap(Read(off, (int)len));
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Where the first face's table directory starts: 0 for a plain font, the first entry for a collection.</summary>
    private static long FaceOffset(ReadOnlySpan<byte> start)
    {
        if (BinaryPrimitives.ReadUInt32BigEndian(start) != Collection) return 0;
        if (BinaryPrimitives.ReadUInt32BigEndian(start[8..]) == 0) throw new InvalidDataException("empty collection");
        return BinaryPrimitives.ReadUInt32BigEndian(start[12..]);
    }

    /// <summary>The union of the Unicode subtables (format 4 and 12) of a character map table.</summary>
    public static CharSet ParseCmap(ReadOnlySpan<byte> cmap)
    {
        var ranges = new List<(int, int)>();
        int count = U16(cmap, 2);
        for (int i = 0; i < count; i++)
        {
            int rec = 4 + i * 8;
            int platform = U16(cmap, rec), encoding = U16(cmap, rec + 2);
            int off = (int)U32(cmap, rec + 4);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || off <= 0 || off + 4 > cmap.Length) continue;
            int format = U16(cmap, off);
            if (format == 4) Format4(cmap, off, ranges);
            else if (format == 12) Format12(cmap, off, ranges);
        }
        return new CharSet(ranges);
    }

    private static void Format4(ReadOnlySpan<byte> t, int off, List<(int, int)> ranges)
    {
        int segX2 = U16(t, off + 6), seg = segX2 / 2;
        int ends = off + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        if (rangeOffsets + segX2 > t.Length) return;
        for (int s = 0; s < seg; s++)
        {
            int end = U16(t, ends + 2 * s), start = U16(t, starts + 2 * s);
            int delta = U16(t, deltas + 2 * s), ro = U16(t, rangeOffsets + 2 * s);
            if (start > end) continue;
            if (end == 0xFFFF) { if (start == 0xFFFF) continue; end = 0xFFFE; }
            if (ro == 0)
            {
                // Glyph = (c + delta) mod 65536; only the one code point that lands on glyph 0 is missing.
                int hole = (0x10000 - delta) & 0xFFFF;
                if (hole >= start && hole <= end) { ranges.Add((start, hole - 1)); ranges.Add((hole + 1, end)); }
                else ranges.Add((start, end));
                continue;
            }
            int runStart = -1;
            for (int c = start; c <= end; c++)
            {
                int at = rangeOffsets + 2 * s + ro + 2 * (c - start);
                int glyph = at + 2 <= t.Length ? U16(t, at) : 0;
                if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) { if (runStart < 0) runStart = c; }
                else if (runStart >= 0) { ranges.Add((runStart, c - 1)); runStart = -1; }
            }
            if (runStart >= 0) ranges.Add((runStart, end));
        }
    }

    private static void Format12(ReadOnlySpan<byte> t, int off, List<(int, int)> ranges)
    {
        if (off + 16 > t.Length) return;
        long groups = U32(t, off + 12);
        for (long g = 0; g < groups; g++)
        {
            long at = off + 16 + g * 12;
            if (at + 12 > t.Length) break;
            long first = U32(t, (int)at), last = U32(t, (int)at + 4), glyph = U32(t, (int)at + 8);
            if (last > 0x10FFFF || first > last) continue;
            if (glyph == 0) first++;
            if (first <= last) ranges.Add(((int)first, (int)last));
        }
    }

    /// <summary>The font's bytes as raylib loads them: a plain font unchanged; a collection rewritten so that its first
    /// face's table directory sits at the start (table offsets in a collection count from the file's start, so they
    /// stay valid). Null when that would overwrite table data.</summary>
    public static byte[] SingleFace(byte[] file)
    {
        if (file.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(file) != Collection) return file;
        long face = FaceOffset(file);
        if (face + 12 > file.Length) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan((int)face + 4));
        int dirLength = 12 + 16 * tables;
        if (face + dirLength > file.Length) return null;
        for (int i = 0; i < tables; i++)
        {
            uint off = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan((int)face + 12 + i * 16 + 8));
            if (off < dirLength) return null;
        }
        var copy = (byte[])file.Clone();
        Array.Copy(file, face, copy, 0, dirLength);
        return copy;
    }

    private static int U16(ReadOnlySpan<byte> b, int at) => at + 2 <= b.Length && at >= 0 ? BinaryPrimitives.ReadUInt16BigEndian(b[at..]) : 0;
    private static uint U32(ReadOnlySpan<byte> b, int at) => at + 4 <= b.Length && at >= 0 ? BinaryPrimitives.ReadUInt32BigEndian(b[at..]) : 0;
}
