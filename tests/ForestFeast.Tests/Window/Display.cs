using System.Diagnostics;
using Xunit;

namespace ForestFeast.Tests.Window;

/// <summary>A private Xvfb display for window tests, started once for the test run when Xvfb is installed.</summary>
public sealed class Display : IDisposable
{
    private static readonly Lazy<Display> Shared = new(() => new Display());
    private readonly Process _xvfb;

    public static Display Instance => Shared.Value;
    public static string XvfbPath => new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
    public string Name { get; }
    public bool Ready { get; }

    private Display()
    {
        if (XvfbPath == null) return;
        for (int n = 91; n < 120; n++)
        {
            if (!Free(n)) continue;
            var psi = new ProcessStartInfo(XvfbPath) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}") && !p.HasExited; i++) Thread.Sleep(100);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _xvfb = p;
                Name = $":{n}";
                Ready = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
                return;
            }
            try { p.Kill(); } catch (InvalidOperationException) { }
        }
    }

    /// <summary>Whether display :n can be used: no server holds it. A lock left by a server that was killed (its
    /// process is gone) is cleared, so killed runs do not use up the display numbers.</summary>
    private static bool Free(int n)
    {
        string socket = $"/tmp/.X11-unix/X{n}", lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return !File.Exists(socket);
        try
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}")) return false;
            File.Delete(lockFile);
            File.Delete(socket);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public void Dispose()
    {
        try { if (_xvfb is { HasExited: false }) { _xvfb.Kill(); _xvfb.WaitForExit(2000); } }
        catch (InvalidOperationException) { }
    }
}

/// <summary>A test that needs a real window: skipped, saying why, when Xvfb is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoXvfb = "needs Xvfb for a real window (apt-get install xvfb); .ci/run installs it";

    public WindowFactAttribute()
    {
        if (Display.XvfbPath == null) Skip = NoXvfb;
    }
}

/// <summary>A theory that needs a real window: skipped, saying why, when Xvfb is not installed.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Display.XvfbPath == null) Skip = WindowFactAttribute.NoXvfb;
    }
}

/// <summary>Runs the built game as a separate process (another build of it with <c>dll</c>). Variables given as null
/// are removed; <c>folder</c> is the folder it starts in; <c>input</c> is written to its standard input.</summary>
public static class GameProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "forest-feast.dll");

    public static (int Exit, string Out, string Err) Run(IEnumerable<string> args, string display = null, int timeoutSeconds = 120, IDictionary<string, string> env = null,
        string dll = null, string folder = null, string input = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = input != null, UseShellExecute = false };
        if (folder != null) psi.WorkingDirectory = folder;
        psi.ArgumentList.Add(dll ?? Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) psi.Environment["DISPLAY"] = display; else psi.Environment.Remove("DISPLAY");
        psi.Environment["FOREST_FEAST_CONFIG_DIR"] = Path.Combine(Path.GetTempPath(), "ff-window-" + Guid.NewGuid().ToString("N"));
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(Path.GetTempPath(), "ff-cache-tests");
        if (env != null) foreach (var (k, v) in env) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        using var p = Process.Start(psi)!;
        if (input != null) { p.StandardInput.Write(input); p.StandardInput.Close(); }
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000)) { p.Kill(true); throw new TimeoutException("the game did not finish"); }
        return (p.ExitCode, outTask.Result, errTask.Result);
    }
}

/// <summary>The X tools the window tests drive the display with (xdotool, ImageMagick's import).</summary>
public static class XTools
{
    /// <summary>The tool's path, or null when it is not installed.</summary>
    public static string Find(string name) => new[] { $"/usr/bin/{name}", $"/usr/local/bin/{name}" }.FirstOrDefault(File.Exists);

    /// <summary>Runs the tool on the display and returns what it printed, trimmed.</summary>
    public static string Run(string tool, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string o = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return o.Trim();
    }
}
