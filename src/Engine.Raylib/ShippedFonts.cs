namespace ForestFeast.Engine.RaylibBackend;

/// <summary>The text fonts that travel with the game: assets/fonts/fonts.tsv names them in the order they are tried
/// (first column; a header line "file…" and lines starting with # are skipped).</summary>
public static class ShippedFonts
{
    public const string Manifest = "fonts.tsv";

    public static string Folder => Path.Combine(AssetRoot.Folder, "fonts");

    /// <summary>The font files the manifest in <paramref name="folder"/> lists, in its order; none when it is missing.</summary>
    public static IReadOnlyList<string> Files(string folder)
    {
        var files = new List<string>();
        string[] lines;
        try { lines = File.ReadAllLines(Path.Combine(folder, Manifest)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return files; }
        foreach (var line in lines)
        {
            if (line.Length == 0 || line.StartsWith('#') || line.StartsWith("file\t", StringComparison.Ordinal)) continue;
            string name = line.Split('\t')[0].Trim();
            if (name.Length > 0 && Path.GetFileName(name) == name) files.Add(Path.Combine(folder, name));
        }
        return files;
    }
}
