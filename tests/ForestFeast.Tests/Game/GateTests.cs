/*
 * Drives the menu's question gate by taps and checks which web pages it opens, and tests the quiz
 * behind it directly. Menu starts a fresh run and swaps the device's URL opener for a list, so a
 * test reads the opened pages instead of launching a browser. The usual path is to tap a menu
 * button, which shows the gate and stops game time, then to call Answer and look at the list. The
 * caller disposes the world that Menu returns.
 */
using System.Data;
using System.Globalization;
using ForestFeast.Engine;
using ForestFeast.Menus;
using UI.AgeCheck;
using Xunit;
using static ForestFeast.Tests.Game.MenusFixture;

namespace ForestFeast.Tests.Game;

public class GateTests
{
    private static (TestWorld W, List<string> Opened) Menu(string settings = null)
    {
        FreshRun();
        var w = new TestWorld();
        // The file has to be on disk before the scene loads, because the settings are read as the
        // run starts.
        if (settings != null)
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(w.PrefsFolder).FullName, GameSettings.FileName), settings);
        var opened = new List<string>();
        w.Rt.Device.UrlOpener = opened.Add;
        ForestFeast.Scenes.SceneCatalog.Register(w.Rt);
        w.Rt.LoadSceneNow(Names.Scenes.Menu);
        w.Frames(2);
        return (w, opened);
    }

    private static GateBoard Board(TestWorld w) => w.Rt.FindComponent<GateBoard>();

    /// <summary>
    /// The right button is looked up at the moment of the tap, since each showing of the gate may
    /// put the right answer elsewhere. The gate must already be open.
    /// </summary>
    private static void Answer(TestWorld w, bool right)
    {
        var board = Board(w);
        var button = right ? board.RightButton : board.AnswerButtons.First(b => b != board.RightButton);
        Tap(w, button.GameObject);
    }

    /// <summary>
    /// A null page stands for a wrong answer, after which nothing may be opened.
    /// </summary>
    [Theory]
    [InlineData(Names.MenuParts.PrivacyButton, true, GameSettings.DefaultPrivacyUrl)]
    [InlineData(Names.MenuParts.MoreGamesButton, true, GameSettings.DefaultMoreGamesUrl)]
    [InlineData(Names.MenuParts.PrivacyButton, false, null)]
    [InlineData(Names.MenuParts.MoreGamesButton, false, null)]
    public void Only_the_right_answer_opens_and_only_the_page_of_its_button(string button, bool right, string page)
    {
        var (w, opened) = Menu();
        using var _ = w;
        Tap(w, button);
        Assert.True(Named(w, Names.MenuParts.GatePanel).ActiveSelf);
        Assert.Equal(0f, w.Rt.Time.TimeScale);
        Answer(w, right);

        Assert.Equal(page == null ? Array.Empty<string>() : new[] { page }, opened);
        Assert.Equal(1f, w.Rt.Time.TimeScale);
        Assert.False(w.Rt.Audio.Paused);
        // One event is the load in Menu, the other shows that the menu is loaded again after the
        // answer, right or wrong.
        Assert.Equal(2, w.Events("scene", Names.Scenes.Menu).Count());
    }

    /// <summary>
    /// Closing the gate must forget which button opened it; otherwise the right answer given later
    /// would open the games page, or both pages.
    /// </summary>
    [Fact]
    public void More_games_closed_unanswered_then_privacy_opens_only_the_privacy_page()
    {
        var (w, opened) = Menu();
        using var _ = w;
        Tap(w, Names.MenuParts.MoreGamesButton);
        Tap(w, Named(w, Names.MenuParts.GatePanel).Children.Single(c => c.Name == Names.MenuParts.Close));
        Assert.False(Named(w, Names.MenuParts.GatePanel).ActiveSelf);
        Assert.Equal(1f, w.Rt.Time.TimeScale);
        Tap(w, Names.MenuParts.PrivacyButton);
        Answer(w, right: true);
        Assert.Equal(new[] { GameSettings.DefaultPrivacyUrl }, opened);
    }

    /// <summary>
    /// The taps land where the buttons are while the gate covers them. No start message, no opened
    /// page and a gate still showing prove that they went no further.
    /// </summary>
    [Fact]
    public void Nothing_behind_the_open_gate_can_be_pressed()
    {
        var (w, opened) = Menu();
        using var _ = w;
        Tap(w, Names.MenuParts.MoreGamesButton);
        Tap(w, Names.MenuParts.PrivacyButton);
        Tap(w, Names.Objects.PlayImage);
        Assert.Empty(w.Events("broadcast", Names.Messages.LetsGo));
        Assert.Empty(opened);
        Assert.True(Named(w, Names.MenuParts.GatePanel).ActiveSelf);
    }

    // Settings: a page address that is not http or https is refused and the default taken; other keys stand alone.
    [Theory]
    [InlineData("{\"moreGamesUrl\": \"file:///etc/passwd\"}", GameSettings.DefaultMoreGamesUrl, true)]
    [InlineData("{\"moreGamesUrl\": \"javascript:alert(1)\"}", GameSettings.DefaultMoreGamesUrl, true)]
    [InlineData("{\"moreGamesUrl\": \"--help\"}", GameSettings.DefaultMoreGamesUrl, true)]
    [InlineData("{\"moreGamesUrl\": 42, \"privacyUrl\": \"https://parents.example/p\"}", GameSettings.DefaultMoreGamesUrl, true)]
    [InlineData("{\"moreGamesUrl\": \"https://games.example/more\"}", "https://games.example/more", false)]
    [InlineData("{ broken", GameSettings.DefaultMoreGamesUrl, true)]
    [InlineData("[1, 2]", GameSettings.DefaultMoreGamesUrl, true)]
    public void The_gate_opens_only_a_web_address_from_the_settings(string settings, string page, bool logged)
    {
        var (w, opened) = Menu(settings);
        using var _ = w;
        Tap(w, Names.MenuParts.MoreGamesButton);
        Answer(w, right: true);
        Assert.Equal(new[] { page }, opened);
        // The settings are read as the run starts, so the log line comes before the tap.
        Assert.Equal(logged, w.Rt.Log.Recent.Any(l => l.StartsWith("settings", StringComparison.Ordinal)));
        // No row sets this option, so it must read false even when the file is broken or holds an
        // array.
        Assert.False(GameSettings.For(w.Rt).Kiosk);
    }

    /// <summary>
    /// Equal answers would put the right number on a button that counts as wrong. Many seeds are
    /// tried because the numbers are drawn at random.
    /// </summary>
    [Fact]
    public void LineUp_never_leaves_a_wrong_answer_equal_to_the_right_one()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 3000; seed++)
        {
            using var w = new TestWorld(seed);
            var quiz = w.Obj("Quiz").AddComponent<StringManager>();
            quiz.LineUp();
            seen.Add(quiz.PickOne);
            // The expected result is worked out apart from the quiz: "3 + 4 =" is trimmed to "3 +
            // 4" and evaluated to 7. Answers[0] holds the right answer, the other two the wrong
            // ones.
            var expected = Convert.ToInt32(new DataTable().Compute(quiz.Question.TrimEnd('=', ' '), null), CultureInfo.InvariantCulture);
            Assert.Equal(expected, quiz.Answers[0]);
            Assert.NotEqual(quiz.Answers[0], quiz.Answers[1]);
            Assert.NotEqual(quiz.Answers[0], quiz.Answers[2]);
            Assert.All(quiz.Answers.Skip(1), a => Assert.InRange(a, -20, 25));
        }
        // Guards the loop above: all six values of PickOne must have turned up, or some kind of
        // question went untested.
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void The_gate_spells_the_question_and_puts_each_answer_on_one_button()
    {
        var (w, _) = Menu();
        using var __ = w;
        var board = Board(w);
        for (int i = 0; i < 20; i++)
        {
            // The same board is shown again and again, so glyphs or click handlers left from the
            // round before would be noticed.
            board.Show();
            var quiz = board.Quiz;
            // Reads the pictures back as text. Disabled glyphs are skipped, so the sprites minus,
            // 1 and 2 give "-12".
            string Spelled(IEnumerable<UiImage> glyphs) => string.Concat(glyphs.Where(g => g.Enabled).Select(g => g.Sprite.Name switch
            {
                "plus" => "+", "minus" => "-", "equals" => "=", "question" => "?", var d => d,
            }));
            // A question "3 + 4 =" must be spelled "3+4=?"; the question mark exists only as a
            // picture.
            Assert.Equal(quiz.Question.Replace(" ", "") + "?", Spelled(board.ExpressionGlyphs));
            var shown = board.AnswerGlyphs.Select(Spelled).ToArray();
            // Sorted on both sides because the answers may stand on the buttons in any order.
            Assert.Equal(quiz.Answers.Select(a => a.ToString(CultureInfo.InvariantCulture)).Order(), shown.Order());
            // Button and glyph group share an index, which ties the number shown to the button
            // that counts as right.
            int right = Array.IndexOf(board.AnswerButtons, board.RightButton);
            Assert.Equal(quiz.Answers[0].ToString(CultureInfo.InvariantCulture), shown[right]);
            // Exactly one handler after each Show: if they piled up, a single tap would answer
            // several times.
            Assert.All(board.AnswerButtons, b => Assert.Single(b.OnClick));
        }
    }
}
