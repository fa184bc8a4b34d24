using ForestFeast.App;
using ForestFeast.Engine;

/// <summary>Entry point: parses the command line and runs the game. A native library that is missing or cannot be
/// loaded, on any thread, ends the run with one line naming it and exit code 1.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Platform.Current.UseParentConsole(); // before anything writes: the console handles are taken on first use
        // One line ending on every system, so traces, dumps and logs read the same everywhere.
        Console.Out.NewLine = "\n";
        Console.Error.NewLine = "\n";
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception x && NativeLibraryFailure.LibraryName(x) is string library) Environment.Exit(NativeFailure(library));
        };
        try { return Run(args); }
        catch (Exception e) when (NativeLibraryFailure.LibraryName(e) is string library) { return NativeFailure(library); }
    }

    private static int NativeFailure(string library)
    {
        Console.Error.WriteLine($"forest-feast: {NativeLibraryFailure.Describe(library)}");
        return 1;
    }

    private static int Run(string[] args)
    {
        ForestFeast.Engine.RaylibBackend.NativeMemory.ConfigureHeap(); // before any other thread allocates
        if (args.Length == 2 && args[0] == ArtHelper.Flag) return ArtHelper.Run(args[1]);
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"forest-feast: {error}");
            Console.Error.Write(Options.Usage);
            return 2;
        }
        if (options.Help) { Console.Out.Write(Options.Usage); return 0; }
        if (options.Version) { Console.Out.WriteLine($"forest-feast {GameApp.Version}"); return 0; }
        GameApp.AutoplayFactory = (_, mode) => new Autoplayer(mode);
        Autoplayer.MenuHook = ForestFeast.Menus.MenuAutoplay.Tick;
        return GameApp.Run(options);
    }
}
