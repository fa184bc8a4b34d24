/*
 * Checks three separate parts of the world: which animation sits on each of the guide's three
 * tracks, how PlatformGenerator lays the ground and TerrainRemover takes it away, and whether ten
 * minutes of autoplay keep the object count level. The small tests build their scene by hand,
 * through Guide or Generator where one fits, then step whole frames and read the result back from
 * the objects. The long test plays a real scene and reads its figures from the recorded "stats"
 * events. Each test makes and disposes its own world, so no state passes between them.
 */
using System.Numerics;
using ForestFeast.Engine;
using ForestFeast.Scenes;
using Guide;
using Xunit;

namespace ForestFeast.Tests.Game;

/// <summary>The guide's pose tracks, the endless ground strip and the game scene's object count over a long run.</summary>
public class WorldTests
{
    /// <summary>
    /// The skeleton is put on the object before the controller is added, and one frame runs before
    /// both are returned, so a test starts with a controller that has already had a frame.
    /// </summary>
    private static (GController Gc, SkeletonAnimator Sk) Guide(TestWorld w)
    {
        var g = w.Obj(Names.Objects.Guide);
        var sk = CharactersFixtures.Skeleton(g, CharactersFixtures.GuideAnimations);
        var gc = g.Add<GController>(Kit.Fill);
        w.Frames(1);
        return (gc, sk);
    }

    private static string[] Tracks(SkeletonAnimator sk) => new[] { sk.CurrentAnimation(0), sk.CurrentAnimation(1), sk.CurrentAnimation(2) };

    [Fact]
    public void After_a_wave_the_neutral_face_stays_on_track_two_whatever_comes_later()
    {
        using var w = new TestWorld();
        var (gc, sk) = Guide(w);
        gc.idlewave();
        Assert.Equal(new[] { "stand", "wave", "face_idle" }, Tracks(sk));
        // Half a second passes so that the talk pose is laid over a wave already under way: track
        // 1 must change while track 2 keeps its face.
        w.Run(0.5);
        gc.idletalk();
        Assert.Equal(new[] { "stand", "face_talk", "face_idle" }, Tracks(sk));
        gc.walknidle();
        Assert.Equal("face_idle", sk.CurrentAnimation(2));
    }

    [Fact]
    public void GMenuHolder_leaves_every_track_and_its_time_alone()
    {
        using var w = new TestWorld();
        var (gc, sk) = Guide(w);
        gc.walkntalk();
        w.Run(0.4);
        // ToList takes a copy, so the later comparison is with the state before the call and not
        // with a live view.
        var playing = sk.Playing.ToList();
        var times = (sk.TrackTime(0), sk.TrackTime(1));
        int traced = w.Events("anim").Count();
        // Tried by both routes, a direct call and a broadcast. No frame runs in between, so the
        // track times must match exactly.
        gc.GMenuHolder();
        w.Rt.Broadcast(gc.GameObject, "GMenuHolder");
        Assert.Equal(playing, sk.Playing.ToList());
        Assert.Equal(times, (sk.TrackTime(0), sk.TrackTime(1)));
        Assert.Equal(traced, w.Events("anim").Count());
    }

    /// <summary>A generator with three 10-wide tile templates, starting at x 0, and its generation point.</summary>
    private static (PlatformGenerator Gen, GameObject Point, GameObject Parent) Generator(TestWorld w, float pointX)
    {
        var parent = w.Obj("Ground");
        var point = w.Obj("GenerationPoint", null, pointX, 0, 0);
        var templates = Enumerable.Range(1, 3).Select(i => w.Rt.CreateTemplate("Tile" + i)).ToArray();
        var gen = w.Obj("PlatformGenerator", null, 0, -8, 0).Add<PlatformGenerator>(p =>
        {
            p.Parent = parent;
            p.generationPoint = point;
            // Width 10 plus gap 0 gives a pitch of 10, so a row of three templates, laid from x 0,
            // puts its tiles at 10, 20 and 30.
            p.platformWidth = 10;
            p.distanceBetween = 0;
            p._objects = templates;
            p.Wait = 1000; // no shuffle during the test
        });
        return (gen, point, parent);
    }

