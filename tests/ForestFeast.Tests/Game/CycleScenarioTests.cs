/*
 * Plays the real game scene with a seeded GameRun and checks the feeding cycle from the events it
 * records and from the live objects. The tests run until a certain event appears, or up to a game
 * time, and then compare event times, the camera, the foods and the object count. Is picks events
 * by kind, name and source. Times are compared with a tolerance of a frame or two, because things
 * happen only on frames.
 */
using System.Numerics;
using Food;
using ForestFeast.Engine;
using Xunit;

namespace ForestFeast.Tests.Game;

/// <summary>The feeding cycle in the real game scene, played by the scripted child through the input path.</summary>
public class CycleScenarioTests
{
    private const double Frame = TestWorld.Frame;

    /// <summary>
    /// Reads the two digits a clip name begins with, so a name starting "18" gives 18. A name
    /// without them throws.
    /// </summary>
    private static int ClipIndex(TraceEvent e) => int.Parse(e.Name[..2]);

    /// <summary>
    /// A null name or source matches anything, so callers state only what matters to them.
    /// </summary>
    private static bool Is(TraceEvent e, string kind, string name = null, string source = null) =>
        e.Kind == kind && (name == null || e.Name == name) && (source == null || (string)e["source"] == source);

    [Fact]
    public void One_cycle_follows_the_timeline_step_by_step()
    {
        using var run = new GameRun(Names.Scenes.Prototype, seed: 4);
        Assert.True(run.RunUntil(() => run.Events.Any(e => Is(e, "broadcast", "LetsGetGoing")), 240), "no cycle completed");
        // The taunt may come up to 12 s after LetsGetGoing, so the run goes on for 14 s before the
        // events are searched.
        run.RunTo(run.Rt.Time.GameTimeExact + 14);
        var ev = run.Events;
        // Returns the first match at or after the given index. Each search below starts from the
        // index found before it, which is what checks the order: an event that came too early is
        // not found, and the label says which one is missing.
        int At(int from, Func<TraceEvent, bool> what, string label)
        {
            for (int i = from; i < ev.Count; i++) if (what(ev[i])) return i;
            throw new Xunit.Sdk.XunitException($"missing after #{from}: {label}");
        }
        int listen = At(0, e => Is(e, "broadcast", "ListenForMessage"), "ListenForMessage");
        int call = At(listen, e => Is(e, "clip", source: "AudioHolder._animalIntro"), "animal call");
        int question = At(call, e => Is(e, "clip", source: "SoundHolder._wAnimal"), "animal question");
        Assert.InRange(ClipIndex(ev[question]), 18, 21);
        Assert.InRange(ev[question].T - ev[call].T, 2 - Frame, 2 + Frame);
        int cont = At(question, e => Is(e, "broadcast", "Continue"), "Continue");
        int spawn = At(cont, e => Is(e, "broadcast", "FoodSpawn"), "FoodSpawn");
        Assert.InRange(ev[spawn].T - ev[cont].T, 1 - Frame, 1 + Frame);
        // Takes the first three food slots switched on after FoodSpawn. Slots switched off also
        // write an "active" event, hence the check of the value.
        var shown = ev.Skip(spawn).Where(e => Is(e, "active") && e.Name.StartsWith("FoodSlot") && (bool)e["value"]).Take(3).ToList();
        Assert.Equal(3, shown.Count);
        Assert.All(shown, e => Assert.InRange(e.T - ev[spawn].T, 7 - Frame, 7 + Frame));
        int puke = At(spawn, e => Is(e, "broadcast", "Puke"), "Puke");
        int toggle = At(puke, e => Is(e, "broadcast", "Toggle"), "Toggle");
        int eat = At(toggle, e => Is(e, "broadcast", "Eat"), "Eat");
        // Counts from FoodSpawn up to but not including Eat, so the cycle must hold exactly one
        // wrong drop before the right one. With spawn at 100 and eat at 140, it looks at events
        // 100 to 139.
        Assert.Single(ev.Skip(spawn).Take(eat - spawn), e => Is(e, "broadcast", "Puke"));
        int deact = At(eat, e => Is(e, "broadcast", "ButtonDeActivate"), "ButtonDeActivate");
        // Both are sent at the same moment of game time, so the times must be equal without
        // tolerance.
        Assert.Equal(ev[eat].T, ev[deact].T);
        int zoomOut = At(deact, e => Is(e, "broadcast", "ZoomOutCam"), "ZoomOutCam");
        Assert.InRange(ev[zoomOut].T - ev[deact].T, 2 - Frame, 2 + Frame);
        int go = At(zoomOut, e => Is(e, "broadcast", "LetsGetGoing"), "LetsGetGoing");
        int taunt = At(go, e => Is(e, "clip", source: "SoundHolder._randomTaunt"), "taunt");
        Assert.InRange(ClipIndex(ev[taunt]), 22, 28);
        Assert.InRange(ev[taunt].T - ev[go].T, 7.5 - Frame, 12 + Frame);
    }

