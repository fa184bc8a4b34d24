namespace ForestFeast.App;

/// <summary>The files the command line writes (--trace, --dump, --screenshot), checked before the run starts: a run
/// of minutes that cannot keep what it makes should say so at once. A device such as /dev/full passes this check
/// and is caught when the write fails.</summary>
public static class OutputFile
{
    /// <summary>Null when <paramref name="path"/> can be written (standard output as "-" always can), else why not.
    /// With <paramref name="makeFolder"/> a missing folder is made, as for screenshots.</summary>
    public static string Problem(string path, bool makeFolder = false)
    {
        if (path == "-") return null;
        try
        {
            if (Directory.Exists(path)) return "it is a folder";
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            {
                if (!makeFolder) return $"the folder {folder} does not exist";
                Directory.CreateDirectory(folder);
            }
            bool existed = File.Exists(path);
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
