/*
 * Exercises the engine's runtime through its public calls: messages sent by name, sequences,
 * deferred and repeating calls, name lookup, copying, the physics step and the watcher events.
 * Each test builds its own TestWorld, so no counters carry over from one test to the next. Small
 * private components are attached to its objects and count how often the engine calls them. A test
 * then moves time on with Frames, Run or Step and compares the counters with worked-out numbers.
 * Where a failure must stay contained, the runtime's log is checked as well.
 */
using System.Collections;
using ForestFeast.Engine;
using Xunit;

namespace ForestFeast.Tests.Engine;

public class DispatchAndSequenceTests
{
    private sealed class Hears : Component
    {
        public int Count;
        private void Ping() => Count++;
    }

    private sealed class Deaf : Component { }

    /// <summary>
    /// Steps rises before and after each one-second wait, so 1 means still waiting and 2 means
    /// finished. Other leaves Steps alone, so Forever's count stays readable while both run on one
    /// component.
    /// </summary>
    private sealed class Waits : Component
    {
        public int Steps;
        public IEnumerator Game() { Steps++; yield return Wait.Seconds(1); Steps++; }
        public IEnumerator Real() { Steps++; yield return Wait.RealSeconds(1); Steps++; }
        public IEnumerator Forever() { while (true) { Steps++; yield return null; } }
        public IEnumerator Other() { while (true) yield return null; }
    }

    [Fact]
    public void Broadcast_reaches_target_and_active_descendants_private_handlers_included_and_nobody_else()
    {
        using var w = new TestWorld();
        var root = w.Obj("Root");
        var child = w.Obj("Child", root);
        var grandchild = w.Obj("Grandchild", child);
        var hidden = w.Obj("Hidden", root);
        var stranger = w.Obj("Stranger");
        // Root is listed twice and so carries two Hears, which makes the expected 4 a count of
        // components, not of objects. ToArray matters: a lazy Select would add new components on
        // every later enumeration.
        var hs = new[] { root, root, child, grandchild, hidden, stranger }.Select(o => o.AddComponent<Hears>()).ToArray();
        root.AddComponent<Deaf>();
        hidden.SetActive(false);

        int receivers = w.Rt.Broadcast(root, "Ping");

        Assert.Equal(4, receivers);
        Assert.Equal(new[] { 1, 1, 1, 1, 0, 0 }, hs.Select(h => h.Count));
        Assert.Equal(0, w.Rt.Broadcast(root, "NobodyHasThis"));
        Assert.Equal(0, w.Rt.Broadcast(null, "Ping"));
        // Being the direct target does not help an inactive object: it still has no receivers.
        Assert.Equal(0, w.Rt.Broadcast(hidden, "Ping"));
    }

    private class Shapes : Component
    {
        public int Plain, Valued, Steps;
        protected void Inherited() => Plain++;
        private int Counted() => ++Valued;
        private IEnumerator Walk() { Steps++; yield return null; Steps++; }
        private int Broken() => throw new InvalidOperationException("broken");
    }

    /// <summary>
    /// Adds nothing itself, so a handler can be found only by searching the base class too. A plain
    /// reflection lookup on a derived type does not return the private methods of its base.
    /// </summary>
    private sealed class MoreShapes : Shapes { }

    [Fact]
    public void Handlers_of_every_shape_are_called_by_name_and_throw_as_themselves()
    {
        using var w = new TestWorld();
        var s = w.Obj("S").AddComponent<MoreShapes>();
        Assert.Equal(1, w.Rt.Send(s.GameObject, "Inherited")); // declared on the base class
        Assert.Equal(1, w.Rt.Send(s.GameObject, "Counted"));   // its value is dropped
        Assert.Equal(1, w.Rt.Send(s.GameObject, "Walk"));      // started as a sequence
        Assert.Equal((1, 1, 1), (s.Plain, s.Valued, s.Steps));
        // Walk ran to its first yield inside Send; these frames let it resume and raise Steps to
        // 2.
        w.Frames(2);
        Assert.Equal(2, s.Steps);
        Assert.True(Dispatch.HasHandler(typeof(MoreShapes), "Walk"));
        Assert.False(Dispatch.HasHandler(typeof(MoreShapes), "Nothing"));
        // Assert.Throws wants the exact type, so an exception wrapped by a reflection call would
        // fail here.
        Assert.Throws<InvalidOperationException>(() => Dispatch.Call(s, "Broken"));
    }

