using System.Globalization;
using System.Numerics;
using Food;
using ForestFeast.Engine;
using ForestFeast.Menus;
using ForestFeast.Tests.Hardening;
using ForestFeast.Ways;
using Xunit;

namespace ForestFeast.Tests.Game;

/// <summary>A child feeds a whole pass of twelve animals by each way of feeding, acting only through input events as
/// the child would (what it watches is what is on screen: where the foods and the animal are, where the highlight
/// stands). In the first cycle it feeds a wrong food first. Every run must feed all twelve animals their right food, and
/// each feed must show in the trace exactly as the feeds of a drag do.</summary>
public class WaysOfFeedingTests
{
    public const int Seed = 5;
    private const double Frame = TestWorld.Frame;

    /// <summary>A scripted child for one way: queued events with their times, and a turn to act when the foods wait.</summary>
    private abstract class Child
    {
        private readonly Queue<(double T, InputEvent E)> _queue = new();
        public readonly List<string> Recorded = new();
        private double _readySince = -1, _nextTry;
        private int _cycles;
        private string _lastAnimal;
        private bool _wrongDone;

        protected Runtime Rt;
        protected double Now => Rt.Time.RealTime;

        protected void At(double t, InputEvent e, string json)
        {
            _queue.Enqueue((t, e));
            Recorded.Add(string.Create(CultureInfo.InvariantCulture, $"{{\"t\": {t + Frame:R}, {json}}}"));
        }

        protected void Key(double t, Key k) => At(t, new InputEvent(InputEventType.Key, Key: k), $"\"type\": \"key\", \"key\": \"{k}\"");
        protected void Pad(double t, PadButton b) => At(t, new InputEvent(InputEventType.Pad, Button: b), $"\"type\": \"pad\", \"button\": \"{b}\"");
        protected void Pointer(double t, string type, Vector2 p)
        {
            var kind = type switch { "down" => InputEventType.Down, "up" => InputEventType.Up, _ => InputEventType.Move };
            At(t, new InputEvent(kind, p.X, p.Y), string.Create(CultureInfo.InvariantCulture, $"\"type\": \"{type}\", \"x\": {p.X:F1}, \"y\": {p.Y:F1}"));
        }
        protected void Tap(double t, Vector2 p) { Pointer(t, "down", p); Pointer(t + 2 * Frame, "up", p); }

        protected Vector2 Screen(Vector3 world) => Rt.MainCamera.WorldToScreen(world);
        protected Vector2 Head => Screen(FeedingTarget.Head(Rt)!.Value.Centre);
        protected SwitchControl Switch => Rt.AllComponents<SwitchControl>().FirstOrDefault();

        public void Tick(Runtime rt)
        {
            Rt = rt;
            while (_queue.Count > 0 && _queue.Peek().T <= Now + 1e-9) rt.Input.Enqueue(_queue.Dequeue().E);
            if (_queue.Count > 0 || rt.MainCamera == null) return;
            var offered = FeedingTarget.Offered(rt);
            if (offered.Count == 0 || FeedingTarget.AnyLocked(rt) || rt.Time.TimeScale == 0
                || rt.AllComponents<FoodFlight>().Any(f => f.Busy) || offered.Any(f => f.state != Data.SetStates.State.Static))
            { _readySince = -1; return; }
            if (_readySince < 0) _readySince = Now;
            if (Now - _readySince < 0.6 || Now < _nextTry) return;
            if (Picker.NameOfAnimal != _lastAnimal) { _lastAnimal = Picker.NameOfAnimal; _cycles++; }
            bool wrong = _cycles == 1 && !_wrongDone;
            var food = offered.FirstOrDefault(f => wrong ? f.Food2 : f.Food1);
            if (food == null) return;
            if (Act(food)) { _wrongDone |= wrong; _nextTry = Now + Patience; }
        }

        /// <summary>Seconds the child waits for a feed it started before trying again.</summary>
        protected virtual double Patience => 1;

        /// <summary>Does what feeds <paramref name="food"/> (or the next step towards it); true when the feed is under way.</summary>
        protected abstract bool Act(DragObject food);
    }

    private sealed class Dragger : Child
    {
        protected override bool Act(DragObject food)
        {
            var from = Screen(food.GameObject.Position);
            var to = Head;
            Pointer(Now, "down", from);
            for (int i = 1; i <= 20; i++) Pointer(Now + i * Frame, "move", Vector2.Lerp(from, to, i / 20f));
            Pointer(Now + 26 * Frame, "up", to);
            return true;
        }
    }

    private sealed class TapTapper : Child
    {
        protected override bool Act(DragObject food)
        {
            Tap(Now, Screen(food.GameObject.Position));
            // Somewhere on the animal's body, below its head.
            Tap(Now + 0.5, Head + new Vector2(0, Rt.ScreenHeight * 0.08f));
            return true;
        }
    }

    /// <summary>One switch (Space alone, the highlight scans) or two switches (Tab moves, Enter chooses; or the
    /// gamepad's pad and A). Presses only when the highlight has stood on the food for a moment.</summary>
    private sealed class Switcher(Key move, Key choose, PadButton padMove = PadButton.None, PadButton padChoose = PadButton.None) : Child
    {
        private object _on;
        private double _onSince;

