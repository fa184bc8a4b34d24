/*
 * Checks how pictures fade and blink over time, by running a simulated world for set spans and
 * reading alpha, colour or the enabled flag in between. Setting the time scale to 0 separates
 * effects that follow game time from the one that runs on real time. The picture fades of
 * ImageFade run as sequences, so the tests also count the world's live sequences to see that none
 * is left behind. Fader builds the holder with three red pictures that the first two tests share.
 */
using ForestFeast.Engine;
using Managing;
using Xunit;

namespace ForestFeast.Tests.Game;

public class FeedingFadeTests
{
    private static readonly Rgba Red = new(1, 0, 0, 1);

    private static (ImageFade Fade, SpriteRenderer[] Renderers) Fader(TestWorld w, bool startHidden)
    {
        var go = w.Obj("Holder");
        // Hiding comes before ImageFade is added, so that the fade-in begins when the test
        // activates the holder and not during setup.
        if (startHidden) go.SetActive(false);
        var renderers = Enumerable.Range(0, 3).Select(i => w.Obj("Picture" + i, go).Add<SpriteRenderer>(r => r.Color = Red)).ToArray();
        return (go.Add<ImageFade>(f => f.ImageOfObject = renderers), renderers);
    }

    [Fact]
    public void A_fade_in_stands_still_at_time_scale_zero_and_finishes_when_time_runs_leaving_a_third_picture_alone()
    {
        using var w = new TestWorld();
        var (fade, r) = Fader(w, startHidden: true);
        w.Rt.Time.TimeScale = 0;

        fade.GameObject.SetActive(true);
        w.Frames(30);
        // Activation turns the red picture white and fully clear at once; after that, 30 frames at
        // time scale 0 add no opacity.
        Assert.Equal(new Rgba(1, 1, 1, 0), r[0].Color);
        Assert.Equal(new Rgba(1, 1, 1, 0), r[1].Color);

        w.Rt.Time.TimeScale = 1;
        w.Run(0.5);
        // Half opacity after 0.5 s means a fade of about one second; the further 0.7 s goes past
        // its end.
        Assert.InRange(r[0].Color.A, 0.4f, 0.6f);
        w.Run(0.7);
        Assert.InRange(r[0].Color.A, 0.97f, 1f);
        Assert.Equal(r[0].Color, r[1].Color);
        // The third picture keeps its red, as only the first two entries of the array are faded.
        Assert.Equal(Red, r[2].Color);
        Assert.Equal(0, w.Rt.Sequences.Count);
    }

    [Fact]
    public void A_fade_out_right_after_the_fade_in_runs_beside_it_until_both_end()
    {
        using var w = new TestWorld();
        var (fade, r) = Fader(w, startHidden: true);
        fade.GameObject.SetActive(true);
        fade.Disable();
        w.Run(0.5);
        // Two live sequences show that the fade-out does not cancel the fade-in. Both are gone by
        // 1.1 s.
        Assert.Equal(2, w.Rt.Sequences.Count);
        w.Run(0.6);
        Assert.Equal(0, w.Rt.Sequences.Count);
        Assert.Equal(Red, r[2].Color);
    }

    [Fact]
    public void Fewer_than_two_pictures_are_not_faded()
    {
        using var w = new TestWorld();
        var one = w.Obj("One").Add<SpriteRenderer>(r => r.Color = Red);
        var fade = w.Obj("Holder").Add<ImageFade>(f => f.ImageOfObject = new[] { one });
        // With a single picture the call must return without starting a sequence, and the colour
        // stays exactly as it was.
        fade.Disable();
        w.Run(0.5);
        Assert.Equal(Red, one.Color);
        Assert.Equal(0, w.Rt.Sequences.Count);
    }

