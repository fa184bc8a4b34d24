using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using ForestFeast.App;
using ForestFeast.Engine;

namespace ForestFeast.Menus;

/// <summary>Settings kept in settings.json beside the preferences: the parents' choices. Every key is one row of
/// <see cref="Keys"/> (name, type, default, range), the one place that knows them. Read once per run; a key that is
/// missing takes its default, a value of the wrong type falls back to the default (the lock to on) and a number outside its range is
/// clamped, each with a log line; a page address that is not http or https is refused.</summary>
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
    /// <summary>Help for a child who is stuck: the question again, then the right food wiggles.</summary>
    public const string HelpKey = "help";
    /// <summary>The spoken lines written at the bottom of the screen.</summary>
    public const string CaptionsKey = "captions";
    public const string DefaultMoreGamesUrl = "https://forest-feast.example/more-games";
    public const string DefaultPrivacyUrl = "https://forest-feast.example/privacy";
    /// <summary>A settings file larger than this is not a settings file.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public enum Kind { Flag, Number, WebAddress }

    /// <summary>One key of the file: its name, type, default, (for numbers) its range, and the value it takes when the
    /// file gives it a value of the wrong type (the default when null).</summary>
    public sealed record Setting(string Name, Kind Type, object Default, double Min = double.NegativeInfinity, double Max = double.PositiveInfinity,
        object OnWrongType = null);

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
        new Setting(HelpKey, Kind.Flag, true),
        new Setting(CaptionsKey, Kind.Flag, false),
    };

    private static readonly ConditionalWeakTable<Runtime, GameSettings> Loaded = new();

    private readonly Dictionary<string, object> _values = Keys.ToDictionary(k => k.Name, k => k.Default);

    public string MoreGamesUrl => Text(MoreGamesKey);
    public string PrivacyUrl => Text(PrivacyKey);
    /// <summary>The lock as the file sets it.</summary>
    public bool KioskSetting => Flag(KioskKey);
    /// <summary>The lock is on when the file or the command line (--kiosk) turns it on.</summary>
    public bool Kiosk => KioskSetting || GameApp.Current.Kiosk;
    public bool Scanning => Flag(ScanningKey);
    public float ScanSeconds => (float)Number(ScanSecondsKey);
    public bool Dwell => Flag(DwellKey);
    public float DwellSeconds => (float)Number(DwellSecondsKey);
    public bool Help => Flag(HelpKey);
    public bool Captions => Flag(CaptionsKey);

    public bool Flag(string key) => (bool)_values[key];
    public double Number(string key) => (double)_values[key];
    public string Text(string key) => (string)_values[key];

    /// <summary>The settings of this run, read from the preference folder on first use.</summary>
    public static GameSettings For(Runtime rt) => Loaded.GetValue(rt, Load);

    public static string PathFor(Runtime rt) => rt.Prefs.Folder == null ? null : Path.Combine(rt.Prefs.Folder, FileName);

    /// <summary>Reads the file: all of its reading is here.</summary>
    private static GameSettings Load(Runtime rt)
    {
        var s = new GameSettings();
        var path = PathFor(rt);
        // Only a regular file within the size limit is read; a device, a pipe or a huge file is left as it is.
        var outcome = SmallFile.Read(path, MaxFileBytes, out var bytes, out var problem);
        if (outcome == SmallFile.Outcome.Missing) return s;
        if (outcome != SmallFile.Outcome.Read)
        {
            rt.Log.Info($"settings file {path} {problem}; using the defaults");
            return s;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var key in Keys)
                if (doc.RootElement.TryGetProperty(key.Name, out var v)) s._values[key.Name] = Value(rt, key, v);
        }
        catch (JsonException e)
        {
            rt.Log.Info($"settings file {path} is unreadable ({e.GetType().Name}); using the defaults");
            return new GameSettings();
        }
        return s;
    }

    /// <summary>The value a key takes from the file's <paramref name="v"/>.</summary>
    private static object Value(Runtime rt, Setting key, JsonElement v)
    {
        switch (key.Type)
        {
            case Kind.Flag:
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
                var fallback = key.OnWrongType ?? key.Default;
                rt.Log.Info(key.OnWrongType is bool locked && locked
                    ? $"settings: {key.Name} is not true or false; the lock is on (write true or false to choose)"
                    : $"settings: {key.Name} is not true or false; using {((bool)fallback ? "true" : "false")}");
                return fallback;
            case Kind.Number:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var n) && double.IsFinite(n))
                {
                    if (n >= key.Min && n <= key.Max) return n;
                    double clamped = Math.Clamp(n, key.Min, key.Max);
                    rt.Log.Info(FormattableString.Invariant($"settings: {key.Name} {n} is outside {key.Min} to {key.Max}; using {clamped}"));
                    return clamped;
                }
                rt.Log.Info(string.Create(CultureInfo.InvariantCulture, $"settings: {key.Name} is not a number; using {key.Default}"));
                return key.Default;
            default:
                var url = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                if (url != null && Device.IsWebAddress(url)) return url;
                rt.Log.Info($"settings: {key.Name} is not an http or https address; using {key.Default}");
                return key.Default;
        }
    }
}
