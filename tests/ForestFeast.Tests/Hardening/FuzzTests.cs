using ForestFeast.App;
using ForestFeast.Engine;
using ForestFeast.Menus;
using ForestFeast.Tests.Game;
using Xunit;
using Xunit.Abstractions;

namespace ForestFeast.Tests.Hardening;

/// <summary>Random pointer, touch (up to five fingers), key, focus and suspend events from the menu and from the game
/// scene: nothing throws, the time scale is only ever 0 or 1, no web page opens, and once the fuzzing stops and the
/// game is resumed a scripted child completes the next cycle. A quit is counted and play goes on from a fresh start.
/// A few minutes for two seeds here; bench/fuzz.sh runs thirty minutes for ten.</summary>
public class FuzzTests
{
    private readonly ITestOutputHelper _out;
    public FuzzTests(ITestOutputHelper output) { _out = output; }

    public static IEnumerable<object[]> Cases =>
        from seed in LongRuns.Seeds("FUZZ", 31, 32)
        from scene in new[] { Names.Scenes.Menu, Names.Scenes.Prototype }
        select new object[] { scene, seed[0] };

    /// <summary>One session of the game as the fuzzer sees it, with its own records.</summary>
    private sealed class Session : IDisposable
    {
        public readonly GameRun Run;
        public readonly List<string> Urls = new();

        public Session(string scene, int seed, List<string> faults, List<string> scales)
        {
            Run = new GameRun(scene, seed, autoplay: null);
            Run.Rt.Device.MayOpenUrls = false;
            Run.Rt.Device.UrlOpener = Urls.Add;
            Run.Rt.Log.Line += l => { if (LongRuns.IsFault(l) && faults.Count < 5) faults.Add(l); };
            Run.Rt.Trace.Written += e =>
            {
                if (e.Kind == "timescale" && e["value"] is float v && v != 0 && v != 1 && scales.Count < 5) scales.Add($"t={e.T}: {v}");
            };
        }

        public void Dispose() => Run.Dispose();
    }

    /// <summary>The random child: mostly fingers and the mouse, now and then a key, a focus change or a suspend.</summary>
    private sealed class Fuzzer
    {
        private readonly Random _rnd;
        private readonly bool[] _down = new bool[5];
        public Fuzzer(int seed) { _rnd = new Random(seed); }

        public void Act(Runtime rt)
        {
            double r = _rnd.NextDouble();
            if (r < 0.0008) rt.Input.Enqueue(new InputEvent(InputEventType.Key, Key: _rnd.Next(2) == 0 ? Key.Escape : Key.Backspace));
            else if (r < 0.002) rt.Input.Enqueue(new InputEvent(InputEventType.Key, Key: Key.Other));
            else if (r < 0.005) rt.Input.Enqueue(new InputEvent(InputEventType.Focus, Value: _rnd.Next(3) != 0));
            else if (r < 0.008) rt.Input.Enqueue(new InputEvent(InputEventType.Suspend, Value: _rnd.Next(3) == 0));
            else if (r < 0.3)
            {
                // Finger 0 is the mouse; the others come and go like a small hand on a touch screen.
                int finger = _rnd.NextDouble() < 0.6 ? 0 : _rnd.Next(1, 5);
                float x = _rnd.Next(-40, rt.ScreenWidth + 40), y = _rnd.Next(-40, rt.ScreenHeight + 40);
                var type = _down[finger] ? (_rnd.NextDouble() < 0.15 ? InputEventType.Up : InputEventType.Move) : InputEventType.Down;
                if (_rnd.NextDouble() < 0.03) type = (InputEventType)_rnd.Next(0, 3); // out of order too
                _down[finger] = type == InputEventType.Down || (_down[finger] && type == InputEventType.Move);
                rt.Input.Enqueue(new InputEvent(type, x, y, finger));
            }
        }