    [Fact]
    public void The_interface_cross_fade_reaches_full_opacity_in_half_a_second_of_real_time_even_when_paused()
    {
        using var w = new TestWorld();
        var image = w.Obj("Panel").Add<UiImage>(i => i.Color = new Rgba(1, 1, 1, 0));
        var fade = w.Obj("Holder").Add<ImageFade>(f => f.ImageofObjs = image);
        // Game time is stopped for the whole test, so the alpha can only rise by real time: about
        // 0.5 at 0.25 s and exactly 1 by 0.55 s.
        w.Rt.Time.TimeScale = 0;
        fade.disableButton();
        w.Run(0.25);
        Assert.InRange(image.Color.A, 0.4f, 0.6f);
        w.Run(0.3);
        Assert.Equal(1f, image.Color.A);
    }

    // fade time -> alpha after half of it (or at all), alpha at the end
    [Theory]
    [InlineData(2f, 0.5f, 0f)]
    [InlineData(0f, 0.4f, 0.4f)]
    public void The_play_image_fades_from_opaque_to_clear_keeping_its_colour_and_holds_while_paused(float fadeTime, float half, float end)
    {
        using var w = new TestWorld();
        var go = w.Obj(global::Names.Objects.PlayImage);
        var image = go.Add<UiImage>(i => i.Color = new Rgba(0.2f, 0.3f, 0.4f, 0.4f));
        go.Add<ButtonFade>(b => b.fadeTime = fadeTime);
        w.Rt.Time.TimeScale = 0;

        w.Rt.Broadcast(go, global::Names.Messages.ButtonFade);
        w.Frames(20);
        // A positive fade time lifts the alpha from 0.4 to 1 at the start and holds it there while
        // paused; a zero fade time leaves the image untouched.
        Assert.Equal(fadeTime > 0 ? 1f : 0.4f, image.Color.A);

        w.Rt.Time.TimeScale = 1;
        // For a fade time of 2 this reaches 1.01 s, where the alpha is about 0.495 and within 0.03
        // of the expected half.
        w.Run(fadeTime / 2 + 0.01);
        Assert.InRange(image.Color.A, half - 0.03f, half + 0.03f);
        w.Run(fadeTime / 2 + 0.1);
        Assert.Equal(end, image.Color.A);
        Assert.Equal((0.2f, 0.3f, 0.4f), (image.Color.R, image.Color.G, image.Color.B));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blinking_graphic_switches_every_second_after_its_start_delay_once_however_often_started(bool d)
    {
        using var w = new TestWorld();
        var go = w.Obj("Hint");
        var text = go.AddComponent<UiText>();
        var blink = go.Add<ObjectFade>(b => { b.imageToToggle = text; b.DefaultState = d; });
        w.Frames(1);
        Assert.Equal(d, text.Enabled);
        blink.StartBlink();
        // The repeated start must not add a second schedule, as extra switches would break the
        // pattern of states checked below.
        blink.StartBlink();

        // Sampled midway between the switches at 0.5, 1.5, 2.5 and 3.5 s.
        var states = new List<bool>();
        w.Run(0.25);
        states.Add(text.Enabled);
        for (int i = 0; i < 6; i++) { w.Run(0.5); states.Add(text.Enabled); }
        // The samples fall at 0.25, 0.75, 1.25 and so on up to 3.25 s, so with switches at 0.5,
        // 1.5 and 2.5 each state after the first shows up twice.
        Assert.Equal(new[] { d, !d, !d, d, d, !d, !d }, states);

        w.Rt.Time.TimeScale = 0;
        w.Run(3);
        // The switch due at 3.5 s never comes, because game time stands still.
        Assert.Equal(!d, text.Enabled);
    }

    [Fact]
    public void A_graphic_hidden_by_default_starts_hidden_and_without_a_graphic_nothing_blinks()
    {
        using var w = new TestWorld();
        var text = w.Obj("Hint").AddComponent<UiText>();
        text.GameObject.Add<ObjectFade>(b => { b.imageToToggle = text; b.DefaultState = false; });
        var none = w.Obj("Empty").AddComponent<ObjectFade>();
        w.Frames(1);
        Assert.False(text.Enabled);
        // The first switch is due at 0.5 s, so 0.55 s is just enough to turn the hidden graphic
        // on.
        w.Run(0.55);
        Assert.True(text.Enabled);
        Assert.False(none.IsInvoking(global::Names.Messages.ToggleState));
    }
}