        protected override bool Act(DragObject food)
        {
            var sw = Switch;
            if (sw == null || !sw.Engaged) { Press(choose, padChoose); return false; }
            if (sw.Highlighted != _on) { _on = sw.Highlighted; _onSince = Now; }
            if (Now - _onSince < 0.6) return false;
            if (_on == food) { Press(choose, padChoose); return true; }
            if (move != ForestFeast.Engine.Key.None || padMove != PadButton.None) Press(move, padMove);
            return false;
        }

        private void Press(Key k, PadButton b)
        {
            if (b != PadButton.None) Pad(Now, b); else Key(Now, k);
        }
    }

    private sealed class Dweller : Child
    {
        protected override double Patience => 4.5;

        protected override bool Act(DragObject food)
        {
            var at = Screen(food.GameObject.Position);
            Pointer(Now, "move", at);
            Pointer(Now + 0.1, "move", at + new Vector2(4, 3)); // a hand is never quite still
            Pointer(Now + 2.0, "move", Head);
            return true;
        }
    }

    private static (GameRun Run, CycleWatch Watch, List<string> Faults) Play(Action<Runtime> child, string settings = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ff-ways-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (settings != null) File.WriteAllText(Path.Combine(folder, GameSettings.FileName), settings);
        var run = new GameRun(Names.Scenes.Prototype, Seed, autoplay: null, prefsFolder: folder);
        var faults = new List<string>();
        run.Rt.Log.Line += l => { if (LongRuns.IsFault(l) && faults.Count < 5) faults.Add(l); };
        var watch = new CycleWatch(run.Rt);
        run.BeforeFrame = child;
        run.RunUntil(() => watch.Fed.Count >= Names.Animals.All.Length, 900);
        return (run, watch, faults);
    }

    /// <summary>What a feed looks like in the trace: the kinds and names of the events of the frame it is judged in.</summary>
    private static List<string> Feeds(IReadOnlyList<TraceEvent> events, string message)
    {
        var frames = events.Where(e => e.Kind == "broadcast" && e.Name == message).Select(e => e.Frame).ToHashSet();
        return events.Where(e => frames.Contains(e.Frame) && e.Kind is "broadcast" or "send" or "call")
            .GroupBy(e => e.Frame).Select(g => string.Join(" ", g.Select(e => $"{e.Kind}:{e.Name}"))).Distinct().ToList();
    }

    private static readonly Lazy<(List<string> Right, List<string> Wrong)> DragFeeds = new(() =>
    {
        var drag = new Dragger();
        var (run, watch, faults) = Play(drag.Tick);
        using var _ = run;
        Assert.Empty(faults);
        watch.AssertClean();
        Assert.Null(run.Rt.Find(Scenes.FeedingWays.Root)); // dragging alone brings none of the other ways in
        Assert.Equal(Names.Animals.All.Length, watch.Fed.Distinct().Count());
        return (Feeds(run.Events, Names.Messages.Eat), Feeds(run.Events, Names.Messages.Puke));
    });

    public static IEnumerable<object[]> Ways => new[]
    {
        new object[] { "drag" }, new object[] { "tap-tap" }, new object[] { "one switch" }, new object[] { "two switches" },
        new object[] { "dwell" }, new object[] { "gamepad" },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_child_feeds_a_whole_pass_of_twelve_animals(string way)
    {
        Child child = way switch
        {
            "drag" => new Dragger(),
            "tap-tap" => new TapTapper(),
            "one switch" => new Switcher(Key.None, Key.Space),
            "two switches" => new Switcher(Key.Tab, Key.Enter),
            "dwell" => new Dweller(),
            _ => new Switcher(Key.None, Key.None, PadButton.Down, PadButton.A),
        };
        string settings = way switch
        {
            "two switches" or "gamepad" => "{\"scanning\": false}",
            "dwell" => "{\"dwell\": true}",
            _ => null,
        };
        var (run, watch, faults) = Play(child.Tick, settings);
        using (run) Check(run, watch, faults, way);

        if (way != "gamepad") return;
        // The gamepad child's presses, written as an --input file and replayed into a fresh game, feed the same pass.
        var script = ScriptedInput.Parse(child.Recorded);
        Assert.Contains(child.Recorded, l => l.Contains("\"pad\"", StringComparison.Ordinal));
        var (replay, replayWatch, replayFaults) = Play(rt => script.Feed(rt, rt.Time.RealTime + Frame), settings);
        using (replay)
        {
            Check(replay, replayWatch, replayFaults, "replayed gamepad");
            Assert.Equal(watch.Fed, replayWatch.Fed);
        }
    }

    private static void Check(GameRun run, CycleWatch watch, List<string> faults, string way)
    {
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        watch.AssertClean();
        Assert.True(watch.Fed.Distinct().Count() == Names.Animals.All.Length, $"{way}: fed {string.Join(",", watch.Fed)}");
        Assert.True(run.Events.Any(e => e.Kind == "broadcast" && e.Name == Names.Messages.Puke), $"{way}: no wrong food");
        var (right, wrong) = DragFeeds.Value;
        Assert.Equal(right, Feeds(run.Events, Names.Messages.Eat));
        Assert.Equal(wrong, Feeds(run.Events, Names.Messages.Puke));
    }
}
