/*
 * Exercises the engine's services one by one: trigger contacts, point queries, random draws,
 * stored preferences, scripted touches and the opening of web addresses. Apart from the random
 * draws, which need just a seeded RandomSource, a test builds a TestWorld, arranges objects or
 * input, steps frames and then reads counters, service results or recorded events. Stepping
 * matters, because contacts, preference writes and touches are observed after a frame has run and
 * not at the call that causes them. The preference test opens two worlds in turn on one folder to
 * show that the value survives on disk.
 */
using System.Numerics;
using ForestFeast.Engine;
using Xunit;

namespace ForestFeast.Tests.Engine;

public class ServiceTests
{
    /// <summary>
    /// Sits on the area and not on the mover, so both counts are the contacts as the area sees
    /// them.
    /// </summary>
    private sealed class Contacts : Component
    {
        public int Enter, Exit;
        public override void OnTriggerEnter(Collider2D other) => Enter++;
        public override void OnTriggerExit(Collider2D other) => Exit++;
    }

    [Fact]
    public void Trigger_enter_and_exit_fire_once_per_contact()
    {
        using var w = new TestWorld();
        var area = w.Obj("Area");
        area.Add<BoxCollider2D>(b => b.Size = new Vector2(2, 2));
        var seen = area.AddComponent<Contacts>();
        var mover = w.Obj("Mover", null, -5, 0);
        mover.Add<CircleCollider2D>(c => c.Radius = 0.5f);
        w.Frames(1);
        // The box reaches 1 from the centre and the circle 0.5 from its own, so they overlap for x
        // between about -1.5 and 1.5. At 0.25 a step and two frames a position, one crossing
        // overlaps for many frames yet must count as a single enter and exit. The jump back from 5
        // to -5 is never seen over the area, so two passes give exactly two of each.
        for (int pass = 0; pass < 2; pass++)
        {
            for (float x = -5; x <= 5; x += 0.25f) { mover.Position = new Vector3(x, 0, 0); w.Frames(2); }
            mover.Position = new Vector3(-5, 0, 0);
            w.Frames(2);
        }
        Assert.Equal((2, 2), (seen.Enter, seen.Exit));
        // A third contact begins by placing the mover straight on the area; disabling its
        // collider, without any movement, must then end it.
        mover.Position = Vector3.Zero;
        w.Frames(2);
        mover.GetComponent<CircleCollider2D>().Enabled = false; // switching off ends the contact
        w.Frames(2);
        Assert.Equal((3, 3), (seen.Enter, seen.Exit));
    }

    [Fact]
    public void The_query_skips_layer_two_honours_its_mask_and_reports_the_nearest_first()
    {
        using var w = new TestWorld();
        // The boxes share the same x and y and differ in layer and z, so only the mask and the
        // depth can decide which is hit.
        GameObject At(string name, int layer, float z)
        {
            var o = w.Obj(name, null, 0, 0, z);
            o.Layer = layer;
            o.Add<BoxCollider2D>(b => b.Size = new Vector2(1, 1));
            return o;
        }
        At("Head", 2, -12);
        var back = At("Back", 0, 0);
        var food = At("Food", 10, -9.5f);
        w.Frames(1);
        // A ray of zero direction asks what lies under a point. Head has the lowest z, -12, and
        // would come first if layer 2 were not skipped; next is Food at -9.5, then Back at 0.
        var hit = w.Rt.Physics.Raycast(Vector2.Zero, Vector2.Zero, Physics2D.DefaultQueryMask);
        Assert.Same(food, hit?.GameObject);
        Assert.Equal(new[] { "Food", "Back" }, w.Rt.Physics.OverlapPointAll(Vector2.Zero).Select(h => h.GameObject.Name));
        // The mask 1 << 0 admits layer 0 alone, so Food on layer 10 drops out and the farther Back
        // is the hit.
        Assert.Same(back, w.Rt.Physics.Raycast(Vector2.Zero, Vector2.Zero, 1 << 0)?.GameObject);
        Assert.Null(w.Rt.Physics.Raycast(new Vector2(5, 5), Vector2.Zero));
    }

    [Theory]
    [InlineData(2, 5, 2, 4)]     // a < b: a .. b-1
    [InlineData(7, 7, 7, 7)]     // a = b: a
    [InlineData(-3, -20, -19, -3)] // a > b: b+1 .. a, never throws
    [InlineData(-7, -15, -14, -7)]
    public void The_integer_draw_covers_its_three_cases(int a, int b, int lo, int hi)
    {
        var r = new RandomSource(42);
        var seen = new HashSet<int>();
        // The widest case has 17 values, -19 to -3, so 4000 draws give each about 235 chances and
        // the fixed seed keeps the result repeatable. The lowest, the highest and the count
        // together prove that no value between is missed.
        for (int i = 0; i < 4000; i++) seen.Add(r.Range(a, b));
        Assert.Equal(lo, seen.Min());
        Assert.Equal(hi, seen.Max());
        Assert.Equal(hi - lo + 1, seen.Count);
    }

