using System.Buffers.Binary;
using SkiaSharp;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>What a TrueType / OpenType font (or the first face of a collection) has glyphs for, asked of Skia's
/// typeface; and a collection turned into a single-face font raylib can load.</summary>
public static class FontFile
{
    private const uint Collection = 0x74746366; // "ttcf"

    /// <summary>The font's character map, answered by Skia's typeface (kept open until disposed); null when the file
    /// is not a font Skia can read.</summary>
    public static TypefaceCoverage ReadCoverage(string path)
    {
        try
        {
            var typeface = File.Exists(path) ? SKTypeface.FromFile(path, 0) : null;
            return typeface == null ? null : new TypefaceCoverage(typeface);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The font's bytes as raylib loads them: a plain font unchanged; a collection rewritten so that its first
    /// face's table directory sits at the start (table offsets in a collection count from the file's start, so they
    /// stay valid). Null when that would overwrite table data. Neither raylib nor Skia writes out one face of a
    /// collection, and raylib reads only a file's first table directory.</summary>
    public static byte[] SingleFace(byte[] file)
    {
        if (file.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(file) != Collection) return file;
        if (BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8)) == 0) return null;
        long face = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12));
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
}
