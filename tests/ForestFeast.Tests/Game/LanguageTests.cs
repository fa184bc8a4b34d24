/*
 * Checks the language choice from three sides: flag taps in the real menu, a small stage of
 * ImageChanger_test and MenuGuide, and the text table fed with XML written in the tests. The
 * choice lives in the static AudioPicker.LanguagePick and, as an index, in the preferences. Tests
 * that depend on the pick call FreshRun before they build a world, because static values outlive
 * it. LocalizationText is static too, so the table tests first bind it to their world with Use and
 * then change the code to make it read.
 */
using Assets.Localization;
using ForestFeast.Engine;
using Guide;
using UI.Menu.Language;
using Xunit;
using static ForestFeast.Tests.Game.MenusFixture;

namespace ForestFeast.Tests.Game;

public class LanguageTests
{
    /// <summary>
    /// Spelled out as a literal, so that renaming the stored preference, which would lose the
    /// choices players have already made, fails here.
    /// </summary>
    private const string Key = "CurrentLanguage";

    // One of the eight voiced languages and one of the four that borrow the English voices.
    [Theory]
    [InlineData("German", 2, "German")]
    [InlineData("Japanese", 9, "English")]
    [InlineData("Portugese", 11, "English")]
    public void A_flag_choice_survives_the_menu_reload_and_a_restart(string language, int index, string voices)
    {
        // Clears the static pick left by an earlier case; otherwise a leftover "German" could pass
        // for the tapped one.
        FreshRun();
        // The system language is none of the three tapped ones, so the asserted language can only
        // come from the tap or from the stored index.
        using var locale = new Locale("en_GB.UTF-8");
        // Declared outside the first world's block, so the files outlive that world. Disposal runs
        // in reverse order, so the second world closes before the folder is deleted.
        using var prefs = new Folder();
        using (var w = World(Names.Scenes.Menu, prefs.Path))
        {
            w.Frames(2);
            Tap(w, Names.MenuParts.LanguageButton);
            // The open panel holds game time at 0. Taps still get through because frames go on
            // being processed.
            Assert.Equal(0f, w.Rt.Time.TimeScale);
            Tap(w, Names.MenuParts.Flag + " " + language);

            Assert.Equal(1f, w.Rt.Time.TimeScale);
            // Starting the world logs the first scene event; skipping it must leave exactly the
            // one reload caused by the flag.
            Assert.Single(w.Events("scene", Names.Scenes.Menu).Skip(1));
            w.Frames(2);
            Assert.Equal(language, AudioPicker.LanguagePick);
            Assert.Equal(index, w.Rt.Prefs.GetInt(Key));
            Assert.Equal($"lang_button/{language}", ArtOf(w, Names.MenuParts.LanguageButton));
            Assert.Same(Voices(w, voices), w.Rt.FindComponent<MenuGuide>()._guideSounds);
        }

        // A new program on the same preference folder.
        FreshRun();
        // Only the folder links the two worlds: the static pick was cleared just before, so
        // "German" can return only by way of the stored 2.
        using var again = new TestWorld(2, prefs.Path);
        ForestFeast.Scenes.SceneCatalog.Register(again.Rt);
        again.Rt.LoadSceneNow(Names.Scenes.Menu);
        again.Frames(2);
        Assert.Equal(language, AudioPicker.LanguagePick);
        Assert.Equal(index, again.Rt.Prefs.GetInt(Key));
        Assert.Equal($"lang_button/{language}", ArtOf(again, Names.MenuParts.LanguageButton));
        Assert.Same(Voices(again, voices), again.Rt.FindComponent<MenuGuide>()._guideSounds);
    }

    /// <summary>
    /// Cuts the folder and the file ending off the art path: "ui/lang_button/German.svg" becomes
    /// "lang_button/German", the form the assertions use.
    /// </summary>
    private static string ArtOf(TestWorld w, string name)
    {
        var path = Named(w, name).GetComponent<UiImage>().ShownSprite.ArtPath;
        return path.Replace("ui/", "").Replace(".svg", "");
    }

    /// <summary>
    /// Knows two sets only: a name other than "German" gives the English clips. A row with a
    /// further voiced language needs its own branch here, or the test would compare with the wrong
    /// array.
    /// </summary>
    private static AudioClip[] Voices(TestWorld w, string language)
    {
        var g = w.Rt.FindComponent<MenuGuide>();
        return language == "German" ? g._german : g._english;
    }

