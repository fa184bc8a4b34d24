/*
 * Plays the menu and the pause menu through queued input and checks what a player would notice:
 * running or frozen time, sound, open panels, scene changes and the quit request. Game builds a
 * small scene with two foods and the pause menu, other tests load the real menu, and the last few
 * put a single component into an otherwise bare world. The kiosk flag is shared by the whole test
 * run, so tests that set it turn it off again in a finally block.
 */
using System.Numerics;
using Assets;
using ForestFeast.App;
using ForestFeast.Engine;
using ForestFeast.Menus;
using Guide;
using UI.Menu;
using UI.Menu.UIObjs;
using Xunit;
using static ForestFeast.Tests.Game.MenusFixture;

namespace ForestFeast.Tests.Game;

public class MenusTests
{
    /// <summary>
    /// Builds the pause scene and hands the world to the caller, who must dispose it. Named ignores
    /// whether an object is active, so the panel is found while it is still hidden.
    /// </summary>
    private static (TestWorld W, BoxCollider2D[] Foods, GameObject Panel) Game(bool kiosk = false)
    {
        FreshRun();
        // Must come after FreshRun, which sets the flag to false, and before the scene is loaded,
        // so that the pause menu is built under the lock.
        GameApp.Current.Kiosk = kiosk;
        // Starts without a scene because GameScene has to be registered before it can be loaded.
        var w = World(null);
        RegisterGame(w);
        w.Rt.LoadSceneNow(GameScene);
        w.Frames(2);
        var foods = w.Rt.AllComponents<BoxCollider2D>().Where(c => c.GameObject.Name.StartsWith("FoodChoice")).ToArray();
        return (w, foods, Named(w, Names.MenuParts.PausePanel));
    }

    /// <summary>
    /// Words other than "button" and "escape" end up as Backspace, so a misspelt row would silently
    /// test that key.
    /// </summary>
    private static void Pause(TestWorld w, string how)
    {
        if (how == "button") Tap(w, Names.MenuParts.PauseButton);
        else Press(w, how == "escape" ? Key.Escape : Key.Backspace);
    }

    /// <summary>
    /// The back key is the same one that pauses: what it does depends on the state, so this helper
    /// expects a game that is already paused.
    /// </summary>
    private static void Resume(TestWorld w, string how)
    {
        if (how == "button") Tap(w, Names.MenuParts.ContinueButton);
        else Press(w, how == "escape" ? Key.Escape : Key.Backspace);
    }

    [Theory]
    [InlineData("escape", "escape")]
    [InlineData("backspace", "escape")]
    [InlineData("button", "escape")]
    [InlineData("escape", "button")]
    public void Pause_then_continue_by_back_key_or_button_ends_with_time_running_and_foods_on(string pause, string resume)
    {
        var (w, foods, panel) = Game();
        // Variables from a deconstructed tuple cannot be declared with using, so this second name
        // makes sure the world is disposed.
        using var _ = w;
        Pause(w, pause);
        Assert.Equal(0f, w.Rt.Time.TimeScale);
        Assert.True(panel.ActiveSelf);
        Assert.True(w.Rt.Audio.Paused);
        Assert.All(foods, f => Assert.False(f.Enabled));
        // The pause button gives way to the panel and must come back on resuming, or a player
        // without a keyboard could pause only once.
        Assert.False(Named(w, Names.MenuParts.PauseButton).ActiveSelf);

        Resume(w, resume);
        Assert.Equal(1f, w.Rt.Time.TimeScale);
        Assert.False(panel.ActiveSelf);
        Assert.False(w.Rt.Audio.Paused);
        Assert.All(foods, f => Assert.True(f.Enabled));
        Assert.True(Named(w, Names.MenuParts.PauseButton).ActiveSelf);
        // In the game the back key only pauses and continues; it must not ask the program to quit.
        Assert.False(w.Rt.QuitRequested);
    }

