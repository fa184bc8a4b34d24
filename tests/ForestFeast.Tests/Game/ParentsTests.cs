/*
 * Opens the parents' corner in the real menu and compares three things: the live settings, what
 * sound and screen do with them, and the files on disk. Menu prepares the folder and loads the
 * scene, OpenCorner goes through the gate, and the tests then tap the corner's controls by name. A
 * Folder outlives the worlds that use it, so a second Menu on the same folder stands for a
 * restart. The longer tests let scripted runs play first and then look at the menu that follows.
 * Process-wide values, such as the autoplay hook and the defaults variable, are put back in
 * finally blocks.
 */
using System.Numerics;
using System.Text.Json;
using ForestFeast.App;
using ForestFeast.Engine;
using ForestFeast.Menus;
using ForestFeast.Parents;
using UI.AgeCheck;
using Xunit;
using static ForestFeast.Tests.Game.MenusFixture;

namespace ForestFeast.Tests.Game;

/// <summary>The parents' corner: reached through the gate, its settings written and put to work at once and after a
/// restart, school defaults under the user's own, the play-time goodbye, and what the child practised.</summary>
public class ParentsTests
{
    /// <summary>
    /// With settings left null the folder is not touched, so a second call on a used folder starts
    /// from what the first world saved. The caller disposes the world before the folder.
    /// </summary>
    private static TestWorld Menu(string folder, string settings = null, int seed = 1)
    {
        FreshRun();
        if (settings != null)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, GameSettings.FileName), settings);
        }
        // The settings file is already in place here, so the world starts with it.
        var w = World(Names.Scenes.Menu, folder, seed);
        w.Frames(2);
        return w;
    }

    /// <summary>
    /// The gate must be open, since Tap throws for a button that is not shown. The board itself
    /// knows the right button; a wrong answer is the first of the others. The added frame lets the
    /// result of the answer settle.
    /// </summary>
    private static void Answer(TestWorld w, bool right)
    {
        var board = w.Rt.FindComponent<GateBoard>();
        Tap(w, (right ? board.RightButton : board.AnswerButtons.First(b => b != board.RightButton)).GameObject);
        w.Frames(1);
    }

    /// <summary>
    /// Climbs the parents starting with the object itself, so an object counts as within itself and
    /// null is within nothing.
    /// </summary>
    private static bool Within(GameObject o, GameObject parent)
    {
        for (; o != null; o = o.Parent) if (o == parent) return true;
        return false;
    }

    /// <summary>
    /// Gives null while there is no corner, which the tests read as closed; Named would throw
    /// instead.
    /// </summary>
    private static GameObject Corner(TestWorld w) => w.Rt.Find(Names.Parents.Corner);

    /// <summary>
    /// Expects a menu with no other panel open. The right answer brings the corner up in a reloaded
    /// menu, so objects looked up before this call may belong to the old scene.
    /// </summary>
    private static void OpenCorner(TestWorld w)
    {
        Tap(w, Names.Parents.Button);
        Answer(w, right: true);
        Assert.NotNull(Corner(w));
    }

    /// <summary>
    /// Looks the button up by name again for each tap, so it also works where a tap rebuilds the
    /// control.
    /// </summary>
    private static void TapTimes(TestWorld w, string button, int times)
    {
        for (int i = 0; i < times; i++) Tap(w, button);
    }

    /// <summary>
    /// Reads the file from disk on each call, so the checks see what was really written and not
    /// what the settings hold in memory.
    /// </summary>
    private static JsonElement File_(string folder) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, GameSettings.FileName))).RootElement;

    /// <summary>
    /// Keeps the gain of the music bus as a whole, in decibels, and leaves out mix events that name
    /// a source. The sequence is lazy: it reads the trace each time it is used.
    /// </summary>
    private static IEnumerable<double> MusicGains(TestWorld w) =>
        w.Events("mix").Where(e => (string)e["bus"] == "music" && e["source"] == null).Select(e => Convert.ToDouble(e["gain_db"]));

    [Fact]
    public void The_corner_opens_only_after_a_right_answer_to_its_own_question_and_for_one_reload()
    {
        using var folder = new Folder();
        using var w = Menu(folder.Path);
        var opened = new List<string>();
        // Addresses go into a list instead of a browser, which lets the test prove that none was
        // opened.
        w.Rt.Device.UrlOpener = opened.Add;

        // A page mode left over from the more-games button does not ride along.
        Tap(w, Names.MenuParts.MoreGamesButton);
        // Other panels have a button called Close too, so this one is taken from among the gate
        // panel's own children.
        Tap(w, Named(w, Names.MenuParts.GatePanel).Children.Single(c => c.Name == Names.MenuParts.Close));

        Tap(w, Names.Parents.Button);
        // Kept so that the next visit can be shown to ask a different question object.
        var first = w.Rt.FindComponent<GateBoard>().Shown;
        Assert.True(Named(w, Names.MenuParts.GatePanel).ActiveSelf);
        Answer(w, right: false);
        Assert.Null(Corner(w));
        Assert.Equal(2, w.Events("scene", Names.Scenes.Menu).Count());

        Tap(w, Names.Parents.Button);
        Assert.NotSame(first, w.Rt.FindComponent<GateBoard>().Shown); // a fresh question
        Answer(w, right: true);
        Assert.True(Corner(w).ActiveSelf);
        // The gate also guards the more-games page. Had that first visit left its purpose behind,
        // the right answer would have opened the page.
        Assert.Empty(opened);
        Assert.Equal(1f, w.Rt.Time.TimeScale);

        // Nothing behind it can be tapped or switched; the back key closes it and leaves the menu running.
        Tap(w, Names.Objects.PlayImage);
        // Space presses what is highlighted for players using keys, so it must not reach the menu
        // behind the corner.
        Press(w, Key.Space);
        Press(w, Key.Space);
        // Gives a start that slipped through time to send LetsGo before the trace is checked.
        w.Frames(40);
        Assert.Empty(w.Events("broadcast", Names.Messages.LetsGo));
        Press(w, Key.Escape);
        Assert.Null(Corner(w));
        Assert.False(w.Rt.QuitRequested);

        // The right answer is good for one opening: a later load of the menu must not bring the
        // corner back.
        w.Rt.LoadScene(Names.Scenes.Menu);
        w.Frames(3);
        Assert.Null(Corner(w));
    }

    [Fact]
    public void Settings_set_in_the_corner_take_effect_at_once_are_written_beside_the_others_and_hold_after_a_restart()
    {
        using var folder = new Folder();
        // Holds a setting the corner does not touch, a bad value and an unknown key. They must all
        // survive the writing.
        const string before = """{"moreGamesUrl": "https://games.example/more", "dwell": "yes", "someday": [1, 2]}""";
        using (var w = Menu(folder.Path, before))
        {
            OpenCorner(w);
            TapTimes(w, "Less " + GameSettings.VoiceVolumeKey, 5);
            // One tap takes off 10, so ten of the twelve go from 100 to 0 and the last two must
            // leave it there.
            TapTimes(w, "Less " + GameSettings.MusicVolumeKey, 12);
            Tap(w, "Toggle " + GameSettings.CaptionsKey);
            TapTimes(w, "More " + GameSettings.ScanSecondsKey, 2);
            Tap(w, "Next " + GameSettings.PlayTimeKey);
            Tap(w, "Toggle " + GameSettings.FullScreenKey);

            var s = GameSettings.For(w.Rt);
            Assert.Equal((50.0, 0.0, true, 3f, 10), (s.Number(GameSettings.VoiceVolumeKey), s.Number(GameSettings.MusicVolumeKey), s.Captions, s.ScanSeconds, s.PlayTimeMinutes));
            // The gain is the square of the share: 50 of 100 gives 0.5 * 0.5 = 0.25.
            Assert.Equal(0.25f, w.Rt.Audio.Mixer.UserGain(MixBus.Voice));
            Assert.Equal(0f, w.Rt.Audio.Mixer.UserGain(MixBus.Music));
            // A gain of 0 has no finite value in decibels, so the trace shows silence as -80.
            Assert.Equal(-80.0, MusicGains(w).Last());
            Assert.True(w.Rt.Device.FullScreenRequest);
            Assert.Equal("3 s", Named(w, "Stepper " + GameSettings.ScanSecondsKey).GetComponent<SettingStepper>().Value.Text);

            var file = File_(folder.Path);
            Assert.Equal("https://games.example/more", file.GetProperty("moreGamesUrl").GetString());
            Assert.Equal("yes", file.GetProperty("dwell").GetString()); // a bad value stays, the game uses the default
            Assert.Equal(2, file.GetProperty("someday").GetArrayLength());
            Assert.Equal(50, file.GetProperty(GameSettings.VoiceVolumeKey).GetInt32());
            Assert.Equal(0, file.GetProperty(GameSettings.MusicVolumeKey).GetInt32());
            Assert.Equal(3, file.GetProperty(GameSettings.ScanSecondsKey).GetDouble());
            // The corner shows the effects volume, but nobody changed it. Writing its default
            // would fix it for this user and hide a later change in a defaults file.
            Assert.False(file.TryGetProperty(GameSettings.EffectsVolumeKey, out _)); // only what was set
        }

        // No settings are passed, so this world has only what the first one wrote.
        using (var w = Menu(folder.Path))
        {
            var s = GameSettings.For(w.Rt);
            // Dwell is false because the "yes" still in the file is not a valid value for it.
            Assert.Equal((50.0, 0.0, true, 3f, 10, false), (s.Number(GameSettings.VoiceVolumeKey), s.Number(GameSettings.MusicVolumeKey), s.Captions, s.ScanSeconds, s.PlayTimeMinutes, s.Dwell));
            Assert.True(w.Rt.Device.FullScreenRequest);

            // The music stays silent through a language change and Home, while the menu turns the listener back up.
            OpenCorner(w);
            Tap(w, "LanguageLine");
            Tap(w, Names.MenuParts.Flag + " German");
            w.Frames(3);
            Assert.Equal("German", AudioPicker.LanguagePick);
            Assert.True(Corner(w).ActiveSelf); // the reloaded menu opens the corner again
            Press(w, Key.Escape);
            Tap(w, Names.Objects.PlayImage);
            // The guide speaks and the scene fades before the game loads, hence the generous
            // limit.
            Assert.True(w.RunUntil(() => w.Rt.ActiveSceneName == Names.Scenes.Prototype, 30));
            w.Run(3);
            Tap(w, Names.MenuParts.PauseButton);
            Tap(w, Names.MenuParts.HomeButton);
            w.Frames(3);
            Assert.Equal(Names.Scenes.Menu, w.Rt.ActiveSceneName);
            // The listener's volume and the music bus are separate: the menu sets the first back
            // to 1 and must leave the second at 0.
            Assert.Equal(1f, w.Rt.Audio.Volume);
            // The four loads are the start, the reload after the gate, the one after the flag and
            // the return by Home.
            Assert.Equal(4, w.Events("scene", Names.Scenes.Menu).Count());
            // Needed before the next line, since Assert.All also passes on an empty list.
            Assert.NotEmpty(MusicGains(w));
            Assert.All(MusicGains(w), g => Assert.Equal(-80.0, g));
            Assert.All(w.Rt.AllComponents<AudioSource>().Where(a => a.Bus == MixBus.Music), a => Assert.Equal(0f, a.OutputVolume));
        }
    }

    [Fact]
    public void After_the_reminders_minutes_the_guide_says_goodbye_at_the_end_of_a_feeding_and_the_menu_asks_for_the_gate()
    {
        using var folder = new Folder();
        FreshRun();
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(Path.Combine(folder.Path, GameSettings.FileName), """{"playTimeMinutes": 10}""");
        // The hook is static and shared with other tests, so the previous one is kept and put back
        // at the end.
        var hook = Autoplayer.MenuHook;
        Autoplayer.MenuHook = MenuAutoplay.Tick;
        try
        {
            using var run = new GameRun(Names.Scenes.Menu, 3, prefsFolder: folder.Path);
            // Ten minutes are 600 s; the limit of 800 leaves time for the feeding under way to
            // end, because the goodbye does not interrupt it.
            Assert.True(run.RunUntil(() => run.Events.Any(e => e.Kind == "clip" && e.Name == "44_goodbye"), 800));
            var events = run.Events;
            var goodbye = events.Last(e => e.Kind == "clip" && e.Name == "44_goodbye");
            Assert.True(goodbye.T >= 600);
            // Said after the praise's "LetsGetGoing", with no feeding and no other line in between.
            var going = events.Last(e => e.Kind == "broadcast" && e.Name == Names.Messages.LetsGetGoing);
            Assert.InRange(goodbye.T - going.T, 0.2, 0.6);
            // The events strictly between the two: SkipWhile stops at "LetsGetGoing" and Skip(1)
            // drops that event itself.
            var between = events.SkipWhile(e => e != going).Skip(1).TakeWhile(e => e != goodbye);
            static bool Line(TraceEvent e) => e.Kind == "clip" && ((string)e["source"]).StartsWith("SoundHolder.", StringComparison.Ordinal);
            Assert.DoesNotContain(between, e => Line(e) || e.Name is Names.Messages.Eat or Names.Messages.Puke);
            Assert.Single(events, e => e.Kind == "clip" && e.Name == "44_goodbye");

            // Remembers the length of the trace, so that the check below looks only at what came
            // after the goodbye.
            int at = run.Events.Count;
            Assert.True(run.RunUntil(() => run.Rt.ActiveSceneName == Names.Scenes.Menu, goodbye.T + 30));
            Assert.DoesNotContain(run.Events.Skip(at), Line); // no taunt after the goodbye
            var w = run.World;
            w.Frames(150); // real time: the curtain lifts while the gate holds game time
            Assert.True(Named(w, Names.MenuParts.GatePanel).ActiveSelf);
            // Without its close button the gate can be left only by a right answer, which keeps
            // the child from dismissing it.
            Assert.False(Named(w, Names.MenuParts.GatePanel).Children.Single(c => c.Name == Names.MenuParts.Close).ActiveSelf);
            Assert.False(Named(w, Names.Objects.PlayImage).ActiveSelf);
            // The fader's picture must be off although game time stands still; otherwise the gate
            // would wait behind a dark screen.
            Assert.False(w.Rt.Find(Names.Objects.MainCamera).GetComponentInChildren<UI.Menu.ScreenFader>().FadeImg.Enabled);

            Answer(w, right: false);
            Assert.True(Named(w, Names.MenuParts.GatePanel).ActiveSelf); // asked again
            Answer(w, right: true);
            Assert.False(Named(w, Names.MenuParts.GatePanel).ActiveSelf);
            Assert.True(Named(w, Names.Objects.PlayImage).ActiveSelf);
            Assert.False(ParentsRun.For(w.Rt).TimeUp);
            // The right answer starts the count again from 0. The range leaves room for the frames
            // that have run since.
            Assert.InRange(ParentsRun.For(w.Rt).Played, 0, 1);
        }
        finally { Autoplayer.MenuHook = hook; }
    }

    [Fact]
    public void A_defaults_file_sets_the_language_lock_and_volumes_for_a_fresh_user_and_the_users_own_settings_win()
    {
        using var defaults = new Folder();
        Directory.CreateDirectory(defaults.Path);
        // The language is written in small letters to show that case does not matter; it must come
        // out as "German", index 2.
        File.WriteAllText(Path.Combine(defaults.Path, GameSettings.FileName), """{"language": "german", "kiosk": true, "musicVolume": 40}""");
        // Environment variables belong to the whole process, so the old value is restored even
        // when an assertion fails.
        var saved = Environment.GetEnvironmentVariable(Platform.DefaultsOverride);
        Environment.SetEnvironmentVariable(Platform.DefaultsOverride, defaults.Path);
        try
        {
            using (var fresh = new Folder())
            using (var w = Menu(fresh.Path))
            {
                Assert.Equal("German", AudioPicker.LanguagePick);
                Assert.Equal(2, w.Rt.Prefs.GetInt(Names.Prefs.CurrentLanguage));
                Assert.True(GameSettings.For(w.Rt).Kiosk);
                // 40 of 100 gives 0.4 * 0.4 = 0.16; three decimals absorb the float rounding.
                Assert.Equal(0.16f, w.Rt.Audio.Mixer.UserGain(MixBus.Music), 3);
                Press(w, Key.Escape);
                // The lock comes from the defaults file alone: this user's folder holds no
                // settings, and FreshRun turned the command-line flag off.
                Assert.False(w.Rt.QuitRequested);
            }
            using (var own = new Folder())
            {
                Directory.CreateDirectory(own.Path);
                // A stored index is the user's own choice. 4 is French, and it must win over the
                // German of the defaults.
                File.WriteAllText(Path.Combine(own.Path, "prefs.json"), """{"CurrentLanguage": 4}""");
                // One valid value and one bad one: false must beat the true of the defaults, while
                // "loud" is refused and leaves the defaults' 40 in force, not the built-in 100.
                using var w = Menu(own.Path, """{"kiosk": false, "musicVolume": "loud"}""");
                Assert.Equal("French", AudioPicker.LanguagePick);
                Assert.False(GameSettings.For(w.Rt).Kiosk);
                Assert.Equal(0.16f, w.Rt.Audio.Mixer.UserGain(MixBus.Music), 3); // a bad value of the user's: the school's
                Assert.Contains(w.Rt.Log.Recent, l => l.StartsWith("settings: musicVolume is not a number; using 40", StringComparison.Ordinal));
                Press(w, Key.Escape);
                Assert.True(w.Rt.QuitRequested);
            }
        }
        finally { Environment.SetEnvironmentVariable(Platform.DefaultsOverride, saved); }
    }

    /// <summary>
    /// A refused value gives way to the built-in default and is logged: 12 is not one of the
    /// offered play times and becomes 0, while 45 is offered and kept. Language names are matched
    /// without regard to case and returned in their proper spelling.
    /// </summary>
    [Theory]
    [InlineData("""{"playTimeMinutes": 12}""", GameSettings.PlayTimeKey, 0.0, true)]
    [InlineData("""{"playTimeMinutes": 45}""", GameSettings.PlayTimeKey, 45.0, false)]
    [InlineData("""{"voiceVolume": 250}""", GameSettings.VoiceVolumeKey, 100.0, true)]
    [InlineData("""{"voiceVolume": true}""", GameSettings.VoiceVolumeKey, 100.0, true)]
    [InlineData("""{"language": "Klingon"}""", GameSettings.LanguageKey, "", true)]
    [InlineData("""{"language": "chinese"}""", GameSettings.LanguageKey, "Chinese", false)]
    public void A_value_is_taken_only_as_its_key_allows(string file, string key, object value, bool logged)
    {
        using var folder = new Folder();
        using var w = Menu(folder.Path, file);
        var s = GameSettings.For(w.Rt);
        // The type of the expected value decides which reader is used. The numbers in the rows are
        // written as doubles to match what Number returns.
        Assert.Equal(value, value is string ? s.Text(key) : s.Number(key));
        Assert.Equal(logged, w.Rt.Log.Recent.Any(l => l.StartsWith("settings: " + key, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_settings_file_that_is_not_an_object_is_kept_aside_when_the_corner_writes_and_bad_values_are_refused()
    {
        using var folder = new Folder();
        using var w = Menu(folder.Path, "{ broken");
        var s = GameSettings.For(w.Rt);
        Assert.False(s.Set(GameSettings.PlayTimeKey, 12));
        Assert.False(s.Set(GameSettings.VoiceVolumeKey, double.NaN));
        Assert.False(s.Set(GameSettings.LanguageKey, "Klingon"));
        string[] Aside() => Directory.GetFiles(folder.Path, GameSettings.FileName + ".unreadable-*");
        // The refused values above must not have touched the disk; the broken file is moved only
        // when there is something to write.
        Assert.Empty(Aside());
        Assert.True(s.Set(GameSettings.CaptionsKey, true));
        // Exactly one copy with the old text, so whatever a parent typed by hand can still be
        // recovered.
        Assert.Equal("{ broken", File.ReadAllText(Assert.Single(Aside())));
        Assert.True(File_(folder.Path).GetProperty(GameSettings.CaptionsKey).GetBoolean());
    }

    [Fact]
    public void On_both_pages_no_word_runs_into_a_control_and_every_control_is_large_and_on_the_board()
    {
        using var folder = new Folder();
        using var w = Menu(folder.Path);
        OpenCorner(w);
        (Vector2 TopLeft, Vector2 Size) Box(GameObject o) => w.Rt.InterfaceRect(o.GetComponent<UiRect>()).Value;
        // Two boxes meet only when they overlap by more than an edge: spans of 0 to 10 and 10 to
        // 20 do not, because 10 < 10 is false.
        static bool Meet((Vector2 TopLeft, Vector2 Size) a, (Vector2 TopLeft, Vector2 Size) b) =>
            a.TopLeft.X < b.TopLeft.X + b.Size.X && b.TopLeft.X < a.TopLeft.X + a.Size.X
            && a.TopLeft.Y < b.TopLeft.Y + b.Size.Y && b.TopLeft.Y < a.TopLeft.Y + a.Size.Y;
        var board = Box(Corner(w).Children.Single(c => c.Name == Names.MenuParts.Board));
        // Sizes in reference pixels (the canvas is 1920 wide).
        float scale = 1920f / w.Rt.ScreenWidth;
        foreach (var tab in new[] { "Tab Settings", "Tab What was practised" })
        {
            Tap(w, tab);
            // Collected again for each tab, since switching changes what is active. Objects
            // without a UiRect have no box to measure.
            var shown = Corner(w).SelfAndDescendants().Where(o => o.ActiveInHierarchy && o.GetComponent<UiRect>() != null).ToList();
            var controls = shown.Where(o => o.GetComponent<UiButton>() != null).ToList();
            var words = shown.Where(o => o.GetComponent<UiText>() is { Text.Length: > 0 }).ToList();
            Assert.NotEmpty(words);
            foreach (var control in controls)
            {
                var box = Box(control);
                // The shorter side counts, in reference pixels: on a screen 960 wide the scale is
                // 2, so 37 screen pixels are enough.
                Assert.True(Math.Min(box.Size.X, box.Size.Y) * scale >= 74, $"{control.Name} is small: {box.Size}");
                // A control must lie within the board's left and right edges and at least overlap
                // it in height. The close button is exempt from both.
                if (control.Name != Names.MenuParts.Close)
                    Assert.True(Meet(box, board) && box.TopLeft.X >= board.TopLeft.X && box.TopLeft.X + box.Size.X <= board.TopLeft.X + board.Size.X, control.Name);
                // A control's own caption lies on it by design, so only words from outside the
                // control are compared.
                foreach (var word in words.Where(t => !Within(t, control)))
                    Assert.False(Meet(Box(word), box), $"\"{word.GetComponent<UiText>().Text}\" runs into {control.Name} on {tab}");
            }
        }
    }

    [Fact]
    public void Every_word_of_the_corner_is_in_the_text_table_in_every_language_with_its_numbers()
    {
        using var folder = new Folder();
        using var w = Menu(folder.Path);
        OpenCorner(w);
        // Hidden objects are included, so the words of the other tab and of the pages not yet
        // opened are checked as well.
        var keys = Corner(w).SelfAndDescendants().Select(o => o.GetComponent<LocalizedLabel>()?.Key).Where(k => k != null).ToHashSet();
        Assert.Contains("AnimalHedgehog", keys);
        // The words the controls and the picture put together as they change.
        var formats = new Dictionary<string, int> { ["ParentsOn"] = 0, ["ParentsOff"] = 0, ["ParentsNotYet"] = 0, ["ParentsWeekdays"] = 0,
            ["ParentsMinutes"] = 1, ["ParentsFed"] = 1, ["ParentsCounts"] = 2, [LanguageNames.Key] = 0 };
        // Collects the gaps and fails once at the end, so one run lists them all for the
        // translators.
        var missing = new List<string>();
        foreach (var key in keys.Concat(formats.Keys))
        {
            var texts = Assets.Localization.LocalizationText.InEveryLanguage(key);
            foreach (var row in UI.Menu.Language.Languages.All)
            {
                if (!texts.TryGetValue(row.Code, out var text)) { missing.Add($"{key} in {row.Code}"); continue; }
                // A key that is not in formats gives 0, which means its text may contain no
                // placeholder.
                int places = formats.GetValueOrDefault(key);
                // The comparison is made before the inequality, so a place must be present exactly
                // when its number is below the count. With one place, {0} is required and {1} and
                // {2} are forbidden.
                for (int n = 0; n < 3; n++)
                    if (text.Contains("{" + n + "}", StringComparison.Ordinal) != n < places) missing.Add($"{key} in {row.Code}: {{{n}}}");
                // The weekdays are one text cut at the spaces, so a day name that itself contains
                // a space would shift the ones after it.
                if (key == "ParentsWeekdays" && text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length != 7) missing.Add($"{key} in {row.Code}: not 7 days");
            }
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void The_corner_is_used_by_keyboard_a_ring_going_over_its_buttons()
    {
        using var folder = new Folder();
        using var w = Menu(folder.Path);
        OpenCorner(w);
        var keys = Corner(w).GetComponent<CornerKeys>();
        Press(w, Key.Tab);
        // The ring starts at the first tab; from there the loop steps on until it reaches the
        // captions switch.
        Assert.Equal("Settings", keys.Highlighted.Label);
        while (keys.Highlighted.Label != GameSettings.CaptionsKey) Press(w, Key.Tab);
        Press(w, Key.Enter);
        Assert.True(GameSettings.For(w.Rt).Captions);
        // Up goes to the effects volume in the row above and Left to its lowering button, so Space
        // takes it from 100 to 90.
        Press(w, Key.Up);
        Press(w, Key.Left);
        Press(w, Key.Space);
        Assert.Equal(90, GameSettings.For(w.Rt).Number(GameSettings.EffectsVolumeKey));

        // On the page of languages the ring stays on its flags and close button; Escape goes back a page at a time.
        Tap(w, "LanguageLine");
        // Twelve flags and the close button make thirteen stops, so fourteen steps go right round
        // and show that the ring does not leave the page.
        for (int i = 0; i < 14; i++)
        {
            Press(w, Key.Tab);
            Assert.True(keys.Highlighted.Label.StartsWith("language ", StringComparison.Ordinal) || keys.Highlighted.Label == "close languages");
        }
        Press(w, Key.Escape);
        Assert.False(Named(w, Names.Parents.LanguagePage).ActiveSelf);
        Assert.True(Corner(w).ActiveSelf);
        Press(w, Key.Escape);
        Assert.Null(Corner(w));
    }

    [Theory]
    [InlineData("link to /dev/zero")]
    [InlineData("pipe")]
    [InlineData("too large")]
    [InlineData("not an object")]
    public void A_practice_file_that_cannot_be_used_is_not_read_and_the_next_feeding_starts_a_fresh_one(string what)
    {
        if (!OperatingSystem.IsLinux()) return; // pipes and /dev/zero
        using var folder = new Folder();
        Directory.CreateDirectory(folder.Path);
        var path = Path.Combine(folder.Path, PracticeLog.FileName);
        // Reading the link would not end, and reading the pipe would wait for a writer that does
        // not come, so a plain read would hang the start in both cases.
        switch (what)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "pipe": System.Diagnostics.Process.Start("mkfifo", new[] { path })!.WaitForExit(); break;
            // The content is well-formed and has the expected days object, so only its size of
            // over 300 KiB can be the reason to reject it.
            case "too large": File.WriteAllText(path, "{\"days\": {}, \"pad\": \"" + new string('x', 300 * 1024) + "\"}"); break;
            default: File.WriteAllText(path, "[1, 2]"); break;
        }
        using var w = Menu(folder.Path);
        var log = PracticeLog.For(w.Rt);
        Assert.True(log.IsEmpty);
        Assert.Contains(w.Rt.Log.Recent, l => l.StartsWith("practice file", StringComparison.Ordinal) && l.Contains("starting afresh"));
        log.Record("Bear", 0);
        // The link must be replaced by a real file, not written through to its target.
        Assert.Null(new FileInfo(path).LinkTarget);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var day = doc.RootElement.GetProperty("days").EnumerateObject().Single().Value;
        Assert.Equal(1, day.GetProperty("Bear").GetProperty("fed").GetInt32());
    }

    [Fact]
    public void A_morning_of_play_shows_in_the_picture_of_the_week_and_clearing_empties_it()
    {
        using var folder = new Folder();
        var morning = new DateTime(2026, 12, 24, 9, 0, 0);
        // Yesterday two bears; today three stretches of play: all right at once, one wrong food first, both wrong first.
        Directory.CreateDirectory(folder.Path);
        // Yesterday's bears lie within the week. The nine wolves are more than three weeks old and
        // must not appear in the picture.
        File.WriteAllText(Path.Combine(folder.Path, PracticeLog.FileName),
            """{"days": {"2026-12-23": {"Bear": {"fed": 2, "firstTry": 2, "hard": 0}}, "2026-12-01": {"Wolf": {"fed": 9, "firstTry": 9, "hard": 0}}}}""");
        // The test keeps its own tally from the delivered messages, so the log is compared with
        // something it did not compute.
        var fed = new Dictionary<string, PracticeLog.Tally>();
        // The hour shifts the seed as well as the clock, so the three stretches differ in play but
        // fall on the same day.
        foreach (var (mode, hour) in new[] { ("right", 0), ("", 1), ("hard", 2) })
        {
            FreshRun();
            using var run = new GameRun(Names.Scenes.Prototype, 5 + hour, mode, folder.Path);
            // The clock follows the run's game time from a fixed morning, which makes the day
            // independent of when the test runs.
            PracticeLog.For(run.Rt).Clock = () => morning.AddHours(hour).AddSeconds(run.Rt.Time.GameTimeExact);
            int wrong = 0;
            // Puke counts a wrong food and Eat ends the feeding: none wrong is a first try, two or
            // more is hard, and exactly one counts only as fed. The counter then starts again for
            // the next animal.
            run.Rt.MessageDelivered += (target, message) =>
            {
                if (message == Names.Messages.Puke) wrong++;
                if (message != Names.Messages.Eat) return;
                // The message goes to a copy of the animal, whose object name differs from the
                // name in the table.
                var name = AnimalTable.OfCopy(target.Name).Name;
                if (!fed.TryGetValue(name, out var t)) fed[name] = t = new PracticeLog.Tally();
                t.Add(new PracticeLog.Tally { Fed = 1, FirstTry = wrong == 0 ? 1 : 0, Hard = wrong >= 2 ? 1 : 0 });
                wrong = 0;
            };
            run.RunTo(300);
        }
        // These guards make sure the runs really produced each kind of feeding. More fed than
        // first tries and hard ones together proves that some took exactly one wrong food.
        Assert.True(fed.Count >= 6);
        Assert.Contains(fed.Values, t => t.FirstTry > 0);
        Assert.Contains(fed.Values, t => t.Hard > 0);
        Assert.Contains(fed.Values, t => t.Fed > t.FirstTry + t.Hard);

        using var w = Menu(folder.Path);
        var today = new DateOnly(2026, 12, 24);
        var log = PracticeLog.For(w.Rt);
        // Set before the corner opens; with the real date the picture would show a different week.
        log.Clock = () => morning.AddHours(3);
        OpenCorner(w);
        Tap(w, "Tab What was practised");
        var picture = w.Rt.FindComponent<PracticePicture>();
        // There is a card for each animal in the table, including those that were not fed.
        Assert.Equal(AnimalTable.Rows.Count, picture.Cards.Length);
        foreach (var card in picture.Cards)
        {
            var expected = new PracticeLog.Tally();
            if (fed.TryGetValue(card.Animal, out var played)) expected.Add(played);
            // Adds yesterday's bears, which come from the file and not from the runs.
            if (card.Animal == "Bear") expected.Add(new PracticeLog.Tally { Fed = 2, FirstTry = 2 });
            var week = log.Week(card.Animal, today);
            Assert.Equal((expected.Fed, expected.FirstTry, expected.Hard), (week.Fed, week.FirstTry, week.Hard));
            Assert.Equal(expected.Fed == 0 ? "not fed yet" : $"{expected.Fed} fed", card.Fed.Text);
            Assert.Equal(expected.Fed == 0 ? "" : $"{expected.FirstTry} first try · {expected.Hard} hard", card.Counts.Text);
            Assert.Equal(expected.Hard > 0, card.Hard.GetComponent<UiImage>().Enabled);
            Assert.Equal(expected.FirstTry > 0, card.FirstTry.GetComponent<UiImage>().Enabled);
        }
        // The days run from the oldest to the newest, so index 6 is today and index 5 yesterday.
        Assert.Equal("Wed 23", picture.DayNames[5].Text);
        Assert.Equal("2", picture.DayCounts[5].Text);
        // Only today's feedings belong here; the two bears are counted under yesterday.
        Assert.Equal(fed.Values.Sum(t => t.Fed).ToString(System.Globalization.CultureInfo.InvariantCulture), picture.DayCounts[6].Text);
        Assert.False(picture.Empty.GameObject.ActiveSelf);

        Tap(w, "ClearPractice");
        // Escape closes only the question: the file and the corner both stay.
        Press(w, Key.Escape); // the question's way back keeps it
        Assert.True(File.Exists(Path.Combine(folder.Path, PracticeLog.FileName)));
        Assert.True(Corner(w).ActiveSelf);
        Tap(w, "ClearPractice");
        Tap(w, "ClearYes");
        // After the Yes the file is gone, not just emptied, and the open page must follow at once
        // without being opened again.
        Assert.False(File.Exists(Path.Combine(folder.Path, PracticeLog.FileName)));
        Assert.True(log.IsEmpty);
        Assert.All(picture.Cards, c => Assert.Equal("not fed yet", c.Fed.Text));
        Assert.True(picture.Empty.GameObject.ActiveSelf);
        Assert.All(picture.DayCounts, c => Assert.Equal("0", c.Text));
    }
}
