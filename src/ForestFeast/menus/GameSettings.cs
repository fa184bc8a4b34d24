using System.Runtime.CompilerServices;
using System.Text.Json;
using ForestFeast.App;
using ForestFeast.Engine;

namespace ForestFeast.Menus;

/// <summary>Settings kept in settings.json beside the preferences: the two outside web pages behind the parental gate
/// and the parent's lock (kiosk). Read once per run; anything missing or unusable falls back to its default, and a
/// page address that is not http or https is refused.</summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string MoreGamesKey = "moreGamesUrl";
    public const string PrivacyKey = "privacyUrl";
    public const string KioskKey = "kiosk";
    public const string DefaultMoreGamesUrl = "https://forest-feast.example/more-games";
    public const string DefaultPrivacyUrl = "https://forest-feast.example/privacy";
    /// <summary>A settings file larger than this is not a settings file.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static readonly ConditionalWeakTable<Runtime, GameSettings> Loaded = new();

    public string MoreGamesUrl { get; private set; } = DefaultMoreGamesUrl;
    public string PrivacyUrl { get; private set; } = DefaultPrivacyUrl;
    /// <summary>The lock as the file sets it.</summary>
    public bool KioskSetting { get; private set; }
    /// <summary>The lock is on when the file or the command line (--kiosk) turns it on.</summary>
    public bool Kiosk => KioskSetting || GameApp.Current.Kiosk;

    /// <summary>The settings of this run, read from the preference folder on first use.</summary>
    public static GameSettings For(Runtime rt) => Loaded.GetValue(rt, Load);

    public static string PathFor(Runtime rt) => rt.Prefs.Folder == null ? null : Path.Combine(rt.Prefs.Folder, FileName);

    private static GameSettings Load(Runtime rt)
    {
        var s = new GameSettings();
        var path = PathFor(rt);
        if (path == null || !File.Exists(path)) return s;
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) throw new JsonException("file too large");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            var root = doc.RootElement;
            s.MoreGamesUrl = Address(rt, root, MoreGamesKey, DefaultMoreGamesUrl);
            s.PrivacyUrl = Address(rt, root, PrivacyKey, DefaultPrivacyUrl);
            if (root.TryGetProperty(KioskKey, out var k))
            {
                if (k.ValueKind is JsonValueKind.True or JsonValueKind.False) s.KioskSetting = k.GetBoolean();
                else rt.Log.Info($"settings: {KioskKey} in {path} is not true or false; the lock stays off");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            rt.Log.Info($"settings file {path} is unreadable ({e.GetType().Name}); using the defaults");
            return new GameSettings();
        }
        return s;
    }

    private static string Address(Runtime rt, JsonElement root, string key, string fallback)
    {
        if (!root.TryGetProperty(key, out var v)) return fallback;
        var url = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (url != null && Device.IsWebAddress(url)) return url;
        rt.Log.Info($"settings: {key} is not an http or https address; using {fallback}");
        return fallback;
    }
}