    // Going away and coming back (focus or suspend), running or paused: it comes back as it was.
    [Theory]
    [InlineData(InputEventType.Focus, false, false)]
    [InlineData(InputEventType.Suspend, true, false)]
    [InlineData(InputEventType.Focus, false, true)]
    [InlineData(InputEventType.Suspend, true, true)]
    public void Coming_back_after_losing_focus_or_a_suspend_restores_the_game_as_it_was(InputEventType kind, bool lost, bool paused)
    {
        var (w, foods, panel) = Game();
        using var _ = w;
        if (paused) Press(w, Key.Escape);
        // The two events have opposite senses: Focus false means gone, Suspend true means gone.
        // The row gives the value for leaving, and its negation brings the game back.
        Send(w, kind, lost);
        Assert.Equal(0f, w.Rt.Time.TimeScale);
        Assert.All(foods, f => Assert.False(f.Enabled));
        Send(w, kind, !lost);
        // A game the player had paused must stay at 0 on return; only one that was running gets
        // its time back.
        Assert.Equal(paused ? 0f : 1f, w.Rt.Time.TimeScale);
        Assert.All(foods, f => Assert.Equal(!paused, f.Enabled));
        Assert.Equal(paused, panel.ActiveSelf);
        // The next back key continues a paused game (and pauses a running one).
        Press(w, Key.Escape);
        Assert.Equal(paused ? 1f : 0f, w.Rt.Time.TimeScale);
        Assert.Equal(!paused, panel.ActiveSelf);
    }

    [Fact]
    public void A_muted_game_stays_muted_after_a_pause()
    {
        var (w, _, _) = Game();
        using var __ = w;
        // Volume 0 is how the sound switch mutes, while pausing uses the separate Paused flag. A
        // resume that set the volume to 1 would undo the mute.
        w.Rt.Audio.Volume = 0;
        Press(w, Key.Escape);
        Press(w, Key.Escape);
        Assert.Equal(0f, w.Rt.Audio.Volume);
    }

    [Fact]
    public void The_home_button_of_the_paused_game_opens_the_menu_running()
    {
        var (w, _, _) = Game();
        using var __ = w;
        Tap(w, Names.MenuParts.PauseButton);
        Tap(w, Names.MenuParts.HomeButton);
        Assert.Equal(Names.Scenes.Menu, w.Rt.ActiveSceneName);
        // Time was at 0 when Home was tapped. If the scene change kept that value, the menu would
        // open frozen.
        Assert.Equal(1f, w.Rt.Time.TimeScale);
        w.Frames(2);
        Assert.False(w.Rt.Audio.Paused);
        Assert.Equal(1, Count<GameQuitter>(w));
        Assert.Contains(ScreenFader.ClickedLine, w.Rt.Log.Recent);
    }

    /// <summary>
    /// Several panels have a button of this name, so the check asks for one that is active and
    /// enabled; the name alone would also match hidden panels.
    /// </summary>
    private static bool CloseShown(TestWorld w) => w.Rt.AllComponents<UiButton>().Any(b => b.GameObject.Name == Names.MenuParts.Close && b.IsActiveAndEnabled);

