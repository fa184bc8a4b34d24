using System.ComponentModel;
using System.Diagnostics;
using ForestFeast.Engine.RaylibBackend;

namespace ForestFeast.App;

/// <summary>Rasterises pictures missing from the art cache in a short-lived second run of this executable
/// (--rasterize-art CACHE_DIR, jobs on standard input), so Skia, the SVG parser and their working memory never stay
/// in the game's process.</summary>
public static class ArtHelper
{
    public const string Flag = "--rasterize-art";

    /// <summary>Runs the helper on the jobs and waits for it; false when it could not run or failed.</summary>
    public static bool Rasterize(string cacheDir, IReadOnlyList<string> jobs)
    {
        var exe = Environment.ProcessPath;
        if (string.IsNullOrEmpty(exe)) return false;
        var psi = new ProcessStartInfo(exe) { RedirectStandardInput = true, UseShellExecute = false };
        // Started through the dotnet host (tests, dotnet run): name the game's assembly first.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
        {
            var dll = Path.Combine(AppContext.BaseDirectory, typeof(ArtHelper).Assembly.GetName().Name + ".dll");
            if (!File.Exists(dll)) return false;
            psi.ArgumentList.Add(dll);
        }
        psi.ArgumentList.Add(Flag);
        psi.ArgumentList.Add(cacheDir);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return false;
            foreach (var j in jobs) p.StandardInput.WriteLine(j);
            p.StandardInput.Close();
            if (!p.WaitForExit(TimeSpan.FromMinutes(2))) { p.Kill(); return false; }
            return p.ExitCode == 0;
        }
        catch (Exception e) when (e is Win32Exception or IOException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Exit code of a helper whose pictures the cache could not hold: the game then draws them itself.</summary>
    public const int CacheFull = 4;

    /// <summary>The helper's side: reads the jobs and fills the cache.</summary>
    public static int Run(string cacheDir)
    {
        var jobs = new List<string>();
        for (string line; (line = Console.In.ReadLine()) != null;)
            if (line.Length > 0) jobs.Add(line);
        return SvgRasterizer.RasterizeToCache(cacheDir, jobs) == null ? 0 : CacheFull;
    }
}
