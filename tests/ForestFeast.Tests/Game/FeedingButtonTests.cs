/*
 * Checks what follows when a food is chosen: the foods lock, fade and hide, the camera is told to
 * zoom out, the guide cheers, and the chosen picture glides to the middle of the view. Build makes
 * a controller with a given number of foods, a camera and a guide, and the tests then send
 * messages or call methods and let time run. Delays are checked either from event times or by
 * looking just before and just after the expected moment. Counts stands in for the receivers, so
 * that a message shows up as a number.
 */
using System.Numerics;
using Food;
using ForestFeast.Engine;
using ForestFeast.Scenes;
using UI.Button;
using UI.Camera;
using Xunit;

namespace ForestFeast.Tests.Game;

public class FeedingButtonTests
{
    /// <summary>
    /// The same counter sits on the camera, the score holder and the food images, and each test
    /// reads only the field whose message that object should get.
    /// </summary>
    private sealed class Counts : Component
    {
        public int Zooms, Scores, Glides;
        public void ZoomOutCam() => Zooms++;
        public void AddScore() => Scores++;
        public void PAnimate() => Glides++;
    }

    private sealed record Fixture(ButtonController Controller, DragObject[] Foods, GameObject[] Holders, Counts Camera,
        CameraAutoMove CamWalk, CameraAutoMove GuideWalk);

    /// <summary>
    /// Each food is a child of its holder, and the holder's fade covers both renderers. Hiding a
    /// holder therefore hides its food too, while the food keeps an active flag of its own.
    /// </summary>
    private static Fixture Build(TestWorld w, int foods)
    {
        var cam = w.Obj(global::Names.Objects.MainCamera, z: -15);
        var camera = cam.AddComponent<ForestFeast.Engine.Camera>();
        var counts = cam.AddComponent<Counts>();
        var camWalk = cam.AddComponent<CameraAutoMove>();
        var sizing = w.Obj(global::Names.Objects.SizingGuide);
        var guideWalk = sizing.AddComponent<CameraAutoMove>();
        Kit.Guide(w.Rt, sizing);
        var holders = new GameObject[foods];
        var drags = new DragObject[foods];
        for (int i = 0; i < foods; i++)
        {
            holders[i] = w.Obj("Holder" + i);
            var back = holders[i].AddComponent<SpriteRenderer>();
            var food = w.Obj("Dragged" + i, holders[i]);
            var picture = food.AddComponent<SpriteRenderer>();
            holders[i].Add<ImageFade>(f => f.ImageOfObject = new[] { back, picture });
            drags[i] = food.AddComponent<DragObject>();
        }
        var controller = w.Obj(global::Names.Objects.Controller).Add<ButtonController>(c =>
        {
            c.ButtonHolder = drags.Select(d => d.GameObject).ToArray();
            c.Foodholder = holders;
            c.MainC = camera;
        });
        w.Run(1.5);
        // Both moves are switched off once the scene has settled, so if one is on later, the
        // tested action did it.
        camWalk.Enabled = guideWalk.Enabled = false;
        return new Fixture(controller, drags, holders, counts, camWalk, guideWalk);
    }

    /// <summary>
    /// Single throws when the event is missing or came twice, so this also checks that it happened
    /// exactly once.
    /// </summary>
    private static double Since(TestWorld w, double t0, string kind, string name) => w.Events(kind, name).Single().T - t0;

    /// <summary>
    /// The rows set three foods against two: only with three does the end of a choice zoom out and
    /// cheer.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(2, 0)]
    public void ButtonDeActivate_locks_fades_then_hides_the_foods_and_with_three_zooms_out_and_cheers(int foods, int zoomOuts)
    {
        using var w = new TestWorld();
        var f = Build(w, foods);
        double t0 = w.Rt.Time.GameTimeExact;

        w.Rt.Broadcast(f.Controller.GameObject, global::Names.Messages.ButtonDeActivate);

        // The lock and the counter are checked before any frame has passed, so they must be done
        // within the broadcast itself. The fade needs frames and is checked after ten of them.
        Assert.All(f.Foods, d => Assert.False(d.AllowedToDrag));
        Assert.Equal(0, f.Controller.Counter);
        w.Frames(10);
        Assert.All(f.Holders, h => Assert.InRange(h.GetComponent<SpriteRenderer>().Color.A, 0f, 0.95f));
        w.Run(3.5);
        Assert.Equal(zoomOuts, f.Camera.Zooms);
        if (zoomOuts == 1)
        {
            // The comparison rounds to one decimal, so a frame's delay still counts as 2.0.
            Assert.Equal(2.0, Since(w, t0, "broadcast", global::Names.Messages.ZoomOutCam), 1);
            Assert.Equal(2.0, Since(w, t0, "anim", "cheer2"), 1);
            Assert.Equal(3.0, Since(w, t0, "anim", "face_talk"), 1);
        }
        else Assert.Empty(w.Events("anim", "cheer2"));
        // After ten frames and 3.5 s the holders are still active, and 0.6 s later they are not,
        // which places the hiding at about four seconds.
        Assert.All(f.Holders, h => Assert.True(h.ActiveSelf));
        w.Run(0.6);
        Assert.All(f.Holders, h => Assert.False(h.ActiveSelf));
    }

