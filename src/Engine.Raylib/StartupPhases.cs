using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>Where the start-up's time goes, for --bench-startup: seconds from process start at named points on the way
/// to the first presented frame. Off unless switched on; a mark then costs a clock read.</summary>
public static class StartupPhases
{
    private static readonly List<(string Name, double At)> Marks = new();
    private static DateTime _processStart;

    public static bool Enabled { get; private set; }

    public static void Enable()
    {
        _processStart = Process.GetCurrentProcess().StartTime;
        Enabled = true;
        Mark("main");
    }

    public static void Mark(string name)
    {
        if (!Enabled) return;
        lock (Marks) Marks.Add((name, (DateTime.Now - _processStart).TotalSeconds));
    }

    /// <summary>One line: "startup_phases: NAME=SECONDS ..." in the order marked.</summary>
    public static string Report()
    {
        var sb = new StringBuilder("startup_phases:");
        lock (Marks)
            foreach (var (name, at) in Marks) sb.Append(CultureInfo.InvariantCulture, $" {name}={at:F4}");
        return sb.ToString();
    }
}
