/*
 * Compares the captions with the voice tables in tools/voices, first as stored text, then as shown
 * on screen. VoiceTables reads those tables and supplies the expected text, while World builds a
 * small scene with two voice sources for the timing test. The last test runs the real game
 * instead, and compares the clips recorded in its events with the texts seen frame by frame. That
 * test changes the static AudioPicker.LanguagePick and must put it back.
 */
using ForestFeast.Engine;
using ForestFeast.Help;
using ForestFeast.Scenes;
using Xunit;

namespace ForestFeast.Tests.Game;

/// <summary>Captions: what they show and when, how a long line is broken, and that their text is the voice tables'.</summary>
public class CaptionTests
{
    /// <summary>
    /// The tables lie outside the assets, so they are reached through the parent of the asset
    /// folder.
    /// </summary>
    private static string Repo => Path.GetDirectoryName(AssetRoot.Folder)!;

    /// <summary>The voice tables' lines as (folder, clip, text), read from tools/voices as the generator reads them.</summary>
    private static IEnumerable<(string Folder, string Clip, string Text)> VoiceTables()
    {
        // Blank lines and # lines are dropped before Skip(1), so the header is the first line that
        // remains, even below leading remarks.
        static IEnumerable<string[]> Rows(string path) => File.ReadLines(path)
            .Where(l => l.Length > 0 && l[0] != '#').Skip(1).Select(l => l.Split('\t').Select(c => c.Trim()).ToArray());
        string tables = Path.Combine(Repo, "tools", "voices");
        // The first column of engines.tsv names the table to open and the second the audio folder
        // its lines belong to. The order of both files carries into the result, and the comparison
        // below depends on it.
        foreach (var voice in Rows(Path.Combine(tables, "engines.tsv")))
            foreach (var row in Rows(Path.Combine(tables, voice[0] + ".tsv")))
                yield return (voice[1], row[0], row[1]);
    }

    [Fact]
    public void The_captions_hold_every_voice_line_as_the_voice_tables_write_it()
    {
        var table = CaptionTable.Rows(Path.Combine(AssetRoot.Folder, "text", CaptionTable.FileName)).ToList();
        // SequenceEqual also compares order and count, so a moved, missing or extra line fails as
        // well as a changed word.
        Assert.True(VoiceTables().SequenceEqual(table), "assets/text/captions.tsv is not the voice tables' text: run python3 tools/voices/make-captions.py");
        // Every line has a clip to be heard with.
        Assert.All(table, r => Assert.True(File.Exists(Path.Combine(AssetRoot.Folder, "audio", r.Folder, r.Clip + ".ogg")), r.Folder + "/" + r.Clip));
    }

    [Theory]
    [InlineData("Let's go!", new[] { "Let's go!" })]
    [InlineData("Hello! Tap me and we will visit the animals!", new[] { "Hello! Tap me and we", "will visit the animals!" })]
    [InlineData("该休息一下啦。拜拜，我们下次见！", new[] { "该休息一下啦。", "拜拜，我们下次见！" })]
    [InlineData("Supercalifragilisticexpialidociouslywonderful", new[] { "Supercalifragilisticexpialidociouslywonderful" })]
    public void A_line_too_wide_for_one_row_is_broken_in_two_near_its_middle(string text, string[] lines)
    {
        // That is 10.56 in the layout's width units. The second case splits its 44 characters into
        // 20 and 23 around a space; the Chinese one has no spaces and breaks after its full stop,
        // 7 and 9. The long single word offers no place to break and stays whole, though it is too
        // wide.
        float most = 22 * 0.48f; // a row of about 22 letters
        Assert.Equal(lines, Captions.Layout.Split(text, most, Captions.Layout.Width));
    }

    /// <summary>A menu-like scene with the captions and voice sources on the voice bus.</summary>
    private static (TestWorld, Captions, AudioSource, AudioSource) World()
    {
        // The world is handed to the caller, who has to dispose it.
        var w = new TestWorld();
        w.Rt.RegisterScene("Captioned", rt => Helping.AddCaptions(rt));
        w.Rt.LoadSceneNow("Captioned");
        AudioSource Voice() => w.Obj("Voice").Add<AudioSource>(a => a.Bus = MixBus.Voice);
        var (a, b) = (Voice(), Voice());
        w.Frames(1);
        return (w, w.Rt.FindComponent<Captions>(), a, b);
    }

    private static AudioClip Clip(TestWorld w, string path) => w.Rt.Resources.LoadClip(path);

