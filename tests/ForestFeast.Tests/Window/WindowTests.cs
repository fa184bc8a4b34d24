using SkiaSharp;
using Xunit;

namespace ForestFeast.Tests.Window;

/// <summary>The real window under Xvfb: what a person would see.</summary>
public class WindowTests
{
    private static SKBitmap Shot(string scene, double at, string size = null, params string[] extra)
    {
        var file = Path.Combine(Path.GetTempPath(), $"ff-shot-{Guid.NewGuid():N}.png");
        var args = new List<string> { "--scene", scene, "--screenshot", file, "--at", at.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1" };
        if (size != null) { args.Add("--size"); args.Add(size); }
        args.AddRange(extra);
        var (exit, _, err) = GameProcess.Run(args, Display.Instance.Name);
        Assert.True(exit == 0, $"exit {exit}: {err}");
        Assert.True(File.Exists(file), "no screenshot written: " + err);
        var bmp = SKBitmap.Decode(file);
        File.Delete(file);
        return bmp;
    }

    [WindowFact]
    public void The_game_scene_draws_sky_ground_and_the_guide_at_the_window_size()
    {
        Assert.True(Display.Instance.Ready, "Xvfb did not start");
        using var small = Shot("Prototype", 3);
        Assert.Equal((1280, 720), (small.Width, small.Height));
        Assert.True(Screenshots.Variety(small) > 200, "the frame looks blank");
        var sky = small.GetPixel(640, 20);
        Assert.True(sky.Blue > sky.Red && sky.Blue > 150, $"no sky at the top: {sky}");
        var ground = small.GetPixel(640, 700);
        Assert.True(ground.Red > ground.Blue, $"no earth at the bottom: {ground}");

        using var big = Shot("Prototype", 3, "1920x1080");
        Assert.Equal((1920, 1080), (big.Width, big.Height));
        Assert.True(Screenshots.Variety(big) > 200);
    }

    /// <summary>A frame is drawn with its still back copied from a kept target, into a target of the window's layout
    /// where the software renderer takes its 8-bit paths, and a calm window (left alone for two seconds) keeps its
    /// frame in such a target, with what lies still under each changed area kept composed, and draws only the changed
    /// areas from their first moving picture on; drawn whole and plainly (raylib's shader straight onto the window) it
    /// must look the same to a person: no channel off by more than 4 of 255, and on average less than a fifth of a
    /// step (the 8-bit paths round blends and filtering down a step here and there, tile by tile, most where several
    /// soft edges lie over one another). A picture missing, misplaced, left where it was or in the wrong colours breaks
    /// both bounds.</summary>
    [WindowTheory]
    [InlineData("Prototype", 3.0, "1920x1080", false)]
    [InlineData("Prototype", 2.0, "1280x720", false)]
    [InlineData("Prototype", 10.0, "1280x720", false)] // busy again after calm seconds, in the calm window's target
    [InlineData("Menu", 1.5, "1280x720", false)]
    [InlineData("Menu", 7.0, "1280x720", true)]  // calm for five seconds: about ninety frames drawn in parts
    [InlineData("Menu", 5.0, "1920x1080", true)]
    [InlineData("Menu", 16.0, "1280x720", true)] // left alone for fourteen seconds: the clouds have drifted over several tiles of the kept composition
    [InlineData("Prototype", 26.5, "1920x1080", true)] // left alone while the plates fade in, tinted, over a copy of what lies under them
    // The guide stands still, uncapped as the frame rate is measured (capped, the window would be calm): the hills,
    // trees, bushes and ground kept with the sky, the drifting clouds drawn over the copy.
    [InlineData("Prototype", 8.0, "1920x1080", false, "--autoplay")]
    // At the usual size while the animal eats, the forest standing: busy frames shown in parts (the window's buffer
    // is never swapped, each frame puts there only where it or the frame before drew over the still back), and each
    // frame's target brought back to that back only where the frame before drew over it.
    [InlineData("Prototype", 30.0, "1280x720", false, "--autoplay")]
    public void A_frame_drawn_the_fast_way_looks_as_drawn_whole_and_plainly(string scene, double at, string size, bool calm, string play = null)
    {
        Assert.True(Display.Instance.Ready, "Xvfb did not start");
        var whole = Path.Combine(Path.GetTempPath(), $"ff-whole-{Guid.NewGuid():N}.png");
        try
        {
            var extra = new List<string> { "--screenshot-whole", whole };
            if (play != null) extra.AddRange(new[] { play, "--fixed-step", "--bench" });
            using var kept = Shot(scene, at, size, extra.ToArray());
            using var drawn = SKBitmap.Decode(whole);
            Assert.Equal((kept.Width, kept.Height), (drawn.Width, drawn.Height));
            long sum = 0;
            int differ = 0, most = 0;
            for (int y = 0; y < kept.Height; y++)
                for (int x = 0; x < kept.Width; x++)
                {
                    SKColor a = kept.GetPixel(x, y), b = drawn.GetPixel(x, y);
                    if (a == b) continue;
                    differ++;
                    int d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                    most = Math.Max(most, d);
                    sum += d;
                }
            double mean = (double)sum / (kept.Width * kept.Height);
            Assert.True(most <= 4 && mean < 0.2,
                $"{(calm ? "calm, " : "")}{differ} pixels differ, by up to {most}, on average {mean:F3}");
        }
        finally { File.Delete(whole); }
    }

    [Fact]
    public void Without_a_display_the_window_mode_says_so_in_one_line_and_exits_with_code_one()
    {
        var (exit, _, err) = GameProcess.Run(new[] { "--scene", "Prototype", "--seconds", "1" }, display: null);
        Assert.Equal(1, exit);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
    }

    [WindowFact]
    public void Without_a_sound_card_the_window_runs_ten_seconds_and_quits_cleanly()
    {
        var (exit, _, err) = GameProcess.Run(new[] { "--scene", "Prototype", "--seconds", "10" }, Display.Instance.Name, env: new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = "/dev/null" });
        Assert.True(exit == 0, err);
        Assert.Contains("no sound device", err);
    }

