using System.Globalization;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>The pictures a start's first frame wanted, kept in the art cache beside them so the next start at that
/// window size can decode them while its window opens: one line per picture, its scale, a tab, its path inside the
/// art folder.</summary>
public static class FirstFrameList
{
    /// <summary>A list larger than this is no list of ours.</summary>
    public const int MaxBytes = 64 * 1024;

    public static string Format(IEnumerable<ArtKey> pictures) =>
        string.Concat(pictures.Select(a => FormattableString.Invariant($"{a.PixelsPerUnit:R}\t{a.Path}\n")));

    /// <summary>The pictures of the list at <paramref name="path"/>; none when it is missing, too large, or has a line
    /// that is not a positive scale and a relative path that stays inside the art folder.</summary>
    public static ArtKey[] Read(string path)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists || file.Length > MaxBytes) return Array.Empty<ArtKey>();
            var keys = new List<ArtKey>();
            foreach (var line in File.ReadAllLines(path))
            {
                var f = line.Split('\t');
                if (f.Length != 2 || f[1].Length == 0 || Path.IsPathRooted(f[1]) || f[1].Contains("..", StringComparison.Ordinal)
                    || !float.TryParse(f[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var ppu) || !float.IsFinite(ppu) || ppu <= 0)
                    return Array.Empty<ArtKey>();
                keys.Add(new ArtKey(f[1], ppu));
            }
            return keys.Distinct().ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<ArtKey>(); }
    }
}
