using ForestFeast.Engine;

namespace ForestFeast.Help;

/// <summary>What the guide says in each of its clips, as written: assets/text/captions.tsv (made from the voice
/// tables by tools/voices/make-captions.py), keyed by the clip's place under assets/audio ("LOCALIZED_ENGLISH/Game/13_food2").
/// Read once; a missing or damaged file gives no captions, nothing else.</summary>
public static class CaptionTable
{
    public const string FileName = "captions.tsv";

    private static readonly Lazy<IReadOnlyDictionary<string, string>> Lines = new(Load);

    /// <summary>The text of a clip, or null when it is not one of the guide's lines.</summary>
    public static string TextOf(AudioClip clip)
    {
        if (clip?.FilePath == null) return null;
        return Lines.Value.TryGetValue(KeyOf(clip.FilePath), out var text) ? text : null;
    }

    /// <summary>"FOLDER/clip" of a clip file under the asset folder's audio.</summary>
    public static string KeyOf(string filePath)
    {
        var rel = Path.GetRelativePath(Path.Combine(AssetRoot.Folder, "audio"), filePath);
        return Path.ChangeExtension(rel, null).Replace(Path.DirectorySeparatorChar, '/');
    }

    /// <summary>The table's rows: (folder, clip, text).</summary>
    public static IEnumerable<(string Folder, string Clip, string Text)> Rows(string path)
    {
        bool header = true;
        foreach (var line in File.ReadLines(path))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            if (header) { header = false; continue; }
            var cells = line.Split('\t');
            if (cells.Length == 3) yield return (cells[0], cells[1], cells[2]);
        }
    }

    private static IReadOnlyDictionary<string, string> Load()
    {
        var lines = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            foreach (var (folder, clip, text) in Rows(Path.Combine(AssetRoot.Folder, "text", FileName)))
                lines[folder + "/" + clip] = text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return lines;
    }
}
