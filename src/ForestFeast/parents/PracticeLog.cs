using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using ForestFeast.Engine;

namespace ForestFeast.Parents;

/// <summary>What the child practised, on this computer only: per day and animal, how many times it was fed, how many
/// of those at the first try, and how many were hard (two wrong foods or more before the right one). No name, no
/// network; kept in practice.json in the settings folder (written atomically after each feeding), the last
/// <see cref="DaysKept"/> days only.</summary>
public sealed class PracticeLog
{
    public const string FileName = "practice.json";
    public const int DaysKept = 70;
    /// <summary>Wrong foods before the right one that make a feeding hard.</summary>
    public const int HardFrom = 2;
    private const int MaxFileBytes = 256 * 1024;

    public sealed class Tally
    {
        public int Fed, FirstTry, Hard;

        public void Add(Tally t)
        {
            Fed += t.Fed;
            FirstTry += t.FirstTry;
            Hard += t.Hard;
        }
    }

    private static readonly ConditionalWeakTable<Runtime, PracticeLog> Loaded = new();

    private readonly Runtime _rt;
    private readonly SortedDictionary<DateOnly, Dictionary<string, Tally>> _days = new();

    /// <summary>Today's date as the log sees it (tests and scripted mornings put their own clock here).</summary>
    public Func<DateTime> Clock = () => DateTime.Now;

    private PracticeLog(Runtime rt) { _rt = rt; }

    public static PracticeLog For(Runtime rt) => Loaded.GetValue(rt, Load);

    public string FilePath => _rt.Prefs.Folder == null ? null : Path.Combine(_rt.Prefs.Folder, FileName);
    public DateOnly Today => DateOnly.FromDateTime(Clock());
    public bool IsEmpty => _days.Count == 0;

    /// <summary>One feeding ended with the right food after <paramref name="wrongFoods"/> wrong ones.</summary>
    public void Record(string animal, int wrongFoods)
    {
        var day = Today;
        if (!_days.TryGetValue(day, out var animals)) _days[day] = animals = new Dictionary<string, Tally>(StringComparer.Ordinal);
        if (!animals.TryGetValue(animal, out var t)) animals[animal] = t = new Tally();
        t.Fed++;
        if (wrongFoods == 0) t.FirstTry++;
        if (wrongFoods >= HardFrom) t.Hard++;
        while (_days.Count > DaysKept) _days.Remove(_days.Keys.First());
        Save();
    }

    /// <summary>The animal's tally on one day (zeros when it was not fed).</summary>
    public Tally On(DateOnly day, string animal) =>
        _days.TryGetValue(day, out var a) && a.TryGetValue(animal, out var t) ? t : new Tally();

    /// <summary>All animals fed on one day.</summary>
    public int FedOn(DateOnly day) => _days.TryGetValue(day, out var a) ? a.Values.Sum(t => t.Fed) : 0;

    /// <summary>The animal's tally over the seven days up to <paramref name="last"/>.</summary>
    public Tally Week(string animal, DateOnly last)
    {
        var sum = new Tally();
        for (int i = 0; i < 7; i++) sum.Add(On(last.AddDays(-i), animal));
        return sum;
    }

    /// <summary>Forgets everything, on this computer too.</summary>
    public void Clear()
    {
        _days.Clear();
        var path = FilePath;
        if (path == null) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _rt.Log.Info($"cannot remove {path} ({e.Message})"); }
    }

    private static PracticeLog Load(Runtime rt)
    {
        var log = new PracticeLog(rt);
        var path = log.FilePath;
        // Only a regular file within the size limit is read; anything else is left as it is until the next feeding.
        var outcome = SmallFile.Read(path, MaxFileBytes, out var bytes, out var problem);
        if (outcome == SmallFile.Outcome.Missing) return log;
        if (outcome != SmallFile.Outcome.Read)
        {
            rt.Log.Info($"practice file {path} {problem}; starting afresh");
            return log;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("days", out var days) || days.ValueKind != JsonValueKind.Object) throw new JsonException("no days");
            foreach (var day in days.EnumerateObject())
            {
                if (!DateOnly.TryParseExact(day.Name, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
                    || day.Value.ValueKind != JsonValueKind.Object) continue;
                var animals = new Dictionary<string, Tally>(StringComparer.Ordinal);
                foreach (var a in day.Value.EnumerateObject())
                {
                    if (AnimalTable.Named(a.Name) == null || a.Value.ValueKind != JsonValueKind.Object) continue;
                    animals[a.Name] = new Tally { Fed = Count(a.Value, "fed"), FirstTry = Count(a.Value, "firstTry"), Hard = Count(a.Value, "hard") };
                }
                if (animals.Count > 0) log._days[date] = animals;
            }
            while (log._days.Count > DaysKept) log._days.Remove(log._days.Keys.First());
        }
        catch (JsonException e)
        {
            rt.Log.Info($"practice file {path} is unreadable ({e.GetType().Name}); starting afresh");
            log._days.Clear();
        }
        return log;
    }

    private static int Count(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= 0 ? n : 0;

    private void Save()
    {
        var path = FilePath;
        if (path == null) return;
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
            {
                w.WriteStartObject();
                w.WriteStartObject("days");
                foreach (var (day, animals) in _days)
                {
                    w.WriteStartObject(day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
                    foreach (var (animal, t) in animals.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                    {
                        w.WriteStartObject(animal);
                        w.WriteNumber("fed", t.Fed);
                        w.WriteNumber("firstTry", t.FirstTry);
                        w.WriteNumber("hard", t.Hard);
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            ms.Write(Encoding.UTF8.GetBytes("\n"));
            AtomicFile.Write(path, ms.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _rt.Log.Once("practice-write", $"cannot write {path} ({e.Message}); what was practised is kept until the game ends");
        }
    }
}
