namespace ForestFeast.Engine;

/// <summary>The one way the game writes a file it keeps (preferences, settings, what the child practised), atomically
/// and durably: the bytes go to a temporary file of its own in the same folder (made new, so never written through a
/// link or file that is already there), are synced, the temporary file is renamed over the old one and the folder is
/// synced. A crash mid-write leaves the old file or the new one, never a broken one.</summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    /// <summary>A temporary file older than this was left by a write that never finished.</summary>
    public static readonly TimeSpan StaleTemporary = TimeSpan.FromMinutes(1);

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>, making its folder if needed.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public static void Write(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string tmp = Path.Combine(folder, $"{Path.GetFileName(full)}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
            tmp = null;
            Platform.Current.SyncFolder(folder);
        }
        finally
        {
            if (tmp != null)
                try { File.Delete(tmp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Removes temporary files of writes to <paramref name="path"/> that were cut off (a killed process); a
    /// fresh one may be another copy of the game writing at this moment and is left alone.</summary>
    public static void SweepTemporaries(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(folder)) return;
            foreach (var f in Directory.GetFiles(folder, Path.GetFileName(path) + ".*" + TempSuffix))
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(f) > StaleTemporary) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Moves a file that could not be used out of the way, under a name of its own beside it
    /// ("NAME.unreadable-STAMP"), so nothing a person may want back is overwritten. A link is moved as a link; what
    /// it points to is left alone. The name it now has, or null when nothing was there.</summary>
    public static string KeepAside(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).LinkTarget == null) return null;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        for (int i = 2; File.Exists(aside) || Directory.Exists(aside); i++) aside = $"{path}.unreadable-{stamp}-{i}";
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }
}
