using System.Globalization;
using ForestFeast.Tests.Window;
using Xunit;

namespace ForestFeast.Tests.Hardening;

/// <summary>--bench-startup, which bench/run reads: one line with the seconds to the first frame with art, then quit.</summary>
public class StartupReportTests
{
    [WindowFact]
    public void The_startup_report_is_one_line_with_the_seconds_to_the_first_frame_and_the_game_quits()
    {
        Assert.True(Display.Instance.Ready, "Xvfb did not start");
        foreach (var scene in new[] { "Menu", "Prototype" })
        {
            var (exit, stdout, err) = GameProcess.Run(new[] { "--bench-startup", "--scene", scene }, Display.Instance.Name, timeoutSeconds: 60);
            Assert.True(exit == 0, $"{scene}: exit {exit}: {err}");
            var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(l => l.StartsWith("startup_s: ", StringComparison.Ordinal)).ToList();
            Assert.Single(lines);
            double s = double.Parse(lines[0]["startup_s: ".Length..], CultureInfo.InvariantCulture);
            Assert.InRange(s, 0.001, 60);
        }
    }

    /// <summary>A first start stores the pictures it made for its first frame only once that frame is on screen; one
    /// that quits right after it still leaves every one of them in the art cache for the next start.</summary>
    [WindowFact]
    public void A_first_start_that_quits_after_its_first_frame_leaves_every_picture_of_it_in_the_art_cache()
    {
        Assert.True(Display.Instance.Ready, "Xvfb did not start");
        var cache = Path.Combine(Path.GetTempPath(), $"ff-first-start-{Guid.NewGuid():N}");
        Directory.CreateDirectory(cache);
        try
        {
            var (exit, _, err) = GameProcess.Run(new[] { "--bench-startup", "--scene", "Menu" }, Display.Instance.Name, timeoutSeconds: 60,
                env: new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache });
            Assert.True(exit == 0, $"exit {exit}: {err}");
            var list = Assert.Single(Directory.GetFiles(cache, "first-frame-1280x720.txt", SearchOption.AllDirectories));
            var pictures = File.ReadAllLines(list).Where(l => l.Length > 0).ToList();
            Assert.True(pictures.Count > 20, $"the first frame's list names only {pictures.Count} pictures");
            Assert.Equal(pictures.Count, Directory.GetFiles(cache, "*.png", SearchOption.AllDirectories).Length);
        }
        finally { Directory.Delete(cache, true); }
    }
}
