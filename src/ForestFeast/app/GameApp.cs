using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using ForestFeast.Engine;
using ForestFeast.Engine.RaylibBackend;
using ForestFeast.Scenes;

namespace ForestFeast.App;

/// <summary>Runs the game: the runtime, a backend (window or headless), the first scene, then one frame at a time
/// until the window closes, the game quits, or the requested game time or screenshot is reached.</summary>
public static class GameApp
{
    public static string Version => typeof(GameApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "0";

    /// <summary>Scene-independent settings for the game (kiosk lock, autoplay) read by components.</summary>
    public static Options Current { get; private set; } = new();

    public static int Run(Options o)
    {
        Current = o;
        if (o.BenchStartup) StartupPhases.Enable();
        if (o.PrefsStress) return PrefsStress.Run(o.Seconds ?? 30);
        if (!o.Headless && Platform.Current.LeaveShaderCacheOffWhereFull())
            Console.Error.WriteLine("forest-feast: the disk of the cache folder is nearly full: the graphics driver's shader cache is left off");
        if (!o.Headless && Platform.Current.SoftwareDriverToLoadAhead() is string driver)
            new Thread(() => NativeLibrary.TryLoad(driver, out _)) { IsBackground = true, Name = "driver ahead" }.Start();
        if (!AssetRoot.Found)
        {
            Console.Error.WriteLine($"forest-feast: cannot find the game's assets (no \"assets\" folder at {AssetRoot.Folder}); reinstall the game");
            return 1;
        }
        var rt = new Runtime(o.Seed);
        if (!SceneCatalog.Register(rt).Contains(o.Scene))
        {
            Console.Error.WriteLine($"forest-feast: unknown scene {o.Scene}");
            Console.Error.Write(Options.Usage);
            return 2;
        }
        ScriptedInput script = null;
        if (o.InputFile != null)
        {
            try { script = ReadScript(o.InputFile); }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"forest-feast: cannot read input file {o.InputFile}: {e.Message}");
                return 2;
            }
        }
        foreach (var (option, path, makeFolder) in new[] { ("--trace", o.TracePath, false), ("--dump", o.DumpPath, false), ("--screenshot", o.ScreenshotPath, true), ("--screenshot-whole", o.WholeScreenshotPath, true) })
        {
            if (path == null || OutputFile.Problem(path, makeFolder) is not string problem) continue;
            Console.Error.WriteLine($"forest-feast: {option} {path} cannot be written: {problem}");
            return 2;
        }

        rt.Device.MayOpenUrls = o.OpenPages || (!o.Headless && !o.Autoplay && script == null);
        if (o.TracePath != null)
        {
            try { rt.Trace.Open(o.TracePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"forest-feast: --trace {o.TracePath} cannot be written: {e.Message}");
                return 2;
            }
        }
        foreach (var bus in o.SilentBuses) rt.Audio.Mixer.SetUserGain(bus, 0);
        var auto = o.Autoplay ? AutoplayFactory?.Invoke(rt, o.AutoplayMode) : null;

        rt.Headless = o.Headless;
        IBackend backend;
        EarlyScene early = null;
        if (o.Headless)
        {
            backend = new HeadlessBackend(o.Width, o.Height);
            (rt.ScreenWidth, rt.ScreenHeight) = backend.Size;
        }
        else
        {
            Rig.Preload(rt.Log); // the rigs are parsed on other cores while the window opens
            early = new EarlyScene(rt, o.Scene, o.Width, o.Height);
            try
            {
                backend = new RaylibWindow(o.Width, o.Height, "Forest Feast", o.Bench, rt.Log) { ExternalRasterizer = ArtHelper.Rasterize, WholeScreenshotPath = o.WholeScreenshotPath, FixedStep = o.FixedStep };
            }
            catch (NoDisplayException e)
            {
                Console.Error.WriteLine($"forest-feast: {e.Message}; to run without a window use --headless");
                return 1;
            }
            StartupPhases.Mark("window");
        }