    // Who locks the quit (nobody, the command line, the settings file) and what is open: the back key closes an open
    // panel first (and only that), and quits from the bare menu unless the parent's lock is on.
    [Theory]
    [InlineData(null, null, true)]
    [InlineData("language", null, true)]
    [InlineData("gate", null, true)]
    [InlineData("quiz", null, true)]
    [InlineData(null, "command line", false)]
    [InlineData("language", "settings", false)]
    public void The_back_key_in_the_menu_closes_an_open_panel_first_then_quits_unless_the_parent_lock_is_on(string popup, string kiosk, bool quits)
    {
        FreshRun();
        using var w = new TestWorld();
        // The file has to be there before the scene loads. A new preference folder may not exist
        // yet, and CreateDirectory also accepts one that does.
        if (kiosk == "settings") File.WriteAllText(Path.Combine(Directory.CreateDirectory(w.PrefsFolder).FullName, GameSettings.FileName), "{\"kiosk\": true}");
        // This flag is shared beyond this world, which is why the test body runs inside try and
        // finally.
        if (kiosk == "command line") GameApp.Current.Kiosk = true;
        try
        {
            ForestFeast.Scenes.SceneCatalog.Register(w.Rt);
            w.Rt.LoadSceneNow(Names.Scenes.Menu);
            w.Frames(2);
            if (popup == "language") Tap(w, Names.MenuParts.LanguageButton);
            if (popup == "gate") Tap(w, Names.MenuParts.MoreGamesButton);
            if (popup == "quiz") Tap(w, Names.MenuParts.QuizButton);
            // Frozen time is checked here for the language and gate panels only; after closing,
            // time must run in all three cases.
            if (popup is "language" or "gate") Assert.Equal(0f, w.Rt.Time.TimeScale);
            if (popup != null)
            {
                Assert.True(CloseShown(w));
                Press(w, Key.Escape);
                w.Frames(1);
                // The press that closes a panel must be used up by it. Were it passed on to the
                // menu, the same key would also quit.
                Assert.False(w.Rt.QuitRequested);
                Assert.False(CloseShown(w));
                Assert.Equal(1f, w.Rt.Time.TimeScale);
                Assert.False(w.Rt.Audio.Paused);
                Assert.Equal(Names.Scenes.Menu, w.Rt.ActiveSceneName);
            }
            // With a panel this is the second press, without one the first. Either way it meets
            // the bare menu, where only the lock decides.
            Press(w, Key.Backspace);
            Assert.Equal(quits, w.Rt.QuitRequested);
        }
        finally { GameApp.Current.Kiosk = false; }
    }

    [Fact]
    public void Pop_ups_freeze_the_menu_until_closed_and_the_next_menu_start_turns_the_sound_on()
    {
        FreshRun();
        using var w = World(Names.Scenes.Menu);
        w.Frames(2);
        Tap(w, Names.MenuParts.SoundSwitch);
        Assert.Equal(0f, w.Rt.Audio.Volume);
        var popup = w.Rt.FindComponent<UI.Menu.Language.LanguagePopup>();
        popup.Popup();
        // Opening twice must not count twice: the single close below has to bring time and sound
        // back.
        popup.Popup();
        Assert.Equal(0f, w.Rt.Time.TimeScale);
        Assert.True(w.Rt.Audio.Paused);
        var closer = popup.GameObject.GetComponent<UI.Menu.Language.LanguageCloser>();
        closer.PopupCloser();
        Assert.Equal(1f, w.Rt.Time.TimeScale);
        Assert.False(w.Rt.Audio.Paused);
        // Closing a panel that is already closed must change nothing.
        closer.PopupCloser();
        Assert.Equal(1f, w.Rt.Time.TimeScale);

        w.Rt.LoadScene(Names.Scenes.Menu);
        w.Frames(2);
        Assert.Equal(1f, w.Rt.Audio.Volume);
    }

    [Fact]
    public void The_parent_lock_hides_the_quit_button_of_the_pause_menu()
    {
        // The try starts before Game is called because Game itself sets the flag.
        try
        {
            var (w, _, _) = Game(kiosk: true);
            using var __ = w;
            Tap(w, Names.MenuParts.PauseButton);
            // Single finds the button even though it is off, so it must exist exactly once and be
            // hidden, not left out.
            Assert.False(w.Rt.Objects.Single(o => o.Name == Names.MenuParts.QuitButton).ActiveSelf);
            Assert.True(Named(w, Names.MenuParts.HomeButton).Live);
        }
        finally { GameApp.Current.Kiosk = false; }
    }