    private static float[] TileXs(GameObject parent) => parent.Children.Select(c => c.Position.X).ToArray();

    [Fact]
    public void Ground_rows_are_laid_one_pitch_apart_only_once_the_generation_point_passes_the_last_tile()
    {
        using var w = new TestWorld();
        // The point at 0.5 is already past the start at 0, so one row is laid. Its last tile, at
        // 30, is then ahead of the point and the other frames add nothing.
        var (_, point, parent) = Generator(w, 0.5f);
        w.Frames(3);
        Assert.Equal(new[] { 10f, 20f, 30f }, TileXs(parent));
        Assert.Equal(new[] { "Tile1(Clone)", "Tile2(Clone)", "Tile3(Clone)" }, parent.Children.Select(c => c.Name));
        Assert.All(parent.Children, c => Assert.Equal(-8f, c.Position.Y));

        point.Position = new Vector3(30, 0, 0); // at the last tile, not beyond it
        w.Frames(3);
        Assert.Equal(3, parent.Children.Count);

        point.Position = new Vector3(30.01f, 0, 0);
        w.Frames(3);
        Assert.Equal(new[] { 10f, 20f, 30f, 40f, 50f, 60f }, TileXs(parent));

        point.Position = new Vector3(100, 0, 0); // a jump: one row per frame until the strip passes the point
        // The strip ends at 60 here. This frame adds three tiles and reaches 90; the next reaches
        // 120, beyond the point at 100, and the last two add none.
        w.Frames(1);
        Assert.Equal(9, parent.Children.Count);
        w.Frames(3);
        Assert.Equal(new[] { 10f, 20f, 30f, 40f, 50f, 60f, 70f, 80f, 90f, 100f, 110f, 120f }, TileXs(parent));
    }

    /// <summary>
    /// The destruction point is at x 12, so the rows place the tile at 11.99, 12, 12.01 and -13.
    /// Standing exactly on the point counts as not yet passed.
    /// </summary>
    [Theory]
    [InlineData(-0.01f, false)]
    [InlineData(0f, true)]
    [InlineData(0.01f, true)]
    [InlineData(-25f, false)]
    public void A_tile_is_removed_only_once_strictly_left_of_the_destruction_point(float offset, bool survives)
    {
        using var w = new TestWorld();
        w.Obj(Names.Objects.PlatformDestructionPoint, null, 12, 0, 0);
        var tile = w.Obj("Tile", null, 12 + offset, 0, 0);
        // The flower has no remover of its own, so it shows that a tile's children go with it.
        var decoration = w.Obj("Flower", tile);
        tile.AddComponent<TerrainRemover>();
        w.Frames(3);
        Assert.Equal(survives, tile.Live);
        Assert.Equal(survives, decoration.Live);
    }

    [Fact]
    public void Ten_minutes_of_autoplay_in_the_game_scene_keep_the_live_object_count_bounded()
    {
        using var run = new GameRun(Names.Scenes.Prototype, seed: 5, autoplay: "");
        run.RunTo(600);
        var stats = run.Events.Where(e => e.Kind == "stats").Select(e => (e.T, Objects: Convert.ToInt32(e["objects"]), Sequences: Convert.ToInt32(e["sequences"]))).ToList();
        // These two guards come first because the bound below would hold trivially in a run that
        // recorded little or fed hardly any animals.
        Assert.True(stats.Count >= 55, $"only {stats.Count} stats lines");
        Assert.True(run.Events.Count(e => e.Kind == "broadcast" && e.Name == "LetsGetGoing") >= 10, "the child fed too few animals for the run to mean much");
        // Peaks are compared, so it matters less where in a rise or fall a sample lands. With an
        // early peak of 100, a late one of 108 passes and 109 fails.
        int early = stats.Where(s => s.T <= 240).Max(s => s.Objects);
        int late = stats.Where(s => s.T >= 420).Max(s => s.Objects);
        Assert.True(late <= early + 8, $"objects grow: at most {early} in the first four minutes, {late} in the last three");
        Assert.All(stats, s => Assert.InRange(s.Sequences, 0, 40));
    }
}
