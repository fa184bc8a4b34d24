/*
 * Checks the camera's part in feeding: the zoom toward an animal and back, and the glide that goes
 * with each. Build sets the static Picker values, places the animal and adds CameraZoomin and
 * CameraLerp to one camera, whose size and position the tests then read. The two components work
 * on the same camera, and CamPos, a static, holds the place to glide back to. Some tests step
 * single frames to count changes, while others run to just before and just after a deadline.
 */
using System.Numerics;
using Food;
using ForestFeast.Engine;
using Xunit;

namespace ForestFeast.Tests.Game;

public class FeedingCameraTests
{
    private sealed record Fixture(ForestFeast.Engine.Camera Cam, CameraZoomin Zoom, CameraLerp Glide);

    /// <summary>
    /// A null animal leaves the object out while Picker still names it, which gives the case of a
    /// target that cannot be found.
    /// </summary>
    private static Fixture Build(TestWorld w, float size = 9.01f, string animal = "Bear(Clone)")
    {
        (Picker.NameOfAnimal, Picker.OrthographicZoom) = ("Bear(Clone)", 7.5f);
        if (animal != null) w.Obj(animal, x: 30, y: -6.5f);
        var go = w.Obj(global::Names.Objects.MainCamera, x: 0, y: 0, z: -15);
        var cam = go.Add<ForestFeast.Engine.Camera>(c => c.OrthographicSize = size);
        var f = new Fixture(cam, go.AddComponent<CameraZoomin>(), go.AddComponent<CameraLerp>());
        w.Frames(1);
        return f;
    }

    /// <summary>
    /// Starts a whole zoom-in with its three calls in this order; the position to return to is
    /// already stored when it returns.
    /// </summary>
    private static void ZoomIn(Fixture f)
    {
        f.Zoom.PickTarget();
        f.Zoom.SetOrthographic();
        f.Zoom.ZoomCamera();
    }

