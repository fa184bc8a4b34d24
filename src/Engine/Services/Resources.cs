/*
 * Loads clips, materials and text from folders below Root, on demand. Clips go through two caches:
 * a folder request fills an array from the same per-file cache that single clip requests use, so
 * both routes hand out the same AudioClip object. Materials have a cache of their own, while text
 * is read from disk on each call. Only UnloadUnusedAssets takes entries out again, and it leaves
 * materials alone.
 */
using System.Text.Json;

namespace ForestFeast.Engine;

/// <summary>Assets by resource path: audio clip folders under assets/audio, materials under assets/materials,
/// text resources under assets/text. Missing or broken assets come back empty, never as an exception.</summary>
public sealed class Resources
{
    private readonly Runtime _rt;
    /// <summary>
    /// Holds an empty array for a folder that is missing or has no usable clips; callers get the
    /// cached array itself, so changing it changes later results.
    /// </summary>
    private readonly Dictionary<string, AudioClip[]> _clipFolders = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the full file path, not the resource path; failed loads are not entered, so a later
    /// call tries the file again.
    /// </summary>
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    /// <summary>
    /// A null value records a material that failed to load.
    /// </summary>
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    internal Resources(Runtime rt) { _rt = rt; }

    public string Root => AssetRoot.Folder;

    /// <summary>Every clip under the folder, in ascending order of clip name.</summary>
    public AudioClip[] LoadAllClips(string path)
    {
        if (_clipFolders.TryGetValue(path, out var cached)) return cached;
        var dir = Path.Combine(Root, "audio", path);
        var list = new List<AudioClip>();
        if (Directory.Exists(dir))
        {
            foreach (var f in Directory.GetFiles(dir, "*.ogg").OrderBy(f => Path.GetFileNameWithoutExtension(f), StringComparer.Ordinal))
            {
                var c = LoadClipFile(f);
                if (c != null) list.Add(c);
            }
        }
        var arr = list.ToArray();
        _clipFolders[path] = arr;
        return arr;
    }

    /// <summary>One clip by its path under assets/audio, without the extension ("sfx/click").</summary>
    public AudioClip LoadClip(string path) => LoadClipFile(Path.Combine(Root, "audio", path + ".ogg"));

    private AudioClip LoadClipFile(string file)
    {
        if (_clips.TryGetValue(file, out var c)) return c;
        if (!File.Exists(file)) { _rt.Log.Once("clip:" + file, $"missing sound {file}"); return null; }
        if (!Audio.OggVorbisInfo.TryReadLength(file, out double seconds) || seconds <= 0)
        {
            _rt.Log.Once("clip:" + file, $"unreadable sound {file}");
            return null;
        }
        c = new AudioClip(Path.GetFileNameWithoutExtension(file), file, (float)seconds);
        _clips[file] = c;
        return c;
    }

    /// <summary>Forgets loaded clip folders that no audio source plays; the backend frees their sound data.</summary>
    public void UnloadUnusedAssets()
    {
        // A clip counts as used while a source refers to it, whether or not it is sounding.
        var used = new HashSet<AudioClip>();
        foreach (var s in _rt.AllComponents<AudioSource>()) if (s.Clip != null) used.Add(s.Clip);
        // One used clip keeps its whole folder: with three clips and one in use, all three stay.
        // Empty arrays are dropped too, so the next request looks at the disk again.
        foreach (var key in _clipFolders.Keys.ToList())
            if (!_clipFolders[key].Any(used.Contains)) _clipFolders.Remove(key);
        // Must follow the folder pass, since a clip still listed in a cached folder is kept here.
        foreach (var key in _clips.Keys.ToList())
            if (!used.Contains(_clips[key]) && !_clipFolders.Values.Any(a => a.Contains(_clips[key])))
            {
                _rt.Audio.Output?.Release(_clips[key]);
                _clips.Remove(key);
            }
    }

    /// <summary>A material by resource path ("MaterialsFood/meat"); null when missing or broken.</summary>
    public Material LoadMaterial(string path)
    {
        if (_materials.TryGetValue(path, out var m)) return m;
        var file = Path.Combine(Root, "materials", path + ".json");
        m = null;
        try
        {
            if (File.Exists(file))
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                var r = doc.RootElement;
                var tex = r.TryGetProperty("texture", out var t) ? t.GetString() : null;
                var tint = r.TryGetProperty("tint", out var ti) ? Rgba.Parse(ti.GetString()) : Rgba.White;
                float min = 0.2f, max = 0.3f;
                // A size of [0.5, 0.8] replaces both defaults; an array with one entry, or a value
                // that is no array, leaves 0.2 and 0.3.
                if (r.TryGetProperty("size", out var s) && s.ValueKind == JsonValueKind.Array && s.GetArrayLength() >= 2)
                { min = s[0].GetSingle(); max = s[1].GetSingle(); }
                m = new Material { Name = Path.GetFileName(path), Texture = tex, Tint = tint, MinSize = min, MaxSize = max };
            }
            else _rt.Log.Once("mat:" + path, $"missing material {path}");
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            _rt.Log.Once("mat:" + path, $"unreadable material {path}");
            m = null;
        }
        // Failures are stored as well, so a missing or broken file is not tried again.
        _materials[path] = m;
        return m;
    }

    /// <summary>A text resource by name ("LocalizationTxt" reads assets/text/LocalizationTxt.xml); null when missing.</summary>
    public string LoadText(string name)
    {
        // The first existing file wins, so .xml hides a .txt of the same name; the empty ending
        // comes last and lets a name carry its own extension.
        foreach (var ext in new[] { ".xml", ".txt", ".json", "" })
        {
            var file = Path.Combine(Root, "text", name + ext);
            try { if (File.Exists(file)) return File.ReadAllText(file); }
            catch (IOException) { return null; }
        }
        return null;
    }
}