    [Fact]
    public void The_fractional_draw_reaches_both_ends_in_either_order()
    {
        var r = new RandomSource(3);
        // The bounds are given high to low on purpose. About 67 of 20000 even draws fall within
        // 0.01 of each end of a range 3 wide, so both ends are sure to be approached.
        var v = Enumerable.Range(0, 20000).Select(_ => r.Range(5f, 2f)).ToArray();
        Assert.All(v, x => Assert.InRange(x, 2f, 5f));
        Assert.True(v.Min() < 2.01f && v.Max() > 4.99f);
    }

    [Fact]
    public void A_corrupt_preference_file_reads_as_empty_and_the_next_flush_replaces_it_whole()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ff-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The text starts with a well-formed highscore entry and breaks off later, so the test
        // also shows that nothing is kept from the readable part.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"highscore\": 4, garbage");
        using (var w = new TestWorld(prefsFolder: dir))
        {
            Assert.False(w.Rt.Prefs.HasKey("highscore"));
            Assert.Single(w.Rt.Log.Recent, l => l.Contains("unreadable"));
            w.Rt.Prefs.SetInt("CurrentLanguage", 3);
            w.Frames(1); // flushed at the end of the frame
            var text = File.ReadAllText(Path.Combine(dir, "prefs.json"));
            Assert.Equal(3, System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("CurrentLanguage").GetInt32());
            Assert.DoesNotContain("garbage", text);
            Assert.False(File.Exists(Path.Combine(dir, "prefs.json.tmp")));
        }
        // Opened after the first world is disposed, so the 3 can come only from the file.
        using (var again = new TestWorld(prefsFolder: dir))
            Assert.Equal(3, again.Rt.Prefs.GetInt("CurrentLanguage"));
    }

    [Fact]
    public void Scripted_down_move_up_reach_the_touches_as_began_moved_ended()
    {
        using var w = new TestWorld();
        // Finger 3 goes up without ever having gone down; the expected list holds finger 0 alone,
        // so such an event must produce no touch.
        var script = ScriptedInput.Parse(new[]
        {
            "{\"t\": 0.1, \"type\": \"down\", \"x\": 100, \"y\": 200}",
            "{\"t\": 0.1, \"type\": \"up\", \"x\": 150, \"y\": 200, \"finger\": 3}",
            "{\"t\": 0.2, \"type\": \"move\", \"x\": 120, \"y\": 210}",
            "{\"t\": 0.3, \"type\": \"up\", \"x\": 130, \"y\": 220}",
            "{\"t\": 0.3, \"type\": \"key\", \"key\": \"Escape\"}",
        });
        var phases = new List<(int, TouchPhase, Vector2)>();
        bool escape = false;
        for (int i = 0; i < 30; i++)
        {
            // The script is fed up to the time the coming step will reach, and before that step,
            // so events due within the frame are part of its input.
            script.Feed(w.Rt, w.Rt.Time.RealTime + TestWorld.Frame);
            w.Rt.Step(TestWorld.Frame);
            // A finger held still is reported as stationary in the frames between events; leaving
            // those out makes the list independent of the frame rate.
            foreach (var t in w.Rt.Input.Touches)
                if (t.Phase != TouchPhase.Stationary) phases.Add((t.FingerId, t.Phase, t.Position));
            escape |= w.Rt.Input.GetKeyDown(Key.Escape);
        }
        Assert.Equal(new[] { (0, TouchPhase.Began, new Vector2(100, 200)), (0, TouchPhase.Moved, new Vector2(120, 210)), (0, TouchPhase.Ended, new Vector2(130, 220)) }, phases);
        Assert.True(escape);
    }

    [Fact]
    public void Only_web_addresses_are_opened_and_only_recorded_when_not_allowed()
    {
        using var w = new TestWorld();
        var opened = new List<string>();
        Assert.False(w.Rt.Device.OpenUrl("https://example.org/a")); // headless: recorded only
        w.Rt.Device.UrlOpener = opened.Add;
        Assert.True(w.Rt.Device.OpenUrl("https://example.org/b"));
        Assert.False(w.Rt.Device.OpenUrl("file:///etc/passwd"));
        Assert.False(w.Rt.Device.OpenUrl("--help"));
        Assert.Equal(new[] { "https://example.org/b" }, opened);
        // Four calls were made and one address opened: refused and merely recorded addresses leave
        // an event too.
        Assert.Equal(4, w.Events("url").Count());
    }
}