    [WindowFact]
    public void The_picture_quiz_dims_the_menu_around_its_board()
    {
        Assert.True(Display.Instance.Ready, "Xvfb did not start");
        // A tap on the quiz button (canvas 140, 950 at 1280 x 720) a second in.
        var input = Path.Combine(Path.GetTempPath(), $"ff-quiz-{Guid.NewGuid():N}.jsonl");
        File.WriteAllText(input, "{\"t\": 1, \"type\": \"down\", \"x\": 93, \"y\": 633}\n{\"t\": 1.1, \"type\": \"up\", \"x\": 93, \"y\": 633}\n");
        try
        {
            using var menu = Shot("Menu", 2.5);
            using var quiz = Shot("Menu", 2.5, null, "--input", input);
            // Right of the board, between the sound switch and the more-games button: the same scene, shaded.
            double Light(SKBitmap b)
            {
                double sum = 0;
                int n = 0;
                for (int y = 300; y < 560; y += 4)
                    for (int x = 1130; x < 1270; x += 4, n++)
                    {
                        var c = b.GetPixel(x, y);
                        sum += 0.3 * c.Red + 0.59 * c.Green + 0.11 * c.Blue;
                    }
                return sum / n;
            }
            Assert.True(Light(quiz) < 0.7 * Light(menu), $"not dimmed: {Light(quiz):F0} against {Light(menu):F0}");
            // The plate in the middle of the board is drawn above the shade.
            var plate = quiz.GetPixel(640, 360);
            Assert.True(plate.Red > 200 && plate.Green > 190, $"the plate is not bright: {plate}");
        }
        finally { File.Delete(input); }
    }
    // Window shapes far from 16:9: wide, very wide, tall.
    [WindowTheory]
    [InlineData(1900, 800)]
    [InlineData(1900, 400)]
    [InlineData(600, 1000)]
    public void Every_window_shape_shows_the_16_9_view_with_clean_bars(int width, int height)
    {
        Assert.True(Display.Instance.Ready, "Xvfb did not start");
        using var shot = Shot("Prototype", 3, $"{width}x{height}");
        Assert.Equal((width, height), (shot.Width, shot.Height));
        float k = Math.Min(width / 16f, height / 9f);
        int viewW = (int)Math.Round(16 * k), viewH = (int)Math.Round(9 * k);
        int left = (width - viewW) / 2, top = (height - viewH) / 2;
        int stray = 0, black = 0;
        for (int y = 0; y < height; y += 3)
            for (int x = 0; x < width; x += 3)
            {
                var c = shot.GetPixel(x, y);
                bool dark = c.Red < 8 && c.Green < 8 && c.Blue < 8;
                bool inView = x >= left + 2 && x < left + viewW - 2 && y >= top + 2 && y < top + viewH - 2;
                bool inBar = x < left - 1 || x > left + viewW || y < top - 1 || y > top + viewH;
                if (inBar && !dark) stray++;
                if (inView && dark) black++;
            }
        Assert.True(stray == 0, $"{stray} sampled pixels of the bars are not black: the world shows past the view");
        Assert.True(black < viewW * viewH / 9 / 50, $"{black} sampled pixels of the view are black");
    }
}