        public void Reset() => Array.Clear(_down);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Random_input_breaks_nothing_and_a_child_can_play_on_afterwards(string scene, int seed)
    {
        double seconds = LongRuns.Seconds("FUZZ", 180);
        var faults = new List<string>();
        var scales = new List<string>();
        var urls = new List<string>();
        var fuzzer = new Fuzzer(seed);
        int quits = 0, frames = 0;
        var scenes = new HashSet<string>();
        var session = new Session(scene, seed, faults, scales);
        var previousHook = Autoplayer.MenuHook;
        try
        {
            for (double played = 0; played < seconds; played += TestWorld.Frame)
            {
                fuzzer.Act(session.Run.Rt);
                session.Run.Step();
                frames++;
                scenes.Add(session.Run.Rt.ActiveSceneName);
                float ts = session.Run.Rt.Time.TimeScale;
                if (ts != 0 && ts != 1 && scales.Count < 5) scales.Add($"after frame {frames}: {ts}");
                if (session.Run.Rt.QuitRequested)
                {
                    quits++;
                    urls.AddRange(session.Urls);
                    session.Dispose();
                    fuzzer.Reset();
                    session = new Session(scene, seed + 1000 * quits, faults, scales);
                }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
            Assert.True(scales.Count == 0, "time scale other than 0 or 1: " + string.Join(", ", scales));

            var rt = session.Run.Rt;
            Resume(session.Run);
            Assert.Equal(1f, rt.Time.TimeScale);

            Autoplayer.MenuHook ??= MenuAutoplay.Tick;
            // The child who feeds the right food: after the fuzzing both wrong foods may already be gone.
            var child = new Autoplayer("right");
            session.Run.BeforeFrame = child.Tick;
            var watch = new CycleWatch(rt, midCycle: true);
            double from = rt.Time.GameTimeExact;
            bool done = session.Run.RunUntil(() => watch.Completed > 0 || rt.QuitRequested, from + 300);
            urls.AddRange(session.Urls);
            _out.WriteLine($"{scene} seed {seed}: {frames} frames, {quits} quits, scenes {string.Join(",", scenes)}, {urls.Count} addresses recorded; " +
                           $"next cycle done at +{rt.Time.GameTimeExact - from:F0} s in {rt.ActiveSceneName}");
            Assert.False(rt.QuitRequested, "the resumed game quit");
            Assert.True(done, $"no cycle completed in {rt.ActiveSceneName} after the fuzzing (time scale {rt.Time.TimeScale}):\n{Describe(session.Run)}" + string.Join("\n", watch.Problems));
            watch.AssertClean();
            Assert.True(faults.Count == 0, string.Join("\n", faults));
            Assert.All(urls, u => Assert.True(Device.IsWebAddress(u), $"asked to open {u}"));
        }
        finally
        {
            Autoplayer.MenuHook = previousHook;
            session.Dispose();
        }
    }

    /// <summary>Where the game stands: the animal, the foods, the last messages.</summary>
    private static string Describe(GameRun run)
    {
        var rt = run.Rt;
        var foods = rt.AllComponents<Food.DragObject>().Select(d =>
            $"{d.GameObject.Name} live={d.GameObject.Live} drag={d.AllowedToDrag} state={d.state} right={d.Food1} at={d.GameObject.Position}");
        var colliders = rt.AllComponents<Collider2D>().Where(c => c.GameObject.Name.StartsWith("Food", StringComparison.Ordinal))
            .Select(c => $"{c.GameObject.Name}:{(c.Enabled ? "on" : "off")}");
        var last = run.Events.Where(e => e.Kind is "broadcast" or "call" or "scene").TakeLast(25)
            .Select(e => $"  t={e.T} {e.Kind} {e.Name} {e.Target}");
        return $"animal {Food.Picker.NameOfAnimal}\n  {string.Join("\n  ", foods)}\ncolliders {string.Join(" ", colliders)}\n{string.Join("\n", last)}\n";
    }

    /// <summary>What a parent does after the child is done: lift every finger, bring the window back, close any
    /// open panel and press Continue on the pause panel; then time runs again.</summary>
    private static void Resume(GameRun run)
    {
        var rt = run.Rt;
        for (int f = 0; f < 5; f++) rt.Input.Enqueue(new InputEvent(InputEventType.Up, -100, -100, f));
        rt.Input.Enqueue(new InputEvent(InputEventType.Focus, Value: true));
        rt.Input.Enqueue(new InputEvent(InputEventType.Suspend, Value: false));
        run.Step();
        for (int i = 0; i < 10; i++)
        {
            var button = rt.AllComponents<UiButton>()
                .Where(b => b.IsActiveAndEnabled && b.Interactable && (b.Label == "continue" || (b.Label ?? "").StartsWith("close", StringComparison.Ordinal)))
                .OrderByDescending(b => b.GetComponent<UiRect>()?.Order ?? 0)
                .FirstOrDefault();
            if (button == null) break;
            var rect = rt.InterfaceRect(button.GetComponent<UiRect>());
            if (rect == null) break;
            var at = rect.Value.TopLeft + rect.Value.Size / 2;
            rt.Input.Enqueue(new InputEvent(InputEventType.Down, at.X, at.Y, 0));
            run.Step();
            rt.Input.Enqueue(new InputEvent(InputEventType.Up, at.X, at.Y, 0));
            run.Step();
            run.Step();
        }
        if (rt.Time.TimeScale == 0) rt.Time.TimeScale = 1;
        run.Step();
    }
}
