using System.Numerics;
using ForestFeast.Engine;
using ForestFeast.Engine.RaylibBackend;
using Xunit;

namespace ForestFeast.Tests.Engine;

/// <summary>The skeletal animation runtime (tracks, played-once holds, unknown names) on a three-bone fixture rig, and the
/// window's trimming of rasterised art.</summary>
public class ArtRuntimeTests
{
    // "arm" turns about its pivot, "head" moves sideways and swaps its eyes. "swing" keys arm and head, "nod" only the head.
    private const string FixtureRig = """
        {
          "canvas": [100, 100], "origin": [50, 100], "unitsPerWorld": 100,
          "bones": [
            { "name": "root", "parent": null, "pivot": [50, 100] },
            { "name": "arm", "parent": "root", "pivot": [50, 50], "part": "fixture/arm.svg", "order": 1 },
            { "name": "head", "parent": "root", "pivot": [50, 20], "parts": { "open": "fixture/open.svg", "closed": "fixture/closed.svg" }, "part": "open", "order": 2 }
          ],
          "animations": {
            "swing": { "length": 1.0, "bones": { "arm": { "rotate": [[0, 0, "linear"], [1.0, 90]] }, "head": { "translate": [[0, 0, 0, "linear"], [1.0, 10, 0]] } } },
            "nod": { "length": 1.0, "bones": { "head": { "translate": [[0, 0, 30], [1.0, 0, 30]] } }, "parts": { "head": [[0, "closed"]] } }
          }
        }
        """;

    private static SkeletonAnimator Rigged(TestWorld w)
    {
        var rig = Rig.Parse(FixtureRig, "fixture");
        var sk = w.Obj("Rigged").Add<SkeletonAnimator>(s => s.Rig = rig);
        w.Frames(1);
        return sk;
    }

    /// <summary>Where each drawn part maps a canvas point, by part file.</summary>
    private static Dictionary<string, Vector2> Pose(SkeletonAnimator sk, Vector2 canvasPoint) =>
        sk.Pose().ToDictionary(p => p.Art, p => Vector2.Transform(canvasPoint, p.Transform));

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    // A point 10 units right of the arm's pivot: after a quarter turn clockwise on screen it sits 10 units below it.
    private static readonly Vector2 ArmPoint = new(60, 50);

    [Theory]
    [InlineData(false, 2.5f, 50f, 60f, 70f)]      // played once: holds the last key (90 degrees, head 10 across)
    [InlineData(true, 2.5f, 57.07f, 57.07f, 65f)] // looping: wraps to mid-animation (45 degrees, head 5 across)
    public void A_rig_played_once_holds_its_last_pose_while_a_looping_one_wraps(bool loop, float seconds, float armX, float armY, float headX)
    {
        using var w = new TestWorld();
        var sk = Rigged(w);
        sk.SetAnimation(0, "swing", loop);
        w.Run(seconds);
        var pose = Pose(sk, ArmPoint);
        Near(new Vector2(armX, armY), pose["fixture/arm.svg"]);
        Near(new Vector2(headX, 50), pose["fixture/open.svg"]);
    }

    [Fact]
    public void A_higher_track_overrides_only_the_bones_and_parts_it_keys()
    {
        using var w = new TestWorld();
        var sk = Rigged(w);
        sk.SetAnimation(0, "swing", false);
        sk.SetAnimation(1, "nod", true);
        w.Run(2);
        var pose = Pose(sk, ArmPoint);
        Near(new Vector2(50, 60), pose["fixture/arm.svg"]);      // arm: still track 0's last pose
        Near(new Vector2(60, 80), pose["fixture/closed.svg"]);   // head: track 1's offset and eyes, not track 0's
        Assert.DoesNotContain("fixture/open.svg", pose.Keys);

        sk.ClearTrack(1);
        pose = Pose(sk, ArmPoint);
        Near(new Vector2(70, 50), pose["fixture/open.svg"]);     // track 0 shows through again
    }

