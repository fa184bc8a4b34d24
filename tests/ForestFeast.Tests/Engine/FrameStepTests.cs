using System.Numerics;
using ForestFeast.Engine;
using ForestFeast.Tests.Game;
using Xunit;

namespace ForestFeast.Tests.Engine;

/// <summary>What the frame keeps between frames to save work: the animator's list of tracks, the input's working
/// sets, the search for a component below an object.</summary>
public class FrameStepTests
{
    /// <summary>Every change of the tracks, made after frames already ran, must show in the clocks that move on.</summary>
    [Fact]
    public void Every_track_clock_moves_on_after_each_change_of_the_tracks_and_a_copy_keeps_its_own()
    {
        using var w = new TestWorld();
        var go = w.Obj("Body");
        var sk = go.Add<SkeletonAnimator>(s => { s.Rig = CharactersFixtures.Rig("a", "b", "c"); s.Rig.StartAnimation = "a"; });
        w.Frames(6);
        Assert.Equal(6 / 60f, sk.TrackTime(0), 5);

        var steps = new (string What, Action Change, int Track, float Expected)[]
        {
            ("a new track", () => sk.SetAnimation(2, "b", loop: true), 2, 3 / 60f),
            ("a track replaced", () => sk.SetAnimation(0, "c", loop: true), 0, 3 / 60f),
            ("a track below the others", () => sk.SetAnimation(1, "a", loop: false), 1, 3 / 60f),
            ("a track cleared", () => sk.ClearTrack(2), 2, 0),
        };
        foreach (var (what, change, track, expected) in steps)
        {
            change();
            Assert.Equal(0, sk.TrackTime(track));
            w.Frames(3);
            Assert.True(Math.Abs(expected - sk.TrackTime(track)) < 1e-5, $"{what}: {sk.TrackTime(track)}");
        }

        var copy = w.Rt.Instantiate(go, Vector3.Zero, Quaternion.Identity).GetComponent<SkeletonAnimator>();
        copy.SetAnimation(0, "b", loop: true);
        float before = sk.TrackTime(0);
        w.Frames(2);
        Assert.Equal(2 / 60f, copy.TrackTime(0), 5);
        Assert.Equal(before + 2 / 60f, sk.TrackTime(0), 5);
        Assert.Equal(sk.TrackTime(1), copy.TrackTime(1), 5);
    }

    /// <summary>Depth first, in the children's order, the object itself first; inactive objects only when asked.</summary>
    [Fact]
    public void A_component_in_children_is_the_first_depth_first_and_skips_inactive_objects_unless_asked()
    {
        using var w = new TestWorld();
        var root = w.Obj("Root");
        var a = w.Obj("A", root);
        var a1 = w.Obj("A1", a);
        var b = w.Obj("B", root);
        var a1Source = a1.AddComponent<AudioSource>();
        var bSource = b.AddComponent<AudioSource>();
        Assert.Same(a1Source, root.GetComponentInChildren<AudioSource>());

        AudioSource rootSource = null;
        var cases = new (string What, Action Change, bool IncludeInactive, Func<AudioSource> Expected)[]
        {
            ("the deeper one's branch switched off", () => a.SetActive(false), false, () => bSource),
            ("inactive ones asked for", () => { }, true, () => a1Source),
            ("both switched off", () => b.SetActive(false), false, () => null),
            ("the root's own comes first", () => rootSource = root.AddComponent<AudioSource>(), false, () => rootSource),
            ("the root switched off", () => root.SetActive(false), false, () => null),
            ("the root switched off, inactive ones asked for", () => { }, true, () => rootSource),
        };
        foreach (var (what, change, includeInactive, expected) in cases)
        {
            change();
            Assert.True(ReferenceEquals(expected(), root.GetComponentInChildren<AudioSource>(includeInactive)), what);
        }
    }

    /// <summary>Fingers reported in the order of their numbers, whatever order they went down in, over frames that
    /// reuse the input's working sets; a lifted finger is gone the frame after.</summary>
    [Fact]
    public void Touches_come_in_finger_order_every_frame_and_a_lifted_finger_goes()
    {
        using var w = new TestWorld();
        var input = w.Rt.Input;
        string Frame(params InputEvent[] events)
        {
            foreach (var e in events) input.Enqueue(e);
            w.Frames(1);
            return string.Join(" ", input.Touches.Select(t => $"{t.FingerId}:{t.Phase}"));
        }

        Assert.Equal("2:Began 5:Began", Frame(new InputEvent(InputEventType.Down, 10, 10, 5), new InputEvent(InputEventType.Down, 20, 20, 2)));
        Assert.Equal("1:Began 2:Moved 5:Stationary", Frame(new InputEvent(InputEventType.Move, 30, 30, 2), new InputEvent(InputEventType.Down, 1, 1, 1)));
        Assert.Equal("1:Stationary 2:Ended 5:Stationary", Frame(new InputEvent(InputEventType.Up, 30, 30, 2)));
        Assert.Equal("1:Stationary 5:Stationary", Frame());
        // A second press of a finger in the same frame waits for the next one.
        Assert.Equal("1:Ended 5:Stationary", Frame(new InputEvent(InputEventType.Up, 1, 1, 1), new InputEvent(InputEventType.Down, 2, 2, 1)));
        Assert.Equal("1:Began 5:Stationary", Frame());
        Assert.Equal("1:Ended 5:Ended", Frame(new InputEvent(InputEventType.Up, 2, 2, 1), new InputEvent(InputEventType.Up, 10, 10, 5)));
        Assert.Equal("", Frame());
    }

    /// <summary>A search by name that found nothing is not made again until something could change its answer: after a
    /// miss, every way an object of that name can come must be found at once.</summary>
    [Fact]
    public void A_name_searched_in_vain_is_found_as_soon_as_an_object_of_that_name_comes()
    {
        using var w = new TestWorld();
        var holder = w.Obj("Holder");
        var template = w.Rt.CreateTemplate("Sought");
        GameObject o = null;
        // What is there before the searches, and the one change after them that brings the object.
        var ways = new (string What, string Name, Action Before, Action Come)[]
        {
            ("made", "Sought", null, () => o = w.Obj("Sought")),
            ("renamed", "Sought", () => o = w.Obj("Other"), () => o.Name = "Sought"),
            ("switched on", "Sought", () => { o = w.Obj("Sought"); o.SetActive(false); }, () => o.SetActive(true)),
            ("its parent switched on", "Sought", () => { o = w.Obj("Sought", holder); holder.SetActive(false); }, () => holder.SetActive(true)),
            ("moved from under an inactive parent", "Sought", () => { o = w.Obj("Sought", holder); holder.SetActive(false); }, () => o.SetParent(null)),
            ("copied", "Sought(Clone)", () => holder.SetActive(true), () => o = w.Rt.Instantiate(template, Vector3.Zero, Quaternion.Identity)),
            ("put into the scene from outside it", "Sought", () => o = w.Rt.CreateTemplate("Sought"), () => o.SetParent(holder)),
        };
        foreach (var (what, name, before, come) in ways)
        {
            before?.Invoke();
            Assert.Null(w.Rt.Find(name));
            Assert.Null(w.Rt.Find(name));
            come();
            Assert.True(ReferenceEquals(o, w.Rt.Find(name)), $"not found once {what}");
            w.Rt.Destroy(o);
            Assert.Null(w.Rt.Find(name));
            w.Frames(1);
        }
    }
}