    [Fact]
    public void The_autoplayer_waits_for_the_greeting_then_taps_the_guide_once_and_the_game_loads_2_s_after_EndScene()
    {
        FreshRun();
        using var run = new GameRun(Names.Scenes.Menu, 3, autoplay: null);
        // The scripted child is hooked in by hand, so its first tap on the guide is what sends
        // LetsGo.
        run.BeforeFrame = rt => MenuAutoplay.Tick(rt);
        var guide = run.Rt.FindComponent<MenuGuide>();
        Assert.True(run.RunUntil(() => run.Events.Any(e => e.Kind == "broadcast" && e.Name == Names.Messages.LetsGo), 30));
        double tapped = run.Rt.Time.GameTimeExact;
        Assert.True(guide.Greeted);
        // The greeting played to its end before the tap.
        var hello = run.Events.Single(e => e.Kind == "clip" && (string)e["source"] == "MenuGuide._intro");
        // The sum of start time and clip length may differ from the clock by rounding, hence the
        // thousandth of a second.
        Assert.True(hello.T + guide._intro.Clip.Length <= tapped + 1e-3);

        // The limit is a point on the run's clock, not a span, so it is counted from the tap.
        Assert.True(run.RunUntil(() => run.Rt.ActiveSceneName == Names.Scenes.Prototype, tapped + 15));
        var end = run.Events.Single(e => e.Kind == "broadcast" && e.Name == Names.Messages.EndScene);
        var load = run.Events.Single(e => e.Kind == "scene" && e.Name == Names.Scenes.Prototype);
        // The wait is measured in whole frames, so the load may come up to two frames after the 2
        // s, but not before them.
        Assert.InRange(load.T - end.T, 2 - 1e-6, 2 + 2 * TestWorld.Frame);
        Assert.Single(run.Events, e => e.Kind == "broadcast" && e.Name == Names.Messages.LetsGo);
        Assert.Single(run.Events, e => e.Kind == "clip" && (string)e["source"] == "MenuGuide._letsGo");
        // Once the game scene is active the menu's child has nothing left to do and says so with
        // false.
        Assert.False(MenuAutoplay.Tick(run.Rt));
    }

    [Fact]
    public void Taps_on_the_guide_while_it_starts_give_one_click_one_line_one_door_one_EndScene()
    {
        FreshRun();
        using var w = World(Names.Scenes.Menu);
        // Ten frames are too few for the greeting to begin, so the taps come before it and no
        // _intro clip may appear in the trace.
        w.Frames(10);
        var guide = Named(w, Names.Objects.Guide);
        // Aims three units above the guide's position and turns that point into screen coordinates
        // once, for the taps before and after EndScene.
        var at = w.Rt.MainCamera.WorldToScreen(guide.Position + new Vector3(0, 3, 0));
        for (int i = 0; i < 4; i++) TapAt(w, at);
        // The play picture is a second way to start, and it must not start anything again.
        Tap(w, Names.Objects.PlayImage);
        Assert.True(w.RunUntil(() => w.Events("broadcast", Names.Messages.EndScene).Any(), 10));
        for (int i = 0; i < 3; i++) TapAt(w, at);
        w.Frames(5);

        Assert.Single(w.Events("clip"), e => (string)e["source"] == "MenuGuide.StartButton");
        Assert.Single(w.Events("clip"), e => (string)e["source"] == "MenuGuide._letsGo");
        Assert.DoesNotContain(w.Events("clip"), e => (string)e["source"] == "MenuGuide._intro");
        Assert.Single(w.Events("broadcast", Names.Messages.EndScene));
        // Copies carry the clone suffix, so this counts doors made by the start and not the
        // pattern they are copied from.
        Assert.Single(w.Rt.Objects, o => o.Name == Names.MenuParts.Door + Names.Animals.CloneSuffix);
    }

