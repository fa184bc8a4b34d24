namespace ForestFeast.Engine;

/// <summary>Reads the small files the game keeps or is handed (preferences, settings, scripted input) without trusting
/// them: only a regular file, also behind a link (never a device such as /dev/zero, a pipe that would hold up the
/// start, or a folder), and only one no larger than a limit, checked before anything is read. A UTF-8 byte-order mark
/// is dropped, as editors on some systems write one.</summary>
public static class SmallFile
{
    public enum Outcome { Read, Missing, NotAFile, TooLarge, Unreadable }

    private static readonly byte[] ByteOrderMark = { 0xEF, 0xBB, 0xBF };

    /// <summary>The file's bytes when <see cref="Outcome.Read"/>; otherwise <paramref name="problem"/> says what is
    /// wrong in a few words ("is not a regular file", "is larger than 64 KB", the system's message).</summary>
    public static Outcome Read(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = null;
        problem = null;
        try
        {
            if (path == null || (!File.Exists(path) && !Directory.Exists(path))) return Outcome.Missing;
            if (!Platform.Current.IsRegularFile(path))
            {
                problem = "is not a regular file";
                return Outcome.NotAFile;
            }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (fs.Length > maxBytes)
            {
                problem = $"is larger than {maxBytes / 1024} KB";
                return Outcome.TooLarge;
            }
            // No more than the limit, even if the file grows while it is read.
            var buffer = new byte[(int)fs.Length + 1];
            int n = 0;
            for (int got; n < buffer.Length && (got = fs.Read(buffer, n, buffer.Length - n)) > 0;) n += got;
            if (n > maxBytes)
            {
                problem = $"is larger than {maxBytes / 1024} KB";
                return Outcome.TooLarge;
            }
            int skip = n >= 3 && buffer.AsSpan(0, 3).SequenceEqual(ByteOrderMark) ? 3 : 0;
            bytes = buffer[skip..n];
            return Outcome.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
            return Outcome.Unreadable;
        }
    }
}