    [Fact]
    public void Send_reaches_only_the_objects_own_components()
    {
        using var w = new TestWorld();
        var root = w.Obj("Root");
        var own = root.AddComponent<Hears>();
        var child = w.Obj("Child", root).AddComponent<Hears>();
        Assert.Equal(1, w.Rt.Send(root, "Ping"));
        Assert.Equal((1, 0), (own.Count, child.Count));
        var e = w.Events("send", "Ping").Single();
        Assert.Equal("Root", e.Target);
        Assert.Equal(1, e["receivers"]);
    }

    [Fact]
    public void Find_skips_inactive_objects_and_returns_the_first_live_match()
    {
        using var w = new TestWorld();
        var parent = w.Obj("Parent");
        var first = w.Obj("Twin", parent);
        var second = w.Obj("Twin");
        // Only the parent is switched off. The first Twin drops out of the search through its
        // ancestor, which leaves the second as the match.
        parent.SetActive(false);
        Assert.Same(second, w.Rt.Find("Twin"));
        parent.SetActive(true);
        Assert.Same(first, w.Rt.Find("Twin"));
        Assert.Null(w.Rt.Find("Nobody"));
    }

    [Fact]
    public void Copies_are_named_after_the_original_and_reference_their_own_children()
    {
        using var w = new TestWorld();
        var template = w.Rt.CreateTemplate("Bear");
        var head = w.Rt.CreateObject("Head", template);
        var link = template.Add<Linker>(l => { l.Target = head; l.List = new[] { head }; });
        var copy = w.Rt.Instantiate(template, new System.Numerics.Vector3(3, 4, 0), System.Numerics.Quaternion.Identity);
        // Copies a copy: the suffix is added to the current name, not to the template's, and so
        // appears twice.
        var again = w.Rt.Instantiate(copy, default, System.Numerics.Quaternion.Identity);

        Assert.Equal("Bear(Clone)", copy.Name);
        Assert.Equal("Bear(Clone)(Clone)", again.Name);
        Assert.Same(w.Rt.Find("Bear(Clone)"), copy);
        Assert.Null(w.Rt.Find("Bear")); // the template stays outside the scene
        var copied = copy.GetComponent<Linker>();
        Assert.Same(copy.Children[0], copied.Target);
        Assert.Same(copy.Children[0], copied.List[0]);
        // The copy needs an array of its own. With a shared one, pointing its entry at the copy's
        // head would also change the template's list.
        Assert.NotSame(link.List, copied.List);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), copy.Position);
    }

    private sealed class Linker : Component
    {
        public GameObject Target;
        public GameObject[] List;
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero_but_real_time_waits_do_not()
    {
        using var w = new TestWorld();
        var c = w.Obj("W").AddComponent<Waits>();
        var r = w.Obj("R").AddComponent<Waits>();
        c.StartSequence(c.Game);
        r.StartSequence(r.Real);
        Assert.Equal((1, 1), (c.Steps, r.Steps)); // the first step runs inside the start call
        w.Rt.Time.TimeScale = 0;
        // Three seconds at scale zero are more than enough for the one-second real-time wait,
        // while the game-time wait makes no progress at all.
        w.Run(3);
        Assert.Equal((1, 2), (c.Steps, r.Steps));
        w.Rt.Time.TimeScale = 1;
        // The extra 0.05 leaves room for the wait to end on a frame slightly after one second.
        w.Run(1.05);
        Assert.Equal(2, c.Steps);
    }

    [Fact]
    public void Sequences_end_with_their_object_and_stopping_by_name_stops_only_that_one()
    {
        using var w = new TestWorld();
        var a = w.Obj("A").AddComponent<Waits>();
        var b = w.Obj("B").AddComponent<Waits>();
        var c = w.Obj("C").AddComponent<Waits>();
        a.StartSequence(a.Forever);
        b.StartSequence(b.Forever);
        c.StartSequence(c.Forever);
        c.StartSequence(c.Other);
        w.Frames(3);
        a.GameObject.SetActive(false);
        w.Rt.Destroy(b.GameObject);
        c.StopSequence("Other");
        // Counts are taken after the stops, so whatever ran in the first three frames does not
        // matter. From here a and b must stay put, while c gains one step per frame, 5 in all.
        int a0 = a.Steps, b0 = b.Steps, c0 = c.Steps;
        w.Frames(5);
        Assert.Equal(a0, a.Steps);
        Assert.Equal(b0, b.Steps);
        Assert.Equal(c0 + 5, c.Steps);
        Assert.True(w.Rt.Sequences.IsRunning(c, "Forever"));
        Assert.False(w.Rt.Sequences.IsRunning(c, "Other"));
        a.GameObject.SetActive(true);
        w.Frames(2);
        Assert.Equal(a0, a.Steps); // reactivation does not revive a sequence
    }

    private sealed class Stepper : Component
    {
        public int Physics;
        public override void OnPhysicsStep() => Physics++;
    }

    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    [InlineData(0.1)]
    public void The_physics_step_runs_fifty_times_per_game_second_at_any_frame_rate(double frame)
    {
        using var w = new TestWorld();
        var s = w.Obj("S").AddComponent<Stepper>();
        // Steps run during this first frame are kept out of the result by reading the counter
        // afterwards.
        w.Rt.Step(frame); // starts the component
        int before = s.Physics;
        // Rounding guards against a quotient just under a whole number losing a frame. At 1/144
        // this gives 1440 frames with less than one physics step each; at 0.1 it gives 100 frames
        // needing five each. Both make about 500 steps in ten seconds, and the range allows one
        // either way for leftover time.
        int frames = (int)Math.Round(10 / frame);
        for (int i = 0; i < frames; i++) w.Rt.Step(frame);
        Assert.InRange(s.Physics - before, 499, 501);
    }

    [Fact]
    public void Deferred_and_repeating_calls_run_on_time_in_game_time()
    {
        using var w = new TestWorld();
        var h = w.Obj("H").AddComponent<Hears>();
        h.Invoke("Ping", 1f);
        w.Run(0.9);
        Assert.Equal(0, h.Count);
        w.Run(0.2);
        Assert.Equal(1, h.Count);
        // Counted from this call, the repeats fall at 0.5, 1.5 and 2.5, all within the 2.6 seconds
        // run next. With the earlier single call that makes 4.
        h.InvokeRepeating("Ping", 0.5f, 1f);
        w.Run(2.6);
        Assert.Equal(4, h.Count);
        Assert.Equal(3, w.Events("repeat", "Ping").Count());
    }

    private sealed class Faulty : Component
    {
        public int Count;
        /// <summary>
        /// Counting before the throw lets the test see every attempt, though none completes.
        /// </summary>
        private void Boom() { Count++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_throwing_deferred_call_repeating_call_or_click_listener_is_logged_and_everything_else_goes_on()
    {
        using var w = new TestWorld();
        var f = w.Obj("F").AddComponent<Faulty>();
        var h = w.Obj("H").AddComponent<Hears>();
        f.Invoke("Boom", 0.1f);
        f.InvokeRepeating("Boom", 0.2f, 0.5f);
        h.Invoke("Ping", 0.1f);
        var button = w.Obj("Button").AddComponent<UiButton>();
        int after = 0;
        // The throwing listener is added first, so the second is reached only if the click carries
        // on past the failure.
        button.OnClick.Add(() => throw new InvalidOperationException("bad listener"));
        button.OnClick.Add(() => after++);
        w.Run(1.3);
        button.Click();
        Assert.Equal(4, f.Count); // once, then the repeats at 0.2, 0.7 and 1.2 keep coming
        Assert.Equal(1, h.Count);
        Assert.Equal(1, after);
        Assert.Equal(4, w.Rt.Log.Recent.Count(l => l.Contains("boom")));
        Assert.Single(w.Rt.Log.Recent, l => l.Contains("bad listener"));
    }

    [Fact]
    public void Watchers_hear_every_frame_and_every_delivered_message_after_its_receivers_and_a_throwing_one_stops_nobody()
    {
        using var w = new TestWorld();
        var root = w.Obj("Root");
        var h = root.AddComponent<Hears>();
        var heard = new List<string>();
        int frames = 0, leaveAfter = 0;
        // Unsubscribes itself during its second call, so it must hear two of the three frames, and
        // the watcher behind it must not miss one because of the change.
        void Leaving() { if (++leaveAfter == 2) w.Rt.FrameStepped -= Leaving; }
        // Comes first on purpose: invoking a multicast delegate directly would end at this
        // exception and leave the later watchers uncalled.
        w.Rt.FrameStepped += () => throw new InvalidOperationException("bad watcher");
        w.Rt.FrameStepped += Leaving; // stops watching while it is called
        w.Rt.FrameStepped += () => frames++;
        // Records h.Count at the moment of delivery; the 1 in "Root Ping 1" proves that the
        // receiver had already run.
        w.Rt.MessageDelivered += (target, message) => heard.Add($"{target?.Name} {message} {h.Count}");

        w.Frames(3);
        w.Rt.Broadcast(root, "Ping");
        // Watchers are told even when there is no target and no receiver. The missing name becomes
        // empty text, hence the leading space in the expected " Nobody 1".
        w.Rt.Send(null, "Nobody");

        Assert.Equal(3, frames);
        Assert.Equal(2, leaveAfter);
        Assert.Equal(new[] { "Root Ping 1", " Nobody 1" }, heard);
        Assert.Equal(3, w.Rt.Log.Recent.Count(l => l.Contains("bad watcher")));
    }
}