    [Fact]
    public void The_fader_does_not_fade_or_load_while_time_stands_still()
    {
        FreshRun();
        using var w = World(Names.Scenes.Menu);
        // Lets the opening fade finish; its picture must be off before EndScene can be judged.
        w.Run(3);
        var fader = w.Rt.FindComponent<ScreenFader>();
        Assert.False(fader.FadeImg.Enabled);
        w.Rt.Time.TimeScale = 0;
        fader.EndScene();
        // Three seconds of frames are longer than the 2 s the fader waits, so a fader counting
        // real time would have loaded by now.
        w.Run(3);
        Assert.Equal(Names.Scenes.Menu, w.Rt.ActiveSceneName);
        Assert.True(fader.FadeImg.Color.A < 0.2f);
        w.Rt.Time.TimeScale = 1;
        Assert.True(w.RunUntil(() => w.Rt.ActiveSceneName == Names.Scenes.Prototype, 2.5));
    }

    /// <summary>
    /// The largest 16:9 area is centred. At 1024 by 768 its height is 1024 * 9 / 16 = 576, which is
    /// 0.75 of the screen, leaving 0.125 above and below. At 2520 by 1080 its width is 1920, or
    /// 0.7619, leaving 0.1190 on either side.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 0, 0.125f, 1, 0.75f)]
    [InlineData(1920, 1080, 0, 0, 1, 1)]
    [InlineData(2520, 1080, 0.11904762f, 0, 0.76190476f, 1)]
    public void The_game_view_keeps_16_to_9_with_bars(int width, int height, float x, float y, float vw, float vh)
    {
        using var w = new TestWorld();
        w.Rt.ScreenWidth = width;
        w.Rt.ScreenHeight = height;
        var cam = w.Obj(Names.Objects.MainCamera).AddComponent<Camera>();
        cam.GameObject.AddComponent<CameraSizer>();
        w.Frames(2);
        Assert.Equal(x, cam.Viewport.X, 4);
        Assert.Equal(y, cam.Viewport.Y, 4);
        Assert.Equal(vw, cam.Viewport.Width, 4);
        Assert.Equal(vh, cam.Viewport.Height, 4);
    }

    /// <summary>
    /// Chinese and Turkish have titles of their own; languages without one, an empty name and null
    /// share slot 1, the English title.
    /// </summary>
    [Theory]
    [InlineData("Chinese", 0)]
    [InlineData("Turkish", 7)]
    [InlineData("Italian", 1)]
    [InlineData("Portugese", 1)]
    [InlineData("", 1)]
    [InlineData(null, 1)]
    public void The_title_follows_the_voice_language(string language, int slot)
    {
        using var w = new TestWorld();
        var titles = Enumerable.Range(0, 8).Select(i => w.Obj("T" + i)).ToArray();
        w.Obj("Title").Add<SetGameName>(s => s.IconNames = titles);
        // A frame with German first puts another title on, so the second pick must also switch
        // that one off.
        AudioPicker.LanguagePick = "German";
        w.Frames(1);
        AudioPicker.LanguagePick = language;
        w.Frames(1);
        Assert.Equal(new[] { slot }, Enumerable.Range(0, 8).Where(i => titles[i].ActiveSelf));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(91f, false)]
    public void A_decoration_turns_in_game_time_only_while_value_is_at_most_90(float value, bool turns)
    {
        using var w = new TestWorld();
        var r = w.Obj("Star").Add<RotateObject>(o => { o.value = value; o.rotationEuler = new Vector3(0, 10, 0); });
        w.Frames(1);
        r.Rotate();
        w.Run(1);
        float after = r.rotationEuler.Y;
        // One second takes Y from 10 to about 8 when it turns. With value 91 it stays at 10, even
        // though Rotate was called.
        Assert.Equal(turns ? 8f : 10f, after, 1);
        w.Rt.Time.TimeScale = 0;
        w.Run(1);
        Assert.Equal(after, r.rotationEuler.Y);
        // Rotating tells only that Rotate was called: it stays true with time at 0 and with a
        // value that stops the turning.
        Assert.True(r.Rotating);
    }
}
