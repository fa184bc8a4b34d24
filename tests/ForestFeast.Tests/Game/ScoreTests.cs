/*
 * Checks how points are counted, shown and kept as the stored best score, for two separate score
 * implementations that must behave alike. A Pair hides which implementation is under test: Visit
 * builds its components on a holder object in a fresh world, and Points sends the score messages.
 * The later tests cover a second visit over the same preferences folder, the erase switch, a
 * damaged preferences file and the quiz in the real menu scene. Run-wide score state is static, so
 * each test begins with FreshRun.
 */
using ForestFeast.Engine;
using Xunit;
using static ForestFeast.Tests.Game.MenusFixture;

namespace ForestFeast.Tests.Game;

public class ScoreTests
{
    /// <summary>One score pair on "ScoreHolder": the display's points and lines, the keeper's run-wide new best.</summary>
    public sealed record Pair(string Name, Action<GameObject, UiText, UiText> Build, Func<int> GetScore, Func<GameObject, int> Points)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The text lines are assigned in the callback of Add, before Visit runs the first frame, so
    /// the display has them from its first frame on.
    /// </summary>
    public static readonly Pair Global = new("global",
        (o, s, h) => { o.AddComponent<Score>(); o.Add<DisplayScore>(d => { d._score = s; d._highScore = h; }); },
        () => Score.GetScore, o => o.GetComponent<DisplayScore>().CurrentScore);

    public static readonly Pair UiScore = new("UI.Score",
        (o, s, h) => { o.AddComponent<UI.Score.Score>(); o.Add<UI.Score.DisplayScore>(d => { d._score = s; d._highScore = h; }); },
        () => UI.Score.Score.GetScore, o => o.GetComponent<UI.Score.DisplayScore>().CurrentScore);

    /// <summary>
    /// Builds one visit to the score screen. The caller owns the returned world and must dispose
    /// it; passing the folder of an earlier world makes this one read the same preferences.
    /// </summary>
    private static (TestWorld W, GameObject Holder, UiText Score, UiText High) Visit(Pair pair, int? stored, string folder = null)
    {
        var w = new TestWorld(1, folder);
        // With null no key is written, which differs from a stored 0: the tests also check whether
        // the key exists at all. The value must be in place before the components start.
        if (stored is int v) w.Rt.Prefs.SetInt(Names.Prefs.HighScore, v);
        var holder = w.Obj(Names.Objects.ScoreHolder);
        var score = w.Obj("ScoreLine").AddComponent<UiText>();
        var high = w.Obj("HighScoreLine").AddComponent<UiText>();
        pair.Build(holder, score, high);
        w.Frames(1);
        return (w, holder, score, high);
    }

    private static void Points(TestWorld w, GameObject holder, int n)
    {
        // Each point gets a frame of its own, and two more frames follow so that the text lines
        // are up to date before they are read.
        for (int i = 0; i < n; i++)
        {
            w.Rt.Broadcast(holder, Names.Messages.AddScore);
            w.Frames(1);
        }
        w.Frames(2);
    }

