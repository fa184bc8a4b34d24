using System.Text.Json;
using ForestFeast.Tests.Window;
using Xunit;

namespace ForestFeast.Tests.Game;

/// <summary>The program as a user or a script runs it, headless.</summary>
public class CommandLineTests
{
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

    private static (float X, float Y) Pos(JsonElement dump, string name)
    {
        var p = Find(dump.GetProperty("objects"), name).GetProperty("position");
        return (p[0].GetSingle(), p[1].GetSingle());
    }

    [Fact]
    public void Camera_and_guide_walk_twelve_units_in_two_seconds_and_keep_their_distance()
    {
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
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(lines);
        foreach (var l in lines)
        {
            using var d = JsonDocument.Parse(l);
            Assert.True(d.RootElement.TryGetProperty("kind", out _));
        }
        Assert.Contains(lines, l => l.Contains("\"kind\":\"stats\""));
    }
}
