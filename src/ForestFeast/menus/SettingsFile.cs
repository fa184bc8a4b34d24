using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using ForestFeast.Engine;

namespace ForestFeast.Menus;

/// <summary>Writes one key into the user's settings file: the file as it stands is read, that key is set (added at
/// the end when new), and the whole is written back atomically, so the keys the game does not manage (page addresses,
/// keys of other versions, anything a parent added) are kept with their values, bad ones included. A file that is not
/// a JSON object cannot be merged into: it is kept aside under a name of its own and a fresh file started.</summary>
public static class SettingsFile
{
    private const string OnceKey = "settings-write";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, NewLine = "\n" };

    public static void Write(Runtime rt, string path, string key, object value)
    {
        if (path == null)
        {
            rt.Log.Once(OnceKey, "cannot keep settings (this system names no usable home or settings folder); the change holds until the game ends");
            return;
        }
        try
        {
            var root = Read(rt, path);
            root[key] = value switch
            {
                bool b => JsonValue.Create(b),
                double d when d == Math.Floor(d) && Math.Abs(d) < 1e15 => JsonValue.Create((long)d),
                double d => JsonValue.Create(d),
                _ => JsonValue.Create(value?.ToString()),
            };
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(root.ToJsonString(Indented) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            rt.Log.Once(OnceKey, $"cannot write settings to {path} ({e.Message}); the change holds until the game ends");
        }
    }

    /// <summary>The file's object, or a new one (the old file kept aside when it was there but could not be used: not
    /// a regular file, too large, or not a JSON object).</summary>
    private static JsonObject Read(Runtime rt, string path)
    {
        var outcome = SmallFile.Read(path, GameSettings.MaxFileBytes, out var bytes, out var problem);
        if (outcome == SmallFile.Outcome.Missing) return new JsonObject();
        if (outcome == SmallFile.Outcome.Read)
        {
            try
            {
                if (JsonNode.Parse(bytes) is JsonObject o)
                {
                    _ = o.Count; // reads every key now, so a repeated key shows here
                    return o;
                }
                problem = "is not a JSON object";
            }
            catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
            {
                problem = $"is unreadable ({e.GetType().Name})";
            }
        }
        var aside = AtomicFile.KeepAside(path);
        rt.Log.Info($"settings file {path} {problem}; kept as {aside}, a new one started");
        return new JsonObject();
    }
}
