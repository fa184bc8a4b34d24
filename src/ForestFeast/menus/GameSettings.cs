using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using ForestFeast.App;
using ForestFeast.Engine;

namespace ForestFeast.Menus;

/// <summary>Settings kept in settings.json beside the preferences: the parents' choices. Every key is one row of
/// <see cref="Keys"/> (name, type, default, range or allowed values), the one place that knows them. Two files are
/// read once per run, in order: the defaults for every user of the machine (a school's or a family's, in the folder
/// the platform names), then the user's own; a key takes the last good value found, else its built-in default. A
/// value of the wrong type falls back to what the key had before that file (the lock to on) and a number outside its
/// range is clamped, each with a log line; only a regular file of at most 64 KB is read; a page address that is not http or https is refused. <see cref="Set"/> changes a
/// key for the rest of the run and writes it into the user's file, keeping every other key of that file.</summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string MoreGamesKey = "moreGamesUrl";
    public const string PrivacyKey = "privacyUrl";
    public const string KioskKey = "kiosk";
    /// <summary>The switch highlight moves over the foods by itself.</summary>
    public const string ScanningKey = "scanning";
    public const string ScanSecondsKey = "scanSeconds";
    /// <summary>Resting the pointer picks and feeds.</summary>
    public const string DwellKey = "dwell";
    public const string DwellSecondsKey = "dwellSeconds";
    /// <summary>Loudness of the guide's voice, the music, and every other sound, 0 to 100 %.</summary>
    public const string VoiceVolumeKey = "voiceVolume", MusicVolumeKey = "musicVolume", EffectsVolumeKey = "effectsVolume";
    /// <summary>The spoken lines written at the bottom of the screen.</summary>
    public const string CaptionsKey = "captions";
    /// <summary>Help for a child who is stuck: the question again, then the right food wiggles.</summary>
    public const string HelpKey = "help";
    /// <summary>Minutes of play after which the guide says goodbye; 0 is off.</summary>
    public const string PlayTimeKey = "playTimeMinutes";
    public const string FullScreenKey = "fullScreen";
    /// <summary>The language a user starts in before choosing one (instead of the system's); the chosen one is the
    /// "CurrentLanguage" preference.</summary>
    public const string LanguageKey = "language";
    public const string DefaultMoreGamesUrl = "https://forest-feast.example/more-games";
    public const string DefaultPrivacyUrl = "https://forest-feast.example/privacy";
    /// <summary>A settings file larger than this is not a settings file.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public static readonly double[] PlayTimeChoices = { 0, 10, 15, 20, 30, 45, 60 };

    public enum Kind { Flag, Number, WebAddress, Choice, Language }

    /// <summary>One key of the file: its name, type, default and (for numbers) its range, or (for a choice) the
    /// numbers it may take, and the value it takes when a file gives it a value of the wrong type (when null, what it
    /// had before that file).</summary>
    public sealed record Setting(string Name, Kind Type, object Default, double Min = double.NegativeInfinity, double Max = double.PositiveInfinity,
        double[] Allowed = null, object OnWrongType = null);

    public static readonly IReadOnlyList<Setting> Keys = new[]
    {
        new Setting(MoreGamesKey, Kind.WebAddress, DefaultMoreGamesUrl),
        new Setting(PrivacyKey, Kind.WebAddress, DefaultPrivacyUrl),
        // A lock written wrongly ("yes", 1) was meant to lock: it fails closed.
        new Setting(KioskKey, Kind.Flag, false, OnWrongType: true),
        new Setting(ScanningKey, Kind.Flag, true),
        new Setting(ScanSecondsKey, Kind.Number, 2.0, 1, 5),
        new Setting(DwellKey, Kind.Flag, false),
        new Setting(DwellSecondsKey, Kind.Number, 1.5, 0.5, 3),
        new Setting(VoiceVolumeKey, Kind.Number, 100.0, 0, 100),
        new Setting(MusicVolumeKey, Kind.Number, 100.0, 0, 100),
        new Setting(EffectsVolumeKey, Kind.Number, 100.0, 0, 100),
        new Setting(CaptionsKey, Kind.Flag, false),
        new Setting(HelpKey, Kind.Flag, true),
        new Setting(PlayTimeKey, Kind.Choice, 0.0, Allowed: PlayTimeChoices),
        new Setting(FullScreenKey, Kind.Flag, false),
        new Setting(LanguageKey, Kind.Language, ""),
    };

    private static readonly ConditionalWeakTable<Runtime, GameSettings> Loaded = new();

    private readonly Runtime _rt;
    private readonly Dictionary<string, object> _values = Keys.ToDictionary(k => k.Name, k => k.Default);

    private GameSettings(Runtime rt) { _rt = rt; }

    /// <summary>After <see cref="Set"/> changed a key: its name.</summary>
    public event Action<string> Changed;

    public string MoreGamesUrl => Text(MoreGamesKey);
    public string PrivacyUrl => Text(PrivacyKey);
    /// <summary>The lock as the files set it.</summary>
    public bool KioskSetting => Flag(KioskKey);
    /// <summary>The lock is on when the files or the command line (--kiosk) turn it on.</summary>
    public bool Kiosk => KioskSetting || GameApp.Current.Kiosk;
    public bool Scanning => Flag(ScanningKey);
    public float ScanSeconds => (float)Number(ScanSecondsKey);
    public bool Dwell => Flag(DwellKey);
    public float DwellSeconds => (float)Number(DwellSecondsKey);
    public bool Captions => Flag(CaptionsKey);
    public bool Help => Flag(HelpKey);
    public int PlayTimeMinutes => (int)Number(PlayTimeKey);
    public bool FullScreen => Flag(FullScreenKey);
    /// <summary>The language name the files give for a first start, or empty.</summary>
    public string Language => Text(LanguageKey);

    public bool Flag(string key) => (bool)_values[key];
    public double Number(string key) => (double)_values[key];
    public string Text(string key) => (string)_values[key];

    public static Setting Key(string name) => Keys.FirstOrDefault(k => k.Name == name);

    /// <summary>The settings of this run, read from the defaults folder and the preference folder on first use.</summary>
    public static GameSettings For(Runtime rt) => Loaded.GetValue(rt, Load);

    public static string PathFor(Runtime rt) => rt.Prefs.Folder == null ? null : Path.Combine(rt.Prefs.Folder, FileName);

    /// <summary>The defaults file for every user of this machine, or null when the system names no such folder.</summary>
    public static string DefaultsPathFor(Runtime rt) =>
        rt.Device.Platform.SystemDefaultsFolder is { Length: > 0 } folder ? Path.Combine(folder, FileName) : null;

    private static GameSettings Load(Runtime rt)
    {
        var s = new GameSettings(rt);
        s.Apply(DefaultsPathFor(rt), "defaults");
        s.Apply(PathFor(rt), "settings");
        return s;
    }

    /// <summary>Reads one file over the values so far: all of the reading is here. An unreadable file changes nothing.</summary>
    private void Apply(string path, string what)
    {
        string defaults = what == "defaults" ? "the built-in defaults" : "the defaults";
        // Only a regular file within the size limit is read; a device, a pipe or a huge file is left as it is.
        var outcome = SmallFile.Read(path, MaxFileBytes, out var bytes, out var problem);
        if (outcome == SmallFile.Outcome.Missing) return;
        if (outcome != SmallFile.Outcome.Read)
        {
            _rt.Log.Info($"{what} file {path} {problem}; using {defaults}");
            return;
        }
        var before = new Dictionary<string, object>(_values);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var key in Keys)
                if (doc.RootElement.TryGetProperty(key.Name, out var v)) _values[key.Name] = Value(key, v, before[key.Name], what);
        }
        catch (JsonException e)
        {
            _rt.Log.Info($"{what} file {path} is unreadable ({e.GetType().Name}); using {defaults}");
            foreach (var (k, v) in before) _values[k] = v;
        }
    }

    /// <summary>The value a key takes from a file's <paramref name="v"/>; <paramref name="fallback"/> when it is no good.</summary>
    private object Value(Setting key, JsonElement v, object fallback, string what)
    {
        string Shown(object o) => o switch { bool b => b ? "true" : "false", double d => d.ToString(CultureInfo.InvariantCulture), _ => $"\"{o}\"" };
        switch (key.Type)
        {
            case Kind.Flag:
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
                if (key.OnWrongType is bool locked && locked)
                {
                    _rt.Log.Info($"{what}: {key.Name} is not true or false; the lock is on (write true or false to choose)");
                    return true;
                }
                _rt.Log.Info($"{what}: {key.Name} is not true or false; using {Shown(key.OnWrongType ?? fallback)}");
                return key.OnWrongType ?? fallback;
            case Kind.Number or Kind.Choice:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var n) && double.IsFinite(n))
                {
                    if (Normalise(key, n) is double good)
                    {
                        if (good != n) _rt.Log.Info(FormattableString.Invariant($"{what}: {key.Name} {n} is outside {key.Min} to {key.Max}; using {good}"));
                        return good;
                    }
                    _rt.Log.Info(FormattableString.Invariant($"{what}: {key.Name} {n} is not one of {string.Join(", ", key.Allowed)}; using {Shown(fallback)}"));
                    return fallback;
                }
                _rt.Log.Info($"{what}: {key.Name} is not a number; using {Shown(fallback)}");
                return fallback;
            case Kind.Language:
                if (v.ValueKind == JsonValueKind.String && Normalise(key, v.GetString()) is string name) return name;
                _rt.Log.Info($"{what}: {key.Name} is not the name of one of the game's languages; using {Shown(fallback)}");
                return fallback;
            default:
                var url = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                if (url != null && Device.IsWebAddress(url)) return url;
                _rt.Log.Info($"{what}: {key.Name} is not an http or https address; using {Shown(fallback)}");
                return fallback;
        }
    }

    /// <summary>The value as the key keeps it: a number clamped to its range, a choice only if allowed, a language by
    /// its name in the language table (any case); null when it cannot be that key's value.</summary>
    public static object Normalise(Setting key, object value) => (key.Type, value) switch
    {
        (Kind.Flag, bool b) => b,
        (Kind.Number, double n) when double.IsFinite(n) => Math.Clamp(n, key.Min, key.Max),
        (Kind.Choice, double n) when key.Allowed.Contains(n) => n,
        (Kind.Language, string s) => s.Length == 0 ? "" : UI.Menu.Language.Languages.All.FirstOrDefault(r => string.Equals(r.Name, s.Trim(), StringComparison.OrdinalIgnoreCase))?.Name,
        (Kind.WebAddress, string s) when Device.IsWebAddress(s) => s,
        _ => null,
    };

    /// <summary>Changes a key for the rest of the run and writes it into the user's settings file (the file's other
    /// keys, unknown ones included, stay as they are). False, changing nothing, when the value is not one the key can
    /// take. A file that cannot be written is said once in the log; the change still holds for this run.</summary>
    public bool Set(string name, object value)
    {
        var key = Key(name) ?? throw new ArgumentException($"no setting named {name}", nameof(name));
        if (value is int i) value = (double)i;
        if (Normalise(key, value) is not { } good) return false;
        _values[name] = good;
        SettingsFile.Write(_rt, PathFor(_rt), name, good);
        Changed?.Invoke(name);
        return true;
    }
}