    [Fact]
    public void The_foods_are_shown_and_draggable_seven_seconds_after_arming_even_a_food_hidden_before()
    {
        using var w = new TestWorld();
        var f = Build(w, 3);
        // Three ways of being unavailable are set up: all holders hidden, one food hidden by
        // itself and one food locked. Showing the holders alone would leave the last two as they
        // are.
        foreach (var h in f.Holders) h.SetActive(false);
        f.Foods[1].GameObject.SetActive(false);
        f.Foods[2].AllowedToDrag = false;

        f.Controller.ButtonActive();
        // 6.9 s and then 0.2 s more bracket the seven-second mark.
        w.Run(6.9);
        Assert.All(f.Holders, h => Assert.False(h.ActiveSelf));
        w.Run(0.2);

        Assert.All(f.Holders, h => Assert.True(h.ActiveSelf));
        Assert.All(f.Foods, d => Assert.True(d.GameObject.ActiveSelf && d.AllowedToDrag));
    }

    [Fact]
    public void LetsGetGoing_sets_the_guide_walking_and_the_view_scrolling_in_the_next_frame()
    {
        using var w = new TestWorld();
        var f = Build(w, 3);
        int walksBefore = w.Events("anim", "walk").Count();

        w.Rt.Broadcast(f.Controller.GameObject, global::Names.Messages.LetsGetGoing);
        // The broadcast alone must change nothing yet; the walk begins with the next frame.
        Assert.False(f.CamWalk.Enabled || f.GuideWalk.Enabled);
        w.Frames(1);

        Assert.True(f.CamWalk.Enabled && f.GuideWalk.Enabled);
        Assert.Equal(walksBefore + 1, w.Events("anim", "walk").Count());
    }

    [Fact]
    public void Every_choice_button_glides_its_picture_locks_itself_and_ends_the_choice_without_walking_on()
    {
        using var w = new TestWorld();
        var f = Build(w, 3);
        var score = w.Obj(global::Names.Objects.ScoreHolder).AddComponent<Counts>();
        var images = new[] { global::Names.Objects.Food1, global::Names.Objects.Food2, global::Names.Objects.Food3 }
            .Select(n => w.Obj(n).AddComponent<Counts>()).ToArray();
        var buttons = new[] { "One", "Two", "Three" }.Select(n => w.Obj(n).AddComponent<UiButton>()).ToArray();
        var clicked = w.Obj("Choices").Add<Clicked>(c => (c.ButtonOne, c.ButtonTwo, c.ButtonThree) = (buttons[0], buttons[1], buttons[2]));

        clicked.WrongClicked2();
        Assert.Equal(new[] { 0, 1, 0 }, images.Select(i => i.Glides));
        // Only the clicked button is locked, so the other two can still be chosen a second later.
        Assert.Equal(new[] { true, false, true }, buttons.Select(b => b.Interactable));
        w.Run(1);
        clicked.RightClicked();
        clicked.WrongClicked3();
        Assert.Equal(1, score.Scores);
        Assert.Equal(new[] { 1, 1, 1 }, images.Select(i => i.Glides));
        Assert.All(buttons, b => Assert.False(b.Interactable));
        // This is 2.6 s after the first click but only 1.6 s after the other two, so just the
        // first choice has ended. The six seconds that follow let the others end and the foods
        // hide.
        w.Run(1.6);
        Assert.Single(w.Events("broadcast", global::Names.Messages.ButtonDeActivate));
        w.Run(6);

        Assert.Equal(3, w.Events("broadcast", global::Names.Messages.ButtonDeActivate).Count(e => e.Target == global::Names.Objects.Controller));
        Assert.Equal(3, f.Camera.Zooms);
        Assert.Empty(w.Events("broadcast", global::Names.Messages.LetsGetGoing));
        Assert.All(f.Holders, h => Assert.False(h.ActiveSelf));
    }

    // glide duration -> seconds by which the picture has landed on the middle of the view at the latest
    [Theory]
    [InlineData(3f, 3.0)]
    [InlineData(0f, 0.05)]
    public void A_chosen_picture_lands_on_the_middle_of_the_view_when_its_glide_time_is_up_and_stays(float lerpTime, double landed)
    {
        using var w = new TestWorld();
        w.Obj(global::Names.Objects.MainCamera, z: -15).AddComponent<ForestFeast.Engine.Camera>();
        var image = w.Obj(global::Names.Objects.Food1);
        var rect = image.Add<UiRect>(r => r.Position = new Vector2(0.1f, 0.9f));
        var glide = image.Add<PlayAnimation>(p => p.LerpTime = lerpTime);
        w.Frames(2);
        Assert.Equal(new Vector2(0.5f, 0.5f), glide.Endpos);

        glide.PAnimate();
        Assert.Contains(PlayAnimation.FoundLine, w.Rt.Log.Recent);
        double elapsed = 0;
        // With a glide time of zero there is no halfway state to look at, so only the landing is
        // checked.
        if (lerpTime > 0)
        {
            w.Run(0.25);
            elapsed = 0.25;
            Assert.True(glide.TimeToAnimate);
            Assert.InRange(rect.Position.X, 0.11f, 0.49f);
            Assert.InRange(rect.Position.Y, 0.51f, 0.89f);
            // A second call in mid-glide must not start it over: the picture still has to land 3 s
            // after the first call, which is why the 0.25 s already run are subtracted below.
            glide.PAnimate();
        }
        w.Run(landed - elapsed);
        Assert.False(glide.TimeToAnimate);
        Assert.Equal(0f, glide.CurrentLerpTime);
        w.Run(1);
        Assert.False(glide.TimeToAnimate);
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0.5f), rect.Position) < 1e-4f, rect.Position.ToString());
    }
}