        var list = new RenderList();
        var bench = o.Bench ? new FrameStats() : null;
        int exit = 0;
        try
        {
            if (early == null) rt.LoadSceneNow(o.Scene);
            else
            {
                early.Finish(((RaylibWindow)backend).MeasureText, backend.Audio);
                (rt.ScreenWidth, rt.ScreenHeight) = backend.Size;
            }
            StartupPhases.Mark("scene");
            double limit = o.Seconds ?? double.PositiveInfinity;
            while (true)
            {
                double dt = backend.NextFrame(rt);
                if (!backend.IsWindow) (rt.ScreenWidth, rt.ScreenHeight) = backend.Size;
                script?.Feed(rt, rt.Time.RealTime + Math.Min(dt, GameTime.MaxFrameTime));
                auto?.Tick(rt);
                long t0 = Stopwatch.GetTimestamp();
                rt.Step(dt);
                bench?.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (backend.IsWindow)
                {
                    rt.Render(list);
                    // Game time, except that a paused game (time standing still) is shot once the same real time has passed.
                    bool shoot = o.ScreenshotPath != null && (rt.Time.GameTimeExact >= o.ScreenshotAt - 1e-9
                                 || (rt.Time.TimeScale == 0 && rt.Time.RealTime >= o.ScreenshotAt));
                    backend.Present(list, shoot ? o.ScreenshotPath : null);
                    if (shoot) break;
                    if (o.BenchStartup && DrewArt(list))
                    {
                        // The backend makes every picture of a frame before drawing it, so this frame showed all its art.
                        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                        Console.Out.WriteLine(FormattableString.Invariant($"startup_s: {since.TotalSeconds:F4}"));
                        Console.Error.WriteLine(StartupPhases.Report());
                        break;
                    }
                }
                if (rt.Trace.WriteProblem != null) break;
                if (rt.Time.GameTimeExact >= limit - 1e-9) break;
                if (o.Seconds.HasValue && rt.Time.RealTime > 4 * limit + 60) break; // paused for ever: stop anyway
                if (rt.QuitRequested || backend.CloseRequested) break;
            }
        }
        catch (Exception e) when (NativeLibraryFailure.LibraryName(e) == null) // that one ends the run (see Program)
        {
            Console.Error.WriteLine($"forest-feast: {e}");
            exit = 3;
        }
        if (o.DumpPath != null)
        {
            var json = rt.DumpJson();
            try
            {
                if (o.DumpPath == "-") Console.Out.WriteLine(json); else File.WriteAllText(o.DumpPath, json);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                exit = Failed($"--dump {o.DumpPath} cannot be written: {e.Message}");
            }
        }
        if (backend is RaylibWindow { ScreenshotProblem: string shot }) exit = Failed($"--screenshot {shot}");
        bench?.Report(rt);
        rt.Shutdown();
        rt.Trace.Dispose();
        if (rt.Trace.WriteProblem != null) exit = Failed($"--trace {o.TracePath} cannot be written: {rt.Trace.WriteProblem}");
        backend.Dispose();
        return exit;
    }

    private static int Failed(string message)
    {
        Console.Error.WriteLine($"forest-feast: {message}");
        return 2;
    }

    /// <summary>The largest input script read: far more than any scripted child needs.</summary>
    public const int MaxScriptBytes = 8 * 1024 * 1024;

    /// <summary>The events of an --input file; a file that is not a regular file, is too large or has a bad line fails
    /// with a <see cref="FormatException"/> that says which.</summary>
    private static ScriptedInput ReadScript(string path)
    {
        var outcome = SmallFile.Read(path, MaxScriptBytes, out var bytes, out var problem);
        if (outcome == SmallFile.Outcome.Missing) throw new FormatException("no such file");
        if (outcome != SmallFile.Outcome.Read) throw new FormatException($"it {problem}");
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        return ScriptedInput.Parse(text.Split('\n'));
    }

    private static bool DrewArt(RenderList list)
    {
        foreach (var c in list.Commands) if (c.Kind == DrawKind.Quad) return true;
        return false;
    }

    /// <summary>Creates the scripted child for --autoplay (set by the game's input code).</summary>
    public static Func<Runtime, string, IAutoPlayer> AutoplayFactory;
}

/// <summary>A scripted player that acts only through the input path, once per frame before the frame runs.</summary>
public interface IAutoPlayer
{
    void Tick(Runtime rt);
}

/// <summary>Frame timings for --bench: the engine's time per frame outside the backend.</summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = new();
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    public void Add(double ms) => _ms.Add(ms);

    public void Report(Runtime rt)
    {
        if (_ms.Count == 0) return;
        double secs = _wall.Elapsed.TotalSeconds; // the run's time, without this report's own sorting
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        double p99 = sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(sorted.Length * 0.99) - 1)];
        Console.Error.WriteLine($"bench: frames={_ms.Count} fps={_ms.Count / secs:F1} frame_p99_ms={p99:F3} game_s_per_wall_s={rt.Time.GameTimeExact / secs:F1}");
    }
}