    /// <summary>
    /// Records the size after each step, so the list has one entry per frame and leaves out the
    /// size before the first.
    /// </summary>
    private static List<float> Sizes(TestWorld w, Fixture f, int frames, double dt)
    {
        var sizes = new List<float>();
        for (int i = 0; i < frames; i++) { w.Rt.Step(dt); sizes.Add(f.Cam.OrthographicSize); }
        return sizes;
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 25)]
    public void The_zoom_in_waits_four_seconds_then_takes_one_hundredth_per_frame_down_to_the_animals_zoom(double dt)
    {
        using var w = new TestWorld();
        var f = Build(w);
        ZoomIn(f);
        // Rounds up to whole frames while staying short of four seconds: at 1/25 s, 98.75 becomes
        // 99 frames, or 3.96 s.
        int wait = (int)Math.Ceiling(3.95 / dt);
        Assert.All(Sizes(w, f, wait, dt), s => Assert.Equal(9.01f, s));

        var sizes = Sizes(w, f, 400, dt);

        // Pairs each size with the one before it, beginning at 9.01, and drops the frames without
        // change. From 9.01 to 7.5 is 1.51, or 151 steps of 0.01, with one either way for float
        // rounding. The count is the same at both frame rates because a step belongs to a frame
        // and not to a stretch of time.
        var steps = sizes.Prepend(9.01f).Zip(sizes, (a, b) => a - b).Where(d => d != 0).ToList();
        Assert.InRange(steps.Count, 150, 152);
        Assert.All(steps, d => Assert.Equal(0.01f, d, 3));
        Assert.InRange(f.Cam.OrthographicSize, 7.49f, 7.5f);
        Assert.Equal(7.5f, f.Zoom.OrthographicDistance);
    }

    // size before the zoom, zoom-in (true) or zoom-out, size after
    [Theory]
    [InlineData(7.0f, true, 7.0f)]
    [InlineData(7.5f, true, 7.5f)]
    [InlineData(9.5f, false, 9.5f)]
    [InlineData(9.01f, false, 9.01f)]
    [InlineData(7.5f, false, 9.01f)]
    public void A_zoom_that_is_already_at_its_goal_leaves_the_size_alone(float before, bool zoomIn, float after)
    {
        using var w = new TestWorld();
        var f = Build(w, before);
        if (zoomIn) ZoomIn(f);
        else f.Zoom.ZoomOutCam();
        w.Run(10);
        // The upper bound leaves room for one step of 0.01 past the goal, since the climb may end
        // just above it.
        Assert.InRange(f.Cam.OrthographicSize, after - 0.0001f, after + 0.0101f);
        Assert.Equal(0, w.Rt.Sequences.Count);
    }

    [Fact]
    public void The_glide_to_the_animal_starts_two_seconds_after_the_zoom_in_and_lasts_exactly_three_seconds()
    {
        using var w = new TestWorld();
        var f = Build(w);
        // A depth other than -15 makes it visible that the glide, once begun, sets the depth
        // itself.
        f.Cam.GameObject.Position = new Vector3(-4, 1, -20);
        ZoomIn(f);
        Assert.Equal(new Vector3(-4, 1, -20), CameraZoomin.CamPos);
        w.Run(1.95);
        Assert.False(f.Glide.Lerp);
        Assert.Equal(new Vector3(-4, 1, -20), f.Cam.GameObject.Position);
        w.Run(0.1);
        Assert.True(f.Glide.Lerp);
        Assert.Equal(-15f, f.Cam.GameObject.Position.Z);
        w.Run(2.85);
        Assert.True(f.Glide.Lerp);
        w.Run(0.1);
        Assert.False(f.Glide.Lerp);

        // It ends by its timer, short of the animal, and the camera then stays.
        var stopped = f.Cam.GameObject.Position;
        Assert.InRange(stopped.X, 0, 29.9f);
        w.Run(1);
        Assert.Equal(stopped, f.Cam.GameObject.Position);
    }

    [Fact]
    public void A_glide_step_takes_the_fixed_fraction_of_the_way_at_depth_minus_fifteen()
    {
        using var w = new TestWorld();
        var f = Build(w);
        var cam = f.Cam.GameObject;
        cam.Position = new Vector3(10, 4, -3);
        f.Glide.LerpCam();
        w.Rt.Step(GameTime.FixedStep);
        // The share of the way covered in one fixed step. The goal is x = 30 and y = -2.35, which
        // is 4.15 above the animal at -6.5, so from x = 10 the camera moves 20 * t.
        var t = GameTime.FixedStep * 3 * 0.5f;
        AssertNear(new Vector3(10 + 20 * t, 4 + (-2.35f - 4) * t, -15), cam.Position);

        f.Glide.Lerp = false;
        // The stored depth of -100 must not be used, as the camera stays at -15. The expected
        // height also starts from -2.35 and not from the 5 set below.
        CameraZoomin.CamPos = new Vector3(0, 0, -100);
        f.Glide.LerpBack();
        cam.Position = new Vector3(20, 5, -3);
        w.Rt.Step(GameTime.FixedStep);
        AssertNear(new Vector3(20 - 20 * t, -2.35f + 2.35f * t, -15), cam.Position);
    }

    [Fact]
    public void The_glide_back_runs_exactly_four_seconds_then_the_zoom_out_climbs_back_to_rest()
    {
        using var w = new TestWorld();
        var f = Build(w, 7.5f);
        CameraZoomin.CamPos = new Vector3(-10, 0, -15);
        f.Cam.GameObject.Position = new Vector3(30, -2.35f, -15);

        w.Rt.Broadcast(f.Cam.GameObject, global::Names.Messages.ZoomOutCam);
        Assert.True(f.Glide.Back);
        w.Run(3.95);
        Assert.True(f.Glide.Back);
        Assert.Equal(7.5f, f.Cam.OrthographicSize);
        // This passes the four-second mark, where the glide ends and the size must already have
        // begun to climb.
        w.Run(0.1);
        Assert.False(f.Glide.Back);
        Assert.True(f.Cam.OrthographicSize > 7.5f);
        w.Run(3);
        Assert.InRange(f.Cam.OrthographicSize, 9.01f, 9.02f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_later_of_two_overlapping_zooms_wins_instead_of_both_holding_the_size_still(bool outDuringIn)
    {
        using var w = new TestWorld();
        var f = Build(w, outDuringIn ? 9.01f : 7.5f);
        if (outDuringIn)
        {
            ZoomIn(f);
            // After 4.5 s the first zoom is past its four-second wait and is changing the size
            // when the second is asked for.
            w.Run(4.5);
            f.Zoom.ZoomOutCam();
        }
        else
        {
            f.Zoom.ZoomOutCam();
            w.Run(4.5);
            ZoomIn(f);
        }
        w.Run(12);
        float goal = outDuringIn ? 9.01f : 7.5f;
        Assert.InRange(f.Cam.OrthographicSize, goal - 0.0101f, goal + 0.0101f);
        Assert.Equal(0, w.Rt.Sequences.Count);
    }

    [Fact]
    public void Without_an_animal_of_that_name_the_glide_has_no_goal_and_the_camera_stays()
    {
        using var w = new TestWorld();
        var f = Build(w, animal: null);
        f.Glide.LerpCam();
        w.Run(1);
        // Nothing ends the glide here, so it stays switched on, but without a goal it moves
        // nothing and logs no exception.
        Assert.True(f.Glide.Lerp);
        Assert.Equal(new Vector3(0, 0, -15), f.Cam.GameObject.Position);
        Assert.DoesNotContain(w.Rt.Log.Recent, l => l.Contains("Exception"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");
}