    // First start: the system language is guessed only for the eight voiced languages.
    [Theory]
    [InlineData("zh_CN.UTF-8", "Chinese", 7)]
    [InlineData("nl_NL.UTF-8", "Dutch", 0)]
    [InlineData("it_IT.UTF-8", null, null)]
    [InlineData("C.UTF-8", null, null)]
    public void First_start_guesses_the_voiced_languages_only(string lang, string name, int? stored)
    {
        FreshRun();
        // Locale clears LC_ALL and LC_MESSAGES, which take precedence over LANG, so the value
        // given here is the one that counts, whatever the machine is set to.
        using var locale = new Locale(lang);
        using var w = new TestWorld();
        var (changer, guide) = LanguageStage(w);
        w.Frames(2);

        Assert.Equal(name, AudioPicker.LanguagePick);
        // An unvoiced system language must leave no entry at all. Asking HasKey matters because 0
        // is a real stored value: it is the index of Dutch.
        Assert.Equal(stored.HasValue, w.Rt.Prefs.HasKey(Key));
        if (stored.HasValue) Assert.Equal(stored.Value, w.Rt.Prefs.GetInt(Key));
        // Assert.Same compares the array itself, not its clips. A null name takes the last branch,
        // English; a new row with another voiced language needs a branch of its own.
        Assert.Same(name == "Chinese" ? guide._chinese : name == "Dutch" ? guide._dutch : guide._english, guide._guideSounds);
        // Nothing stored: the button shows English, as the voices are.
        Assert.Equal(name == null ? "English" : name, changer.btn_Image.Sprite.Name);
    }

    /// <summary>An ImageChanger_test with one named sprite per index, and a menu guide with one clip set per voice.</summary>
    private static (ImageChanger_test, MenuGuide) LanguageStage(TestWorld w)
    {
        // Sprite i carries the name of the language with index i, so a test can read from the
        // sprite's name which index was applied. The order of this array is therefore part of the
        // check.
        var byIndex = Languages.InIndexOrder().Select(r => new Sprite(r.Name, r.Name, new(1, 1), new(1, 1))).ToArray();
        // The sprite "start" belongs to no language, so a button that was left alone can be told
        // from one that was set.
        var button = w.Obj("Button").Add<UiImage>(i => i.Sprite = new Sprite("start", "start", new(1, 1), new(1, 1)));
        var line = w.Obj("Line").AddComponent<UiImage>();
        var changer = w.Obj("Changer").Add<ImageChanger_test>(c =>
        {
            c.btn_sprites = byIndex;
            c.btn_Image = button;
            c.line_sprites = byIndex;
            c.quizLine_Image = line;
        });
        // Builds a new array of two clips per call, which keeps the sets distinct for the
        // Assert.Same checks.
        AudioClip[] Set(string n) => new[] { CharactersFixtures.Clip(n + "0"), CharactersFixtures.Clip(n + "1") };
        var guide = w.Obj(Names.Objects.Guide).Add<MenuGuide>(g =>
        {
            g._dutch = Set("nl"); g._english = Set("en"); g._german = Set("de"); g._russian = Set("ru");
            g._french = Set("fr"); g._spanish = Set("es"); g._turkish = Set("tr"); g._chinese = Set("zh");
        });
        return (changer, guide);
    }

    /// <summary>
    /// Indexes 0 to 11 name a language. 12 is the first past the end and -1 the last before the
    /// start; there the pick stays null, as FreshRun left it.
    /// </summary>
    [Theory]
    [InlineData(7, "Chinese")]
    [InlineData(8, "Italian")]
    [InlineData(11, "Portugese")]
    [InlineData(12, null)]
    [InlineData(-1, null)]
    [InlineData(int.MaxValue, null)]
    public void A_stored_index_restores_its_language_and_an_out_of_range_one_leaves_the_name(int stored, string name)
    {
        FreshRun();
        // A voiced system language, so a wrong guess would show: were a bad index treated as a
        // first start, the pick would become "German" instead of staying null.
        using var locale = new Locale("de_DE.UTF-8");
        using var w = new TestWorld();
        // Written before the stage exists, so the components find the index when they start.
        w.Rt.Prefs.SetInt(Key, stored);
        var (changer, _) = LanguageStage(w);
        w.Frames(2);
        Assert.Equal(name, AudioPicker.LanguagePick);
        // The stored number is left as it was, even when it is out of range; it is not replaced by
        // a default.
        Assert.Equal(stored, w.Rt.Prefs.GetInt(Key));
        Assert.Equal(name ?? "start", changer.btn_Image.Sprite.Name);
    }