    [Fact]
    public void An_unknown_animation_name_changes_nothing_and_traces_nothing()
    {
        using var w = new TestWorld();
        var sk = Rigged(w);
        sk.SetAnimation(0, "swing", false);
        w.Run(0.5);
        var before = (sk.Playing.ToList(), sk.TrackTime(0), Pose(sk, ArmPoint));
        int traced = w.Events("anim").Count();

        sk.SetAnimation(0, "no such animation", true);
        sk.SetAnimation(3, "no such animation", true);
        sk.SetAnimation(0, null, true);

        Assert.Equal(before.Item1, sk.Playing.ToList());
        Assert.Equal(before.Item2, sk.TrackTime(0));
        Assert.Equal(before.Item3, Pose(sk, ArmPoint));
        Assert.Equal(traced, w.Events("anim").Count());
    }

    [Fact]
    public void Trimming_a_raster_keeps_every_visible_pixel_on_the_same_canvas_spot()
    {
        // 10 x 6 pixels for a 20 x 12 canvas area starting at (4, 2): two canvas units per pixel.
        var r = new RasterImage { Width = 10, Height = 6, Pixels = new byte[10 * 6 * 4], CropX = 4, CropY = 2, CropW = 20, CropH = 12, CanvasW = 40, CanvasH = 30 };
        void Set(byte[] px, int w, int x, int y, byte a) { px[(y * w + x) * 4] = 200; px[(y * w + x) * 4 + 3] = a; }
        Set(r.Pixels, 10, 4, 2, 255);
        Set(r.Pixels, 10, 6, 3, 9);

        var t = SvgRasterizer.TrimTransparent(r);

        // Visible pixels 4..6 x 2..3, plus one transparent pixel all round, and a transparent row more: 4 rows, a
        // power of two, would need a shader variant of its own.
        Assert.Equal((5, 5), (t.Width, t.Height));
        Assert.Equal((4 + 3 * 2f, 2 + 1 * 2f, 10f, 10f), (t.CropX, t.CropY, t.CropW, t.CropH));
        Assert.Equal((40f, 30f), (t.CanvasW, t.CanvasH));
        Assert.Equal(255, t.Pixels[((2 - 1) * 5 + (4 - 3)) * 4 + 3]);
        Assert.Equal(9, t.Pixels[((3 - 1) * 5 + (6 - 3)) * 4 + 3]);
        Assert.Equal(2, t.Pixels.Count(b => b != 0 && b != 200));

        // Visible rows 3..4 reach the raster's last row but one: the four rows with their border take in row 1 above,
        // as the raster has no row below to add.
        var low = new RasterImage { Width = 10, Height = 6, Pixels = new byte[10 * 6 * 4], CropX = 4, CropY = 2, CropW = 20, CropH = 12, CanvasW = 40, CanvasH = 30 };
        Set(low.Pixels, 10, 5, 3, 255);
        Set(low.Pixels, 10, 5, 4, 255);
        var lt = SvgRasterizer.TrimTransparent(low);
        Assert.Equal((3, 5), (lt.Width, lt.Height));
        Assert.Equal((4 + 4 * 2f, 2 + 1 * 2f, 6f, 10f), (lt.CropX, lt.CropY, lt.CropW, lt.CropH));
        Assert.Equal(255, lt.Pixels[((3 - 1) * 3 + 1) * 4 + 3]);

        // Drawn to its edges: nothing to cut, and no clear edge to add to.
        var full = new RasterImage { Width = 2, Height = 2, Pixels = Enumerable.Repeat((byte)255, 16).ToArray(), CropW = 2, CropH = 2 };
        Assert.Same(full, SvgRasterizer.TrimTransparent(full));
        var empty = new RasterImage { Width = 3, Height = 3, Pixels = new byte[36], CropW = 3, CropH = 3 };
        Assert.Same(empty, SvgRasterizer.TrimTransparent(empty));
    }
    [Fact]
    public void Pictures_are_rasterised_largest_first_each_by_the_next_free_thread_and_a_cache_without_pictures_looks_empty()
    {
        var dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"ff-order-{Guid.NewGuid():N}")).FullName;
        try
        {
            string F(string name, int bytes) { var f = Path.Combine(dir, name); File.WriteAllBytes(f, new byte[bytes]); return f; }
            var paths = new[] { F("small.svg", 10), Path.Combine(dir, "missing.svg"), F("large.svg", 900), F("middle.svg", 300) };
            var order = SvgRasterizer.LargestFirst(paths);
            Assert.Equal(new[] { 2, 3, 0, 1 }, order);

            // Taken one at a time: the first two start together on two threads even when the first takes long.
            var started = new System.Collections.Concurrent.ConcurrentQueue<int>();
            using var both = new CountdownEvent(2);
            SvgRasterizer.InOrder(order, i =>
            {
                started.Enqueue(i);
                if (i == 2 || i == 3) { both.Signal(); both.Wait(TimeSpan.FromSeconds(5)); }
            });
            Assert.Equal(4, started.Count);
            Assert.True(both.IsSet, "the second picture waited for the first");

            Assert.True(SvgRasterizer.CacheLooksEmpty(Path.Combine(dir, "none")));
            Assert.True(SvgRasterizer.CacheLooksEmpty(dir)); // SVGs, but no picture
            F("key_1_0_0_1_1_1_1.png", 8);
            Assert.False(SvgRasterizer.CacheLooksEmpty(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
    [Theory]
    [InlineData("<svg viewBox=\"0 0 400 300\">", 400f, 300f)]
    [InlineData("<svg xmlns=\"x\" viewBox = \" -10,-5.5 , 12.5,7\" width=\"9\">", 12.5f, 7f)]
    [InlineData("<svg viewBox=\"0 0 -4 3\"><g viewBox=\"1 2 30 40\"/>", 30f, 40f)] // a signed width is no size: the next one is
    [InlineData("<svg viewBox='0 0 40 30'>", null, null)]                             // only double quotes
    [InlineData("<svg viewBox=\"0 0 40\">", null, null)]
    [InlineData("<svg width=\"40\" height=\"30\">", null, null)]
    [InlineData("<svg viewbox=\"0 0 40 30\">", null, null)]
    public void A_pictures_canvas_is_the_size_of_its_first_well_formed_view_box(string svg, float? width, float? height) =>
        Assert.Equal(width is float w ? new Vector2(w, height.Value) : null, Sprite.ViewBoxSize(svg));

    [Fact]
    public void The_first_frames_list_reads_back_what_was_kept_and_nothing_from_a_file_that_is_not_one()
    {
        var file = Path.Combine(Path.GetTempPath(), $"ff-first-{Guid.NewGuid():N}.txt");
        try
        {
            var kept = new[] { new ArtKey("world/trees.svg", 0.5f), new ArtKey("ui/title/English.svg", 0.59460354f), new ArtKey("guide/head.svg", 1f / 3) };
            File.WriteAllText(file, FirstFrameList.Format(kept));
            Assert.Equal(kept, FirstFrameList.Read(file));

            foreach (var bad in new[] { "0.5\t/etc/passwd\n", "0.5\t../../secret.svg\n", "x\tworld/trees.svg\n", "-1\tworld/trees.svg\n",
                                        "NaN\tworld/trees.svg\n", "0.5 world/trees.svg\n", "0.5\tworld/trees.svg\nrubbish\n" })
            {
                File.WriteAllText(file, bad);
                Assert.Empty(FirstFrameList.Read(file));
            }
            File.WriteAllText(file, string.Concat(Enumerable.Repeat("0.5\tworld/trees.svg\n", FirstFrameList.MaxBytes / 10)));
            Assert.Empty(FirstFrameList.Read(file));
            File.Delete(file);
            Assert.Empty(FirstFrameList.Read(file));
        }
        finally { File.Delete(file); }
    }
}
