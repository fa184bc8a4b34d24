using System.Globalization;
using Food;
using ForestFeast.Engine;
using Xunit;

namespace ForestFeast.Tests.Hardening;

/// <summary>Lengths of the hardening runs: short by default (the test suite), long when the bench scripts set
/// FOREST_FEAST_&lt;NAME&gt;_SECONDS and FOREST_FEAST_&lt;NAME&gt;_SEEDS (bench/soak.sh, bench/fuzz.sh).</summary>
public static class LongRuns
{
    public static double Seconds(string name, double fallback)
    {
        var v = Environment.GetEnvironmentVariable($"FOREST_FEAST_{name}_SECONDS");
        return double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : fallback;
    }

    public static IEnumerable<object[]> Seeds(string name, params int[] fallback)
    {
        var v = Environment.GetEnvironmentVariable($"FOREST_FEAST_{name}_SEEDS");
        var seeds = string.IsNullOrWhiteSpace(v)
            ? fallback
            : v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return seeds.Select(s => new object[] { s });
    }

    /// <summary>Log lines that report a fault caught by the engine (a handler or a sequence that threw).</summary>
    public static bool IsFault(string line) => line.Contains("Exception", StringComparison.Ordinal) || line.Contains(" failed: ", StringComparison.Ordinal);
}

/// <summary>Follows the feeding cycles in a runtime's trace as they happen: each cycle feeds the current animal its
/// right food ("Eat" to that animal, with at most one wrong food before it), then "LetsGetGoing", then the next
/// animal arrives ("ListenForMessage"). Every animal of a pass of twelve is fed once. Anything else is a problem.</summary>
public sealed class CycleWatch
{
    private readonly Runtime _rt;
    private bool _eaten;
    private int _pukes;
    private readonly List<string> _pass = new();

    public int Completed { get; private set; }
    public double LastCompletedAt { get; private set; }
    public List<string> Fed { get; } = new();
    public List<string> Problems { get; } = new();
    public int MaxObjects { get; private set; }
    public int MaxSequences { get; private set; }
    /// <summary>Object count of the first stats line at or after one minute of game time.</summary>
    public int? ObjectsAtOneMinute { get; private set; }

    /// <summary>With <paramref name="midCycle"/> the watch joins a cycle already under way: it judges nothing
    /// before the first "Eat" it sees.</summary>
    public CycleWatch(Runtime rt, bool midCycle = false)
    {
        _rt = rt;
        _joining = midCycle;
        rt.Trace.Written += OnEvent;
    }

    private bool _joining;

    private void Problem(string what) { if (Problems.Count < 20) Problems.Add($"t={_rt.Time.GameTimeExact:F1}: {what}"); }

    private void OnEvent(TraceEvent e)
    {
        if (e.Kind == "timescale" && e["value"] is float v && v != 0 && v != 1) Problem($"time scale set to {v}");
        if (e.Kind == "stats")
        {
            int objects = (int)e["objects"];
            MaxObjects = Math.Max(MaxObjects, objects);
            MaxSequences = Math.Max(MaxSequences, (int)e["sequences"]);
            if (ObjectsAtOneMinute == null && e.T >= 60 - 1e-6) ObjectsAtOneMinute = objects;
            return;
        }
        if (e.Kind != "broadcast" || _rt.ActiveSceneName != Names.Scenes.Prototype) return;
        if (_joining && e.Name != Names.Messages.Eat) return;
        _joining = false;
        switch (e.Name)
        {
            case Names.Messages.Puke:
                _pukes++;
                if (_pukes > 1) Problem($"{_pukes} wrong foods in one cycle");
                break;
            case Names.Messages.Eat:
                if (_eaten) Problem($"a second Eat in one cycle ({e.Target})");
                _eaten = true;
                if (e.Target != Picker.NameOfAnimal) Problem($"Eat sent to {e.Target}, the animal on stage is {Picker.NameOfAnimal}");
                var right = _rt.AllComponents<DragObject>().FirstOrDefault(d => d.Food1 && d.GameObject.Live);
                string food = right?.GameObject.GetComponent<SpriteRenderer>()?.Sprite?.Name;
                if (!Picker.TryLookUp(e.Target ?? "", out var wanted, out _)) Problem($"Eat sent to {e.Target}, not an animal");
                else if (food != wanted) Problem($"{e.Target} ate {food ?? "nothing"}, its food is {wanted}");
                Fed.Add(e.Target);
                _pass.Add(e.Target);
                if (_pass.Count == Names.Animals.All.Length)
                {
                    if (_pass.Distinct().Count() != _pass.Count) Problem("a pass fed an animal twice: " + string.Join(",", _pass));
                    _pass.Clear();
                }
                break;
            case Names.Messages.LetsGetGoing:
                if (!_eaten) { Problem("LetsGetGoing before the animal ate"); break; }
                Completed++;
                LastCompletedAt = _rt.Time.GameTimeExact;
                _eaten = false;
                _pukes = 0;
                break;
            case Names.Messages.ListenForMessage:
                if (_eaten) Problem("the next animal arrived before LetsGetGoing");
                break;
        }
    }

    public void AssertClean()
    {
        Assert.True(Problems.Count == 0, string.Join("\n", Problems));
    }
}