    public static IEnumerable<object[]> Cases()
    {
        foreach (var pair in new[] { Global, UiScore })
        {
            // stored high score (null: none), points, stored afterwards, new best, writes of "highscore"
            yield return new object[] { pair, 5, 3, 5, 0, 0 };
            // Points 1 to 5 do not beat the stored 5; only the sixth does, hence a single write
            // and a new best of 6.
            yield return new object[] { pair, 5, 6, 6, 6, 1 };
            // A visit without points must not create the key, not even with the value 0.
            yield return new object[] { pair, null, 0, null, 0, 0 };
            // With nothing stored, both points are a new best, first 1 and then 2, hence two
            // writes.
            yield return new object[] { pair, null, 2, 2, 2, 2 };
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_best_score_is_stored_only_when_it_changes_and_shown_from_the_next_visit(Pair pair, int? stored, int points, int? after, int best, int writes)
    {
        FreshRun();
        var (w, holder, score, high) = Visit(pair, stored);
        using var _ = w;
        // Taken after Visit so that preference events from the setup are left out of the number of
        // writes.
        int before = w.Events("pref", Names.Prefs.HighScore).Count();
        Points(w, holder, points);

        Assert.Equal("Score: " + points, score.Text);
        // The high score line keeps the value from the start of the visit even when that has just
        // been beaten: stored 5 with 6 points still reads 5.
        Assert.Equal("HighScore: " + (stored ?? 0), high.Text);
        Assert.Equal(best, pair.GetScore());
        Assert.Equal(after.HasValue, w.Rt.Prefs.HasKey(Names.Prefs.HighScore));
        if (after is int a) Assert.Equal(a, w.Rt.Prefs.GetInt(Names.Prefs.HighScore));
        Assert.Equal(writes, w.Events("pref", Names.Prefs.HighScore).Count() - before);
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_next_visit_and_the_next_run_start_at_0_under_the_stored_best(Pair pair)
    {
        FreshRun();
        var (w, holder, _, _) = Visit(pair, 5);
        Points(w, holder, 6);
        var folder = w.PrefsFolder;
        // The second world opens the same folder while the first is still alive, so the new best
        // has to be on disk by now.
        w.Rt.Prefs.Flush();

        // The same run, a second visit: the display starts from 0 under the stored best.
        using (var again = new TestWorld(2, folder))
        {
            var h = again.Obj(Names.Objects.ScoreHolder);
            var s = again.Obj("S").AddComponent<UiText>();
            var hi = again.Obj("H").AddComponent<UiText>();
            pair.Build(h, s, hi);
            again.Frames(3);
            Assert.Equal("Score: 0", s.Text);
            Assert.Equal("HighScore: 6", hi.Text);
            // FreshRun is not called between the two visits, so the 0 shows that the display does
            // not carry on from the 6 points of the first one.
            Assert.Equal(0, pair.Points(h));
            Assert.Equal(6, again.Rt.Prefs.GetInt(Names.Prefs.HighScore));
        }
        w.Dispose();
    }

    public static IEnumerable<object[]> Pairs() => new[] { new object[] { Global }, new object[] { UiScore } };

    [Fact]
    public void The_developer_switch_erases_the_stored_best_every_frame()
    {
        FreshRun();
        var (w, holder, _, _) = Visit(Global, 9);
        using var _ = w;
        // Set after the stored 9 is in place, so the missing key below can only come from the
        // frames that follow.
        holder.GetComponent<Score>().ClickDelete = true;
        w.Frames(3);
        Assert.False(w.Rt.Prefs.HasKey(Names.Prefs.HighScore));
    }

    [Fact]
    public void A_corrupt_preferences_file_starts_from_nothing_without_a_crash_is_kept_aside_and_replaced_whole()
    {
        FreshRun();
        using var prefs = new Folder();
        var folder = prefs.Path;
        Directory.CreateDirectory(folder);
        // The JSON breaks off after its second key. The 4 in front of the break must not be
        // rescued: if it were, the single point scored below would not beat it and the stored
        // value would stay 4 instead of becoming 1.
        const string broken = "{\"highscore\": 4, \"CurrentLanguage\": ";
        File.WriteAllText(Path.Combine(folder, "prefs.json"), broken);
        // This world ends before the folder is inspected, so the checks below see what it has left
        // on disk.
        using (var w = World(Names.Scenes.Menu, folder))
        {
            w.Run(1);
            Tap(w, Names.MenuParts.QuizButton);
            w.Frames(1);
            Points(w, Named(w, Names.Objects.ScoreHolder), 1);
            Assert.Equal(1, w.Rt.Prefs.GetInt(Names.Prefs.HighScore));
            Assert.Single(w.Rt.Log.Recent, l => l.Contains("is unreadable"));
        }
        // Exactly one file may be set aside, and it must hold the broken text unchanged.
        Assert.Equal(broken, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "prefs.json.unreadable-*"))));
        using var next = new TestWorld(1, folder);
        Assert.Equal(1, next.Rt.Prefs.GetInt(Names.Prefs.HighScore));
    }

    [Fact]
    public void The_picture_quiz_scores_the_right_food_and_its_close_button_removes_it_all()
    {
        FreshRun();
        using var w = World(Names.Scenes.Menu);
        w.Frames(2);
        Tap(w, Names.MenuParts.QuizButton);
        Assert.Equal(Names.Scenes.Menu, w.Rt.ActiveSceneName);
        var right = Named(w, Names.Objects.Food1).Parent;
        var wrong = Named(w, Names.Objects.Food2).Parent;
        Tap(w, wrong);
        Tap(w, right);
        // The repeated tap on the right food must not score again: the three taps together give
        // one point.
        Tap(w, right);
        w.Run(3);
        Assert.Equal(1, w.Rt.FindComponent<DisplayScore>().CurrentScore);
        Assert.Equal(2, w.Events("broadcast", Names.Messages.ButtonDeActivate).Count());
        Assert.Equal(1, w.Rt.Prefs.GetInt(Names.Prefs.HighScore));
        // While the quiz is open the menu guide under it cannot be tapped.
        var guide = Named(w, Names.Objects.Guide);
        // TapAt takes screen coordinates, so a point 3 units above the guide's position is
        // projected through the camera first.
        TapAt(w, w.Rt.MainCamera.WorldToScreen(guide.Position + new System.Numerics.Vector3(0, 3, 0)));
        Assert.Empty(w.Events("broadcast", Names.Messages.LetsGo));

        Tap(w, Named(w, Names.MenuParts.QuizOverlay).Children.Single(c => c.Name == Names.MenuParts.Close));
        Assert.DoesNotContain(w.Rt.Objects, o => o.Name is Names.MenuParts.QuizOverlay or Names.Objects.ScoreHolder);
        Assert.True(Named(w, Names.Objects.Guide).Live);
    }
}
