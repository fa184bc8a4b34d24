using System.Text.Json;

namespace ForestFeast.Engine;

/// <summary>Integers by key, kept as a JSON file, written atomically and durably through <see cref="AtomicFile"/>. A
/// changed store is flushed at the end of the frame at the latest; a write that fails keeps the changes, is tried again
/// a little later and at quit, and is reported once. Only a regular file of at most 64 KB is read (<see cref="SmallFile"/>);
/// a file that cannot be used is reported once, the game starts with empty preferences, and the file is kept aside
/// (renamed) before a fresh one is written.</summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";
    public const int MaxFileBytes = 64 * 1024;
    /// <summary>After a failed write, the end-of-frame flush waits this long before it tries again.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(2);

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _setInRun = new(StringComparer.Ordinal);
    private readonly Runtime _rt;
    private bool _dirty;
    private bool _writeFailed;
    private bool _keepAside;
    private long _retryAt;

    public string Folder { get; }
    public string FilePath => Folder == null ? null : Path.Combine(Folder, FileName);
    public bool IsDirty => _dirty;

    /// <summary>The keys the game reads and writes; a write keeps only these and those set in this run, so keys nobody
    /// uses do not pile up in the file. Null keeps every key.</summary>
    public IReadOnlyCollection<string> KeptKeys { get; set; }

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
        if (FilePath == null) return;
        AtomicFile.SweepTemporaries(FilePath);
        var outcome = SmallFile.Read(FilePath, MaxFileBytes, out var bytes, out var problem);
        if (outcome == SmallFile.Outcome.Missing) return;
        if (outcome == SmallFile.Outcome.Read)
        {
            try
            {
                using var doc = JsonDocument.Parse(bytes);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
                        _values[p.Name] = v;
                return;
            }
            catch (JsonException e) { problem = $"is unreadable ({e.GetType().Name})"; }
        }
        _values.Clear();
        _rt.Log.Once("prefs-corrupt", $"preferences file {FilePath} {problem}; starting with empty preferences (the file is kept aside at the next save)");
        _keepAside = true;
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out int v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        _setInRun.Add(key);
        _dirty = true;
        _rt.Trace.Write("pref", key, ("value", value));
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
        _rt.Trace.Write("pref", key);
    }

    /// <summary>Writes the changes, if any; after a failed write only once <see cref="RetryAfter"/> has passed.</summary>
    public void Flush() => Write(force: false);

    /// <summary>The last chance at quit: tries even right after a failure.</summary>
    internal void FlushAtQuit() => Write(force: true);

    private void Write(bool force)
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
        if (!force && Environment.TickCount64 < _retryAt) return;
        try
        {
            Directory.CreateDirectory(Folder);
            if (_keepAside) KeepAside();
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in _values.Where(kv => Kept(kv.Key)).OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
                w.WriteEndObject();
            }
            AtomicFile.Write(FilePath, ms.ToArray());
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _retryAt = Environment.TickCount64 + (long)RetryAfter.TotalMilliseconds;
            if (!_writeFailed)
                _rt.Log.Info($"cannot write preferences to {Folder} ({e.Message}); settings will not be kept unless a later try succeeds");
            _writeFailed = true;
        }
    }

    private bool Kept(string key) => KeptKeys == null || KeptKeys.Contains(key) || _setInRun.Contains(key);

    /// <summary>Moves a preferences file that could not be used out of the way (<see cref="AtomicFile.KeepAside"/>).</summary>
    private void KeepAside()
    {
        _keepAside = false;
        if (AtomicFile.KeepAside(FilePath) is { } aside) _rt.Log.Info($"the unreadable preferences file is kept as {aside}");
    }
}