    [Fact]
    public void The_camera_frames_the_animal_before_the_foods_appear_and_returns_after()
    {
        using var run = new GameRun(Names.Scenes.Prototype, seed: 7);
        var cam = run.Rt.MainCamera;
        Assert.True(run.RunUntil(() => run.Events.Any(e => Is(e, "active") && e.Name == "FoodSlot1" && (bool)e["value"]), 200));
        var animal = run.Rt.Find(Picker.NameOfAnimal);
        Assert.NotNull(animal);
        Assert.InRange(cam.GameObject.Position.X - animal.Position.X, -0.1f, 0.1f);
        Assert.InRange(cam.OrthographicSize - Picker.OrthographicZoom, -0.02f, 0.02f);
        Assert.True(run.RunUntil(() => run.Events.Any(e => Is(e, "broadcast", "ZoomOutCam")), 400));
        // Eight seconds leave room for the glide back and for the zoom out that follows it.
        run.RunTo(run.Rt.Time.GameTimeExact + 8);
        Assert.InRange(cam.OrthographicSize, 9.0f, 9.02f);
        Assert.Equal(-15f, cam.GameObject.Position.Z);
    }

    [Fact]
    public void A_long_run_feeds_every_animal_its_right_food_and_stays_bounded()
    {
        using var run = new GameRun(Names.Scenes.Prototype, seed: 1);
        var offered = new List<string[]>();
        var fed = new List<(string Animal, string Food)>();
        // The foods are read at the moment of Eat, because the event names only the animal and the
        // pictures change in later rounds. The food with Food1 set is the right one.
        run.Rt.Trace.Written += e =>
        {
            if (!Is(e, "broadcast", "Eat")) return;
            var right = run.Rt.AllComponents<DragObject>().First(d => d.Food1);
            fed.Add((e.Target, right.GameObject.GetComponent<SpriteRenderer>().Sprite?.Name));
            offered.Add(run.Rt.AllComponents<DragObject>().Select(d => d.GameObject.GetComponent<SpriteRenderer>().Sprite?.Name).ToArray());
        };
        run.RunTo(900);
        var stats = run.Events.Where(e => e.Kind == "stats").ToList();
        // Gives the object count of the last stats event at or before t; the small addition
        // absorbs rounding in the event time.
        int At(double t) => (int)stats.Last(s => s.T <= t + 1e-6)["objects"];

        Assert.True(fed.Count >= 12, $"only {fed.Count} animals fed");
        var firstPass = fed.Take(12).Select(f => f.Animal).ToList();
        // Both lists are sorted, so equality means that the first twelve meals served each animal
        // once, in whatever order.
        Assert.Equal(Names.Animals.All.Select(Names.Animals.Clone).OrderBy(x => x), firstPass.OrderBy(x => x));
        foreach (var (animal, food) in fed)
        {
            Assert.True(Picker.TryLookUp(animal, out var right, out _));
            Assert.Equal(right, food);
        }
        Assert.All(offered, o => Assert.Equal(3, o.Distinct().Count()));
        Assert.True(At(900) <= At(100) + 30, $"objects grew from {At(100)} to {At(900)}");
    }

    [Fact]
    public void A_wrong_drop_locks_every_food_for_exactly_two_seconds()
    {
        using var run = new GameRun(Names.Scenes.Prototype, seed: 5);
        Assert.True(run.RunUntil(() => run.Events.Any(e => Is(e, "broadcast", "Toggle")), 200));
        var foods = run.Rt.AllComponents<DragObject>().ToList();
        double locked = run.Rt.Time.GameTimeExact;
        Assert.All(foods, f => Assert.False(f.AllowedToDrag));
        Assert.True(run.RunUntil(() => foods.Where(f => f.GameObject.Live).All(f => f.AllowedToDrag), locked + 5));
        // The start and the end of the lock are each seen only at a frame, so the measured time
        // may be off by a frame at either end.
        Assert.InRange(run.Rt.Time.GameTimeExact - locked, 2 - 2 * Frame, 2 + 2 * Frame);
    }
}
