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
}