    [Fact]
    public void Choosing_Japanese_gives_English_voice_and_title_font_group_0_and_code_JP_and_reloads_the_menu()
    {
        FreshRun();
        using var w = World(Names.Scenes.Menu);
        w.Frames(2);
        LocalizationText.Use(w.Rt);
        var checker = w.Rt.FindComponent<LanguageChecker>();
        // Calls the handler directly, so the assertions before the next frames see what it sets at
        // once; the reload is checked only after them.
        checker.Japanese();
        Assert.Equal("Japanese", AudioPicker.LanguagePick);
        Assert.Equal("Japanese", LanguageChecker.SetLanguage);
        Assert.Equal("JP", LocalizationText.GetLanguage());
        Assert.Equal(0, w.Rt.FindComponent<FontCheck>().language);
        w.Frames(2);
        Assert.Equal(2, w.Events("scene", Names.Scenes.Menu).Count());
        var title = w.Rt.FindComponent<SetGameName>();
        // Comparing the list of active slots with a single 1 proves both that the English title is
        // on and that the other seven are off.
        Assert.Equal(new[] { 1 }, Enumerable.Range(0, 8).Where(i => title.IconNames[i].ActiveSelf));
        Assert.Same(w.Rt.FindComponent<MenuGuide>()._english, w.Rt.FindComponent<MenuGuide>()._guideSounds);
        // The flag shown as current is the chosen one.
        Assert.Equal("Japanese", Named(w, Names.MenuParts.FlagCurrent).GetComponent<UiImage>().Sprite.Name);
    }

    [Fact]
    public void The_font_holder_stays_single_over_many_menu_visits_and_keeps_the_chosen_group()
    {
        FreshRun();
        using var w = World(Names.Scenes.Menu);
        w.Frames(2);
        // Russian belongs to font group 1. A holder replaced by a new one with group 0 would
        // therefore be noticed after the visits below.
        w.Rt.FindComponent<LanguageChecker>().Russian();
        for (int i = 0; i < 4; i++)
        {
            w.Rt.LoadScene(Names.Scenes.Menu);
            w.Frames(3);
        }
        // Count takes live objects only, so a second holder that has already been destroyed does
        // not fail the check.
        Assert.Equal(1, Count<FontCheck>(w));
        Assert.Equal(1, w.Rt.FindComponent<FontCheck>().language);
        Assert.Equal(1, Count<GameQuitter>(w));
    }

    // The text table.

    private static string Table(params (string Key, string Code, string Text)[] entries)
    {
        // The parts go in unescaped, so an ampersand or angle bracket in an entry breaks the XML.
        // Two entries with the same key become two TextKey elements, which the table reports as
        // repeated and does not merge.
        var body = string.Concat(entries.Select(e => $"<TextKey name=\"{e.Key}\"><{e.Code}>{e.Text}</{e.Code}></TextKey>"));
        return $"<?xml version=\"1.0\"?><Localization><Texts>{body}</Texts></Localization>";
    }

    [Fact]
    public void Every_label_key_has_a_text_in_all_twelve_codes()
    {
        using var w = new TestWorld();
        LocalizationText.Use(w.Rt);
        foreach (var row in Languages.All)
        {
            LocalizationText.SetLanguage(row.Code);
            // The lines for an undefined key and for an empty text both contain "No Text", so one
            // search covers both.
            foreach (var key in LocalizedLabel.Keys)
                Assert.DoesNotContain("No Text", LocalizationText.GetText(key));
        }
        Assert.DoesNotContain(LocalizationText.LoadFailedLine, w.Rt.Log.Recent);
        LocalizationText.SetLanguage("DE");
        Assert.Equal("Wähle eine Sprache", LocalizationText.GetText("LanguageTitle"));
        Assert.Equal("Missing[DE] No Text defined", LocalizationText.GetText("Missing"));
    }

