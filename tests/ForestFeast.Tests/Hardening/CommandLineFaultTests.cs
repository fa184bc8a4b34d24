/*
 * Runs the game as a separate process with bad or extreme arguments and judges it from outside, by
 * exit code, output and saved screenshot. Cases pairs each set of arguments with the words its
 * error must contain; one test works through the table in parallel and gathers the failures, so
 * that one bad case does not hide the others. The window test needs the virtual display behind
 * Display.Instance. It treats an oversized window as no error: the window is fitted to the screen
 * and a note says so.
 */
using System.Collections.Concurrent;
using ForestFeast.Tests.Window;
using SkiaSharp;
using Xunit;

namespace ForestFeast.Tests.Hardening;

/// <summary>The command line given what a script or an attacker might: input files of the wrong shape or no file at
/// all, outputs that cannot be written, times that never come, a window larger than the screen.</summary>
public class CommandLineFaultTests
{
    private static string TempDir(string what) => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"ff-{what}-{Guid.NewGuid():N}")).FullName;

    /// <summary>What is given (an input file's lines, or arguments naming a place), and the words the one error line
    /// must hold. "{dir}" is a fresh folder, "{file}" an input file holding the lines.</summary>
    public static readonly (string[] Lines, string[] Args, string Says)[] Cases =
    {
        (new[] { "{\"t\": \"soon\", \"type\": \"down\"}" }, new[] { "--input", "{file}" }, "line 1: \"t\" must be a number"),
        (new[] { "{\"t\": 1, \"type\": \"down\", \"x\": 5}", "{\"t\": 2, \"type\": 3}" }, new[] { "--input", "{file}" }, "line 2: \"type\" must be a string"),
        (new[] { "# a comment", "[1, 2, 3]" }, new[] { "--input", "{file}" }, "line 2: not a JSON object"),
        (new[] { "{\"t\": 1e400, \"type\": \"up\"}" }, new[] { "--input", "{file}" }, "line 1:"),
        (new[] { "{\"t\": 1, \"type\": \"key\", \"key\": 7}" }, new[] { "--input", "{file}" }, "line 1: \"key\" must be a string"),
        (null, new[] { "--input", "/dev/zero" }, "not a regular file"),
        (null, new[] { "--input", "{dir}" }, "not a regular file"),
        (null, new[] { "--trace", "/dev/full" }, "--trace /dev/full cannot be written"),
        (null, new[] { "--trace", "{dir}/missing/trace.jsonl" }, "does not exist"),
        (null, new[] { "--trace", "{dir}" }, "it is a folder"),
        (null, new[] { "--dump", "/dev/full" }, "--dump /dev/full cannot be written"),
        (null, new[] { "--dump", "{dir}" }, "it is a folder"),
        (null, new[] { "--screenshot", "{dir}" }, "it is a folder"),
        (null, new[] { "--seconds", "NaN" }, "--seconds takes a number of seconds"),
        (null, new[] { "--seconds", "Infinity" }, "--seconds takes a number of seconds"),
        (null, new[] { "--seconds", "1e30" }, "--seconds takes a number of seconds"),
        (null, new[] { "--at", "NaN" }, "--at takes a number of seconds"),
    };

    /// <summary>
    /// NaN and Infinity are texts that .NET parses as doubles and 1e30 is an ordinary finite one,
    /// so a check that the text is a number would not refuse them. 1e400 lies beyond the range of a
    /// double, and its row asks for no more than the line number.
    /// </summary>
    [Fact]
    public void Bad_input_files_outputs_and_times_end_the_run_with_one_clear_line_and_exit_code_two()
    {
        // A concurrent queue, because up to four cases add to it at the same time.
        var failures = new ConcurrentQueue<string>();
        Parallel.ForEach(Cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, c =>
        {
            // Each case has a folder of its own, so runs side by side cannot disturb each other's
            // files.
            var dir = TempDir("cli");
            try
            {
                var file = Path.Combine(dir, "input.jsonl");
                // Lines is null for the cases that need no input file; their arguments do not
                // contain "{file}".
                if (c.Lines != null) File.WriteAllLines(file, c.Lines);
                // A case about --seconds brings its own value, so the option is not given twice.
                // For the others, 3 seconds bring a run to its end even if it wrongly accepts its
                // arguments.
                var run = c.Args.Contains("--seconds") ? new[] { "--headless" } : new[] { "--headless", "--seconds", "3" };
                var args = c.Args.Select(a => a.Replace("{file}", file).Replace("{dir}", dir)).Concat(run).Concat(new[] { "--scene", "Prototype" });
                // Reading /dev/zero would not come to an end, so the time limit matters: it shows
                // up as the TimeoutException caught below and is noted as a failure of that one
                // case.
                var (exit, _, err) = GameProcess.Run(args, timeoutSeconds: 60);
                // Usage text may stand beside the error and is taken out first, both the "usage:"
                // line and the lines indented by two spaces. Exactly one line must then be left.
                var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("usage:") && !l.StartsWith("  ")).ToList();
                string what = string.Join(' ', c.Args);
                if (exit != 2) failures.Enqueue($"{what}: exit {exit}: {err}");
                else if (lines.Count != 1 || !lines[0].StartsWith("forest-feast: ") || !lines[0].Contains(c.Says))
                    failures.Enqueue($"{what}: not one line saying \"{c.Says}\":\n{err}");
                if (err.Contains("Exception")) failures.Enqueue($"{what}: an exception reached the user:\n{err}");
            }
            catch (TimeoutException) { failures.Enqueue($"{string.Join(' ', c.Args)}: the run never ended"); }
            finally { Directory.Delete(dir, true); }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }

    [Fact]
    public void The_help_ends_with_a_newline()
    {
        var (exit, stdout, _) = GameProcess.Run(new[] { "--help" });
        Assert.Equal(0, exit);
        // Fails when the newline is missing and also when anything is printed after the last
        // option.
        Assert.EndsWith("print this help\n", stdout);
    }

    [WindowFact]
    public void A_window_larger_than_the_screen_is_fitted_to_it_with_a_note_and_a_screenshot_that_cannot_be_saved_says_so()
    {
        // Asked first, so that a display that did not start is reported as such and not as a
        // failure of the game.
        Assert.True(Display.Instance.Ready, "Xvfb did not start");
        var dir = TempDir("big");
        try
        {
            // One a little larger than the screen (opened as asked, then fitted) and one absurdly large (opened small).
            foreach (var size in new[] { "2600x1500", "16384x16384" })
            {
                var file = Path.Combine(dir, $"shot-{size}.png");
                var (exit, _, err) = GameProcess.Run(new[] { "--scene", "Menu", "--size", size, "--screenshot", file, "--at", "1" }, Display.Instance.Name);
                Assert.True(exit == 0, err);
                Assert.Contains($"the screen shows 1920x1080: the window is 1920x1080 instead of {size}", err);
                using var shot = SKBitmap.Decode(file);
                // The note alone would not prove the size; the saved picture shows that the frame
                // was really drawn at 1920 x 1080.
                Assert.Equal((1920, 1080), (shot.Width, shot.Height));
            }

            // On Linux /dev/full can be opened, but each write to it fails as if the disk were
            // full. This case stands here and not in the table because the table's runs are
            // headless.
            var (exit2, _, err2) = GameProcess.Run(new[] { "--scene", "Menu", "--screenshot", "/dev/full", "--at", "1" }, Display.Instance.Name);
            Assert.True(exit2 == 2, $"exit {exit2}: {err2}");
            Assert.Contains("--screenshot /dev/full cannot be written", err2);
        }
        finally { Directory.Delete(dir, true); }
    }
}