    [Fact]
    public void A_caption_shows_the_line_that_started_last_stays_a_moment_after_it_and_names_an_animal_with_its_picture()
    {
        var (w, captions, a, b) = World();
        using var _ = w;
        Assert.Null(captions.ShownText);

        // The path is the folder and clip name of a table row, which is how a caption can be found
        // for it.
        a.Clip = Clip(w, "LOCALIZED_ENGLISH/Game/13_food2");
        a.Play();
        w.Frames(1);
        Assert.Equal("What shall we give it to eat?", captions.ShownText);
        Assert.Equal("What shall we give it to eat?", captions.Lines[0].Text);
        // The food question names no animal, so the picture must be fully transparent.
        Assert.Equal(0, captions.Picture.Color.A);

        w.Run(0.5);
        // The first source is not stopped beforehand, so the German line has to win by having
        // started later.
        b.Clip = Clip(w, "LOCALIZED_GERMAN/Game/10_tortoise");
        b.Play();
        w.Frames(1);
        Assert.Equal(VoiceTables().Single(r => r.Folder == "LOCALIZED_GERMAN" && r.Clip == "Game/10_tortoise").Text, captions.ShownText);
        Assert.Equal("stickers/tortoise.svg", captions.Picture.Sprite.ArtPath);

        a.Stop();
        b.Stop();
        // This ends 0.1 s before the linger time is over, so the text must still be there. The
        // next run ends 0.2 s after linger and fade together, when both text and colour must be
        // gone.
        w.Run(Captions.Linger - 0.1);
        Assert.NotNull(captions.ShownText);
        w.Run(0.2 + Captions.FadeOut + 0.1);
        Assert.Null(captions.ShownText);
        Assert.Equal(0, captions.Lines[0].Color.A);

        // A sound that is not a line (an animal's call) is not captioned.
        a.Clip = Clip(w, AnimalTable.Rows[0].CallClip);
        a.Play();
        w.Frames(2);
        Assert.Null(captions.ShownText);
    }

    [Theory]
    [InlineData("German", "LOCALIZED_GERMAN")]
    [InlineData("Chinese", "LOCALIZED_CHINESE")]
    [InlineData("Italian", "LOCALIZED_ENGLISH")] // a language without voices speaks, and is captioned in, English
    public void In_the_game_the_captions_follow_the_language_spoken(string language, string folder)
    {
        // The language is static and would leak into other tests, hence the finally that restores
        // it even after a failed assertion.
        var before = AudioPicker.LanguagePick;
        AudioPicker.LanguagePick = language;
        try
        {
            var prefs = Path.Combine(Path.GetTempPath(), "ff-captions-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(prefs);
            // Captions are switched on through the settings file, which has to exist before the
            // run is created with that folder.
            File.WriteAllText(Path.Combine(prefs, "settings.json"), "{\"captions\": true}");
            using var run = new GameRun(Names.Scenes.Prototype, seed: 1, autoplay: null, prefsFolder: prefs);
            var captions = run.Rt.FindComponent<Captions>();
            var shown = new List<string>();
            // A caption stays up for many frames, so a text is added only when it differs from the
            // last one noted.
            run.BeforeFrame = _ => { if (captions.ShownText is { } t && (shown.Count == 0 || shown[^1] != t)) shown.Add(t); };
            Assert.True(run.RunUntil(() => run.Events.Any(e => e.Kind == "active" && e.Name == "FoodSlot1"), 120));
            // The extra second gives the line spoken around the appearance of the food slots time
            // to be shown.
            run.RunTo(run.Rt.Time.GameTimeExact + 1);
            var lines = VoiceTables().Where(r => r.Folder == folder).ToDictionary(r => r.Clip, r => r.Text);
            // Takes the clips of the guide's voice sources and leaves out the cheer, which is not
            // among the lines expected. A clip without a row in the tables would make the lookup
            // below throw.
            var spoken = run.Events.Where(e => e.Kind == "clip" && ((string)e["source"]).StartsWith("SoundHolder._", StringComparison.Ordinal)
                                               && (string)e["source"] != "SoundHolder._kidsCheer")
                .Select(e => lines["Game/" + e.Name]).ToList();
            Assert.Equal(4, spoken.Count); // a taunt, the animal question, its name, the food question
            Assert.Equal(spoken, shown);
        }
        finally { AudioPicker.LanguagePick = before; }
    }
}