    [Fact]
    public void The_table_takes_the_first_text_of_the_current_code_and_marks_empty_and_repeated_keys()
    {
        using var w = new TestWorld();
        var xml = "<?xml version=\"1.0\"?><Localization><Texts>" +
                  "<TextKey name=\"A\"><EN>one</EN><DE>eins</DE><DE>zwei</DE></TextKey>" +
                  "<TextKey name=\"Twice\"><DE>x</DE></TextKey><TextKey name=\"Twice\"><DE>y</DE></TextKey>" +
                  "<TextKey name=\"Empty\"><DE></DE></TextKey>" +
                  "<TextKey><DE>nameless</DE></TextKey><Other name=\"B\"><DE>skipped</DE></Other>" +
                  "<TextKey name=\"OnlyEnglish\"><EN>hi</EN></TextKey>" +
                  "</Texts></Localization>";
        int reads = 0;
        LocalizationText.Use(w.Rt, () => { reads++; return xml; });
        // A repeated code causes no new read, and the static code may already be "DE" from another
        // test. Going through "XX" first makes the next call a real change.
        LocalizationText.SetLanguage("XX");
        LocalizationText.SetLanguage("DE");
        int afterChoice = reads;

        Assert.Equal("eins", LocalizationText.GetText("A"));
        Assert.Equal("Twice has been found multiple times in the XML allowed only once!", LocalizationText.GetText("Twice"));
        Assert.Equal("No Text for Empty found", LocalizationText.GetText("Empty"));
        // B sits in an Other element, and only TextKey elements count, so the key is as unknown as
        // one that was never written.
        Assert.Equal("B[DE] No Text defined", LocalizationText.GetText("B"));
        // A text missing in the current code does not fall back to the English one.
        Assert.Equal("OnlyEnglish[DE] No Text defined", LocalizationText.GetText("OnlyEnglish"));
        LocalizationText.SetLanguage("DE");
        // Neither the lookups nor choosing the same code again may call the reader, so the count
        // taken after the choice must not move.
        Assert.Equal(afterChoice, reads);
    }

    /// <summary>
    /// Covers no table, an empty one, one cut off in the middle, plain text, one with a document
    /// type and an entity, and a well-formed one without texts. They must all end the same way.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("<Localization><Texts><TextKey name=\"A\">")]
    [InlineData("not xml at all")]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE x [<!ENTITY e \"boom\">]><Localization><Texts><TextKey name=\"A\"><DE>&e;</DE></TextKey></Texts></Localization>")]
    [InlineData("<Localization/>")]
    public void A_missing_or_broken_table_is_logged_once_and_keeps_the_previous_texts(string broken)
    {
        using var w = new TestWorld();
        LocalizationText.Use(w.Rt, () => Table(("A", "DE", "gut"), ("A2", "EN", "good")));
        LocalizationText.SetLanguage("XX");
        LocalizationText.SetLanguage("DE");
        Assert.Equal("gut", LocalizationText.GetText("A"));

        LocalizationText.Use(w.Rt, () => broken);
        // Two changes of code meet the broken reader, yet the failure line may appear only once in
        // the log.
        LocalizationText.SetLanguage("EN");
        LocalizationText.SetLanguage("FR");
        // The code moves on to FR while the texts stay those last loaded for DE, so A still gives
        // "gut".
        Assert.Equal("gut", LocalizationText.GetText("A"));
        Assert.Equal("FR", LocalizationText.GetLanguage());
        Assert.Single(w.Rt.Log.Recent, l => l == LocalizationText.LoadFailedLine);
    }

    [Fact]
    public void A_label_never_shows_the_diagnostic_line_and_follows_the_voice_language()
    {
        FreshRun();
        using var w = new TestWorld();
        LocalizationText.Use(w.Rt, () => Table(("Hello", "SW", "Hej")));
        var text = w.Obj("Label").AddComponent<UiText>();
        text.GameObject.Add<LocalizedLabel>(l => { l.Key = "Hello"; l.Fallback = "Hello"; });
        var other = w.Obj("Other").AddComponent<UiText>();
        other.GameObject.Add<LocalizedLabel>(l => { l.Key = "Missing"; l.Fallback = "Fallback"; });
        // Only the voice language is set. Nothing here calls SetLanguage after FreshRun chose EN,
        // so the SW checked below must come from the running labels.
        AudioPicker.LanguagePick = "Swedish";
        w.Frames(2);
        Assert.Equal("Hej", text.Text);
        Assert.Equal("Fallback", other.Text);
        Assert.Equal("SW", LocalizationText.GetLanguage());
    }
}
