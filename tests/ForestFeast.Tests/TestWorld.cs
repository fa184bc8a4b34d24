using System.Numerics;
using ForestFeast.Engine;

namespace ForestFeast.Tests;

/// <summary>A runtime for tests: quiet log, its own preference folder, every trace event kept, frames of 1/60 s.</summary>
public sealed class TestWorld : IDisposable
{
    public const double Frame = 1.0 / 60.0;
    public Runtime Rt { get; }
    public string PrefsFolder { get; }

    private readonly bool _ownsFolder;

    public TestWorld(int seed = 1, string prefsFolder = null)
    {
        _ownsFolder = prefsFolder == null;
        PrefsFolder = prefsFolder ?? Path.Combine(Path.GetTempPath(), "ff-test-" + Guid.NewGuid().ToString("N"));
        Rt = new Runtime(seed, PrefsFolder, quietLog: true) { Headless = true };
        Rt.Trace.Keep();
        Rt.Device.MayOpenUrls = false;
    }

    public GameObject Obj(string name, GameObject parent = null, float x = 0, float y = 0, float z = 0) =>
        Rt.CreateObject(name, parent, new Vector3(x, y, z));

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) Rt.Step(Frame);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Rt.Step(Frame);
    }

    /// <summary>Runs frames until the condition holds (or the time limit passes); returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        int frames = (int)Math.Round(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Rt.Step(Frame);
        }
        return condition();
    }

    public IEnumerable<TraceEvent> Events(string kind, string name = null) =>
        Rt.Trace.Events.Where(e => e.Kind == kind && (name == null || e.Name == name));

    public void Dispose()
    {
        try { if (_ownsFolder && Directory.Exists(PrefsFolder)) Directory.Delete(PrefsFolder, true); } catch (IOException) { }
    }
}
