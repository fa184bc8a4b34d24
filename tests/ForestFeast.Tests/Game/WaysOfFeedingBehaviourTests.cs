/*
 * Plays the feeding helpers in the running game by queueing input events and stepping frames, then
 * reads the outcome from the components and from the event trace. The feeding tests begin with
 * AtTheFoods, which writes the settings before the game starts and returns once three foods are on
 * offer. Waiting is counted in frames, sixty to the second, so the time between two presses is
 * exact. The menu test starts its own run, and the last two tests check input scripts and the
 * settings file in a bare TestWorld.
 */
using System.Numerics;
using Food;
using ForestFeast.Engine;
using ForestFeast.Menus;
using ForestFeast.Scenes;
using ForestFeast.Ways;
using Xunit;

namespace ForestFeast.Tests.Game;

/// <summary>The ways of feeding one behaviour at a time, in the real game scene once its foods are offered.</summary>
public class WaysOfFeedingBehaviourTests
{
    private static GameRun AtTheFoods(string settings = null)
    {
        // A new folder for each run keeps the settings and preferences of one test out of the
        // next.
        var folder = Path.Combine(Path.GetTempPath(), "ff-ways-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Has to be written before the run is built on this folder. Without settings no file is
        // made, and the defaults apply.
        if (settings != null) File.WriteAllText(Path.Combine(folder, GameSettings.FileName), settings);
        var run = new GameRun(Names.Scenes.Prototype, 5, autoplay: null, prefsFolder: folder);
        Assert.True(run.RunUntil(() => FeedingTarget.Offered(run.Rt).Count == 3, 60), "the foods never came");
        run.RunTo(run.Rt.Time.GameTimeExact + 1); // fully faded in
        return run;
    }

    /// <summary>
    /// Steps one frame itself, so a wait that follows starts after the frame that took the key.
    /// </summary>
    private static void Press(GameRun run, Key k) { run.Rt.Input.Enqueue(new InputEvent(InputEventType.Key, Key: k)); run.Step(); }
    /// <summary>
    /// Rounds instead of cutting off, so a product just under a whole number loses no frame: 0.1
    /// seconds is 6 steps, 1.5 is 90.
    /// </summary>
    private static void Frames(GameRun run, double seconds) { for (int i = 0; i < (int)Math.Round(seconds * 60); i++) run.Step(); }
    /// <summary>
    /// Down and up go into separate frames, so the game sees the pointer held for a frame before it
    /// is let go.
    /// </summary>
    private static void Tap(GameRun run, Vector2 at)
    {
        run.Rt.Input.Enqueue(new InputEvent(InputEventType.Down, at.X, at.Y));
        run.Step();
        run.Rt.Input.Enqueue(new InputEvent(InputEventType.Up, at.X, at.Y));
        Frames(run, 0.1);
    }
    private static Vector2 Screen(GameRun run, DragObject food) => run.Rt.MainCamera.WorldToScreen(food.GameObject.Position);
    /// <summary>
    /// Counts right and wrong foods alike, so zero means that nothing at all was fed.
    /// </summary>
    private static int Fed(GameRun run) => run.Events.Count(e => e.Kind == "broadcast" && e.Name is Names.Messages.Eat or Names.Messages.Puke);

    [Fact]
    public void A_trembling_double_press_feeds_once_and_the_first_press_only_brings_the_highlight()
    {
        // With scanning off, the highlight moves only when a key is pressed, which lets the test
        // tell a taken press from a refused one.
        using var run = AtTheFoods("{\"scanning\": false}");
        Press(run, Key.Space);
        Frames(run, 0.2);
        var sw = run.Rt.AllComponents<SwitchControl>().Single();
        Assert.Same(FeedingTarget.Offered(run.Rt)[0], sw.Highlighted);
        Assert.Equal(0, Fed(run));
        // Pressed again inside the half second: not taken.
        Press(run, Key.Tab);
        Assert.Same(FeedingTarget.Offered(run.Rt)[0], sw.Highlighted);
        // These 30 frames put the next Tab 44 frames after Space and 31 after the refused Tab, so
        // it is past the half second (30 frames) counted from either.
        Frames(run, 0.5);
        Press(run, Key.Tab);
        var second = FeedingTarget.Offered(run.Rt)[1];
        Assert.Same(second, sw.Highlighted);
        // Long enough for the first Enter to be taken. The second follows it by only 7 frames,
        // about 0.12 seconds, and must not feed again.
        Frames(run, 0.6);
        Press(run, Key.Enter);
        Frames(run, 0.1);
        Press(run, Key.Enter);
        Frames(run, 1.5);
        Assert.Equal(1, Fed(run));
        // Either kind of food may stand second, so the expected message is taken from the food
        // itself.
        Assert.Contains(run.Events, e => e.Kind == "broadcast" && e.Name == (second.Food1 ? Names.Messages.Eat : Names.Messages.Puke));
    }

    [Fact]
    public void Scanning_moves_the_highlight_over_the_foods_in_screen_order_at_the_set_pace()
    {
        using var run = AtTheFoods("{\"scanSeconds\": 1}");
        var foods = FeedingTarget.Offered(run.Rt);
        // The expected order below rests on this: the offered list runs from the highest food to
        // the lowest.
        Assert.True(foods[0].Startpos.Y > foods[1].Startpos.Y && foods[1].Startpos.Y > foods[2].Startpos.Y);
        Press(run, Key.Space);
        // Moves the samples away from the moments of change: they fall at about 0.1, 1.1, 2.1 and
        // 3.1 seconds. The fourth shows the highlight going round to the first food again.
        Frames(run, 0.1);
        var sw = run.Rt.AllComponents<SwitchControl>().Single();
        var seen = new List<object>();
        for (int i = 0; i < 4; i++) { seen.Add(sw.Highlighted); Frames(run, 1); }
        Assert.Equal(new object[] { foods[0], foods[1], foods[2], foods[0] }, seen);
    }

    [Fact]
    public void Tap_tap_changes_its_choice_and_puts_the_food_back_when_tapped_elsewhere()
    {
        using var run = AtTheFoods();
        var foods = FeedingTarget.Offered(run.Rt);
        // Taken before the tap, because being chosen changes the scale; it is the measure for the
        // food being put back.
        var scale = foods[0].GameObject.LocalScale;
        Tap(run, Screen(run, foods[0]));
        var chosen = run.Rt.AllComponents<ChosenFood>().Single();
        Assert.Same(foods[0], chosen.Food);
        Assert.NotEqual(scale, foods[0].GameObject.LocalScale);
        Tap(run, Screen(run, foods[2]));
        Assert.Same(foods[2], chosen.Food);
        Assert.Equal(scale, foods[0].GameObject.LocalScale);
        Assert.Equal(Quaternion.Identity, foods[0].GameObject.LocalRotation);
        Tap(run, new Vector2(20, 20)); // the sky
        Assert.Null(chosen.Food);
        Frames(run, 1);
        Assert.Equal(0, Fed(run));
        // An exact comparison: after the second of waiting each food must stand on its starting
        // place, not merely near it.
        Assert.All(foods, f => Assert.Equal(f.Startpos, f.GameObject.Position));
    }

    [Fact]
    public void Dwell_fills_while_the_pointer_rests_and_moving_away_starts_again()
    {
        using var run = AtTheFoods("{\"dwell\": true, \"dwellSeconds\": 1}");
        var food = FeedingTarget.Offered(run.Rt)[1];
        var dwell = run.Rt.AllComponents<Dwell>().Single();
        var chosen = run.Rt.AllComponents<ChosenFood>().Single();
        var at = Screen(run, food);
        run.Rt.Input.Enqueue(new InputEvent(InputEventType.Move, at.X, at.Y));
        Frames(run, 0.6);
        // 36 frames of a one second dwell make about 0.6; the band leaves room for a few frames
        // either way.
        Assert.InRange(dwell.Progress, 0.5f, 0.7f);
        run.Rt.Input.Enqueue(new InputEvent(InputEventType.Move, 20, 20));
        Frames(run, 0.1);
        Assert.Equal(0, dwell.Progress);
        run.Rt.Input.Enqueue(new InputEvent(InputEventType.Move, at.X, at.Y));
        Frames(run, 0.6);
        // The pointer has now rested on the food for 1.2 seconds in two parts. Nothing is chosen
        // yet, so the first 0.6 was not carried over; another 0.5 brings the second rest alone to
        // 1.1.
        Assert.Null(chosen.Food);
        Frames(run, 0.5);
        Assert.Same(food, chosen.Food);
    }

    [Fact]
    public void In_the_menu_a_switch_taps_the_guide_once_for_a_double_press()
    {
        using var run = new GameRun(Names.Scenes.Menu, 1, autoplay: null);
        Frames(run, 0.5);
        // Enter and Space are different keys, yet 0.1 seconds apart they must count as one press:
        // Single fails on a second LetsGo.
        Press(run, Key.Enter);
        Frames(run, 0.1);
        Press(run, Key.Space);
        Frames(run, 0.2);
        Assert.Single(run.Events, e => e.Kind == "broadcast" && e.Name == Names.Messages.LetsGo);
        // The switch user's game scene has the highlight from the start.
        Assert.True(run.RunUntil(() => run.Rt.ActiveSceneName == Names.Scenes.Prototype, 60));
        Assert.True(run.Rt.AllComponents<SwitchControl>().Single().Engaged);
    }

    [Fact]
    public void Scripted_input_names_keys_and_gamepad_buttons()
    {
        var s = ScriptedInput.Parse(new[]
        {
            "{\"t\": 0.1, \"type\": \"key\", \"key\": \"space\"}",
            "{\"t\": 0.2, \"type\": \"key\", \"key\": \"Tab\"}",
            "{\"t\": 0.3, \"type\": \"key\", \"key\": \"F7\"}",
            "{\"t\": 0.4, \"type\": \"pad\", \"button\": \"a\"}",
            "{\"t\": 0.5, \"type\": \"pad\", \"button\": \"Down\"}",
        });
        using var w = new TestWorld();
        var keys = new List<(Key, PadButton)>();
        // Subscribed before Feed, so that no event is missed. A key event carries PadButton.None
        // and a pad event Key.None.
        w.Rt.Input.Received += e => keys.Add((e.Key, e.Button));
        // The last entry is due at 0.5, so feeding up to 1 queues all five at once and a single
        // frame delivers them.
        s.Feed(w.Rt, 1);
        w.Frames(1);
        // Letter case does not matter in names ("space", "Tab"), and a key the game has no name
        // for, here F7, arrives as Key.Other.
        Assert.Equal(new[] { (Key.Space, PadButton.None), (Key.Tab, PadButton.None), (Key.Other, PadButton.None), (Key.None, PadButton.A), (Key.None, PadButton.Down) }, keys);
        // The bare number needs its own case, since Enum.Parse alone would accept "3" as a value.
        foreach (var bad in new[] { "{\"type\": \"pad\", \"button\": \"Z\"}", "{\"type\": \"pad\", \"button\": \"3\"}", "{\"type\": \"pad\"}" })
            Assert.Throws<FormatException>(() => ScriptedInput.Parse(new[] { bad }));
    }

    // Settings: a number outside its range is clamped, a wrong type takes the default, each with a log line.
    [Theory]
    [InlineData("{}", true, 2.0, false, 1.5, false)]
    [InlineData("{\"scanning\": false, \"scanSeconds\": 4, \"dwell\": true, \"dwellSeconds\": 0.5}", false, 4.0, true, 0.5, false)]
    [InlineData("{\"scanSeconds\": 0.2, \"dwellSeconds\": 9}", true, 1.0, false, 3.0, true)]
    [InlineData("{\"scanning\": \"yes\", \"dwellSeconds\": \"long\"}", true, 2.0, false, 1.5, true)]
    [InlineData("{\"scanSeconds\": 1e400}", true, 2.0, false, 1.5, true)]
    public void Settings_read_typed_keys_with_defaults_and_ranges(string file, bool scanning, double scan, bool dwell, double dwellSeconds, bool logged)
    {
        // In the cases above, 0.2 is raised to 1.0 and 9 lowered to 3.0, but 1e400, too large for
        // a double, takes the default 2.0 and not the upper limit.
        using var w = new TestWorld();
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(w.PrefsFolder).FullName, GameSettings.FileName), file);
        // Only lines logged after this count are looked at, so messages from starting the world
        // cannot pass for a settings warning.
        int before = w.Rt.Log.Recent.Count;
        var s = GameSettings.For(w.Rt);
        // The expected numbers are all exact in binary, so widening to double leaves nothing to
        // round and plain equality holds.
        Assert.Equal((scanning, scan, dwell, dwellSeconds), (s.Scanning, (double)s.ScanSeconds, s.Dwell, (double)s.DwellSeconds));
        Assert.Equal(logged, w.Rt.Log.Recent.Skip(before).Any(l => l.StartsWith("settings", StringComparison.Ordinal)));
        // Each number's default must lie in its own range, or falling back to it would give a
        // value that clamping would not allow.
        Assert.All(GameSettings.Keys, k => Assert.True(k.Type != GameSettings.Kind.Number || ((double)k.Default >= k.Min && (double)k.Default <= k.Max)));
    }
}
