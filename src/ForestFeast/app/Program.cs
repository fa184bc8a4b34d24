using ForestFeast.App;

/// <summary>Entry point: parses the command line and runs the game.</summary>
public static class Program
{
    public static int Main(string[] args)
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
