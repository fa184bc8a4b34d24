/*
 * Starts the game as a separate process without a window and judges it by what a caller sees: the
 * exit code, standard output and standard error. GameProcess.Run hands back all three, and most
 * checks pass the error text along so that a failed run explains itself. Find and Pos read
 * positions out of the JSON scene dump. The last test also puts a small script in place of the
 * system's page opener and reads what that script wrote down.
 */
using System.Text.Json;
using ForestFeast.Tests.Window;
using Xunit;

namespace ForestFeast.Tests.Game;

/// <summary>The program as a user or a script runs it, headless.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Searches depth first, a parent before its children, so the first object of that name wins.
    /// When nothing matches it returns a default element, whose kind is Undefined, and the
    /// recursive call uses that to go on with the next sibling.
    /// </summary>
    private static JsonElement Find(JsonElement objects, string name)
    {
        foreach (var o in objects.EnumerateArray())
        {
            if (o.GetProperty("name").GetString() == name) return o;
            var c = Find(o.GetProperty("children"), name);
            if (c.ValueKind != JsonValueKind.Undefined) return c;
        }
        return default;
    }

    /// <summary>
    /// Takes x and y from the position array. A name that is not in the dump makes GetProperty
    /// throw on the undefined element, so the test fails here and not on a false position.
    /// </summary>
    private static (float X, float Y) Pos(JsonElement dump, string name)
    {
        var p = Find(dump.GetProperty("objects"), name).GetProperty("position");
        return (p[0].GetSingle(), p[1].GetSingle());
    }

    [Fact]
    public void Camera_and_guide_walk_twelve_units_in_two_seconds_and_keep_their_distance()
    {
        // Each dump is a run of its own from the start. The shared seed makes 4 and 6 seconds two
        // moments of the same walk, so their difference is two seconds of movement: 12 units, or 6
        // per second.
        JsonElement Dump(int seconds)
        {
            var (exit, stdout, err) = GameProcess.Run(new[] { "--headless", "--scene", "Prototype", "--seconds", seconds.ToString(), "--dump", "-", "--seed", "2" });
            Assert.True(exit == 0, err);
            return JsonDocument.Parse(stdout).RootElement;
        }
        var a = Dump(4);
        var b = Dump(6);
        var (ca, ga) = (Pos(a, "Main Camera"), Pos(a, "SizingGuide"));
        var (cb, gb) = (Pos(b, "Main Camera"), Pos(b, "SizingGuide"));
        Assert.InRange(cb.X - ca.X, 11.9f, 12.1f);
        Assert.InRange(gb.X - ga.X, 11.9f, 12.1f);
        Assert.InRange((cb.X - gb.X) - (ca.X - ga.X), -0.01f, 0.01f);
    }

    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--size", "big")]
    [InlineData("--silent-bus", "voice,choir")]
    public void Bad_arguments_print_one_line_and_the_usage_and_exit_with_code_two(params string[] args)
    {
        var (exit, _, err) = GameProcess.Run(args.Append("--headless"));
        Assert.Equal(2, exit);
        Assert.StartsWith("forest-feast: ", err);
        Assert.Contains("usage:", err);
    }

    [Fact]
    public void The_trace_on_standard_output_is_only_json_lines()
    {
        var (exit, stdout, err) = GameProcess.Run(new[] { "--headless", "--scene", "Prototype", "--seconds", "12", "--trace", "-" });
        Assert.True(exit == 0, err);
        // The text may end in a newline, so empty pieces are dropped. Any other line that is not
        // JSON makes Parse throw and fails the test.
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        foreach (var l in lines)
        {
            using var d = JsonDocument.Parse(l);
            Assert.True(d.RootElement.TryGetProperty("kind", out _));
        }
        Assert.Contains(lines, l => l.Contains("\"kind\":\"stats\""));
    }

    /// <summary>With --open-pages a scripted run hands the gate's right answer to the system's page opener (here a
    /// stand-in for xdg-open that writes down what it was given); the wrong answers reach nothing. The packages' check
    /// runs the same script through the Windows opener. Seed 4 puts the right answer on one of the three buttons.</summary>
    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Open_pages_takes_only_the_gate_right_answer_to_the_system_page_opener()
    {
        var bin = Directory.CreateTempSubdirectory("ff-opener-");
        try
        {
            var record = Path.Combine(bin.FullName, "opened");
            var opener = Path.Combine(bin.FullName, "xdg-open");
            // The script appends its arguments as one line per call, so the record's lines are the
            // pages opened, and no record exists if it was never run.
            File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$*\" >> '{record}'\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // The temporary directory comes first in the search path, so this xdg-open is found
            // ahead of an installed one.
            var env = new Dictionary<string, string> { ["PATH"] = bin.FullName + ":" + Environment.GetEnvironmentVariable("PATH") };
            var reached = new List<string>();
            // One run for each of the three buttons, differing only in the x of the second click.
            foreach (var x in new[] { 440, 640, 840 })
            {
                var script = Path.Combine(bin.FullName, $"gate-{x}.jsonl");
                File.WriteAllLines(script, new[]
                {
                    """{"t": 2.0, "type": "down", "x": 1080, "y": 637}""", """{"t": 2.1, "type": "up", "x": 1080, "y": 637}""",
                    $$"""{"t": 3.0, "type": "down", "x": {{x}}, "y": 503}""", $$"""{"t": 3.1, "type": "up", "x": {{x}}, "y": 503}""",
                });
                // Clears the previous run's record, so that its existence below speaks for this
                // run alone. Delete does not mind a missing file.
                File.Delete(record);
                var (exit, stdout, err) = GameProcess.Run(new[] { "--headless", "--scene", "Menu", "--seed", "4", "--seconds", "5", "--input", script, "--open-pages", "--trace", "-" }, env: env);
                Assert.True(exit == 0, err);
                var traced = stdout.Split('\n').Where(l => l.Contains("\"kind\":\"url\"")).ToList();
                if (File.Exists(record))
                {
                    reached.AddRange(File.ReadAllLines(record));
                    Assert.Contains("\"opened\":true", Assert.Single(traced));
                }
                else Assert.Empty(traced);
            }
            // The list gathers all three runs, so exactly one button may have opened exactly one
            // page.
            Assert.Equal(new[] { ForestFeast.Menus.GameSettings.DefaultMoreGamesUrl }, reached);
        }
        finally { bin.Delete(true); }
    }
}
