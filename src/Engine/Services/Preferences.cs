using System.Text.Json;

namespace ForestFeast.Engine;

/// <summary>Integers by key, kept as a JSON file. Written atomically (a temporary file, then a rename) so a crash
/// mid-write leaves the old or the new file, never a broken one. A changed store is flushed at the end of the
/// frame at the latest. An unreadable file is logged once, read as empty and replaced whole by the next flush.</summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Runtime _rt;
    private bool _dirty;
    private bool _writeFailed;

    public string Folder { get; }
    public string FilePath => Folder == null ? null : Path.Combine(Folder, "prefs.json");
    public bool IsDirty => _dirty;

    internal Preferences(Runtime rt, string folder)
    {
        _rt = rt;
        Folder = folder;
        Load();
    }

    /// <summary>The settings folder of this system (see <see cref="Platform.SettingsFolder"/>); null when there is none.</summary>
    public static string DefaultFolder() => Platform.Current.SettingsFolder;

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
                    _values[p.Name] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            _rt.Log.Once("prefs-corrupt", $"preferences file {FilePath} is unreadable ({e.GetType().Name}); starting with empty preferences");
            _dirty = true;
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out int v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        _dirty = true;
        _rt.Trace.Write("pref", key, ("value", value));
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
        _rt.Trace.Write("pref", key);
    }

    public void Flush()
    {
        if (!_dirty) return;
        if (FilePath == null)
        {
            _dirty = false;
            if (!_writeFailed)
                _rt.Log.Info("cannot write preferences (this system names no usable home or settings folder); settings will not be kept");
            _writeFailed = true;
            return;
        }
        _dirty = false;
        try
        {
            Directory.CreateDirectory(Folder);
            var tmp = FilePath + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    foreach (var (k, v) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
                    w.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailed)
                _rt.Log.Info($"cannot write preferences to {Folder} ({e.Message}); settings will not be kept");
            _writeFailed = true;
        }
    }
}
