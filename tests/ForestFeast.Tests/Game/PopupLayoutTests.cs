/*
 * Opens the game's pop-ups in a test world and checks their layout as plain rectangles. Each test
 * records what it needs of the scene, taps a button to open the quiz, a panel or the sticker book,
 * and turns the shown objects into boxes through `Shown`. The boxes are then compared with `Meets`
 * and `Inside`, while `ClearOfBolts` compares circles. Positions measured on the artwork are
 * scaled to the size the board or page has on screen, so the constants hold only for the art they
 * were taken from.
 */
using System.Numerics;
using ForestFeast.App;
using ForestFeast.Engine;
using ForestFeast.Menus;
using Xunit;
using static ForestFeast.Tests.Game.MenusFixture;

namespace ForestFeast.Tests.Game;

/// <summary>What a child sees of the pop-ups: nothing on them overlaps, nothing runs over the board's frame, and the
/// close button stands clear of the board's bolts and of the menu's decorations.</summary>
public class PopupLayoutTests
{
    /// <summary>
    /// An axis-aligned rectangle held as its top-left corner and size, with Y growing downwards.
    /// The name serves for lookups and failure messages and plays no part in the geometry.
    /// </summary>
    private readonly record struct Box(string Name, float X, float Y, float W, float H)
    {
        /// <summary>
        /// Strict comparisons let boxes share an edge: one from X 0 with width 10 and one starting
        /// at X 10 do not meet, because 10 &lt; 10 is false.
        /// </summary>
        public bool Meets(Box o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
        /// <summary>
        /// Edges count as inside here, so a box is inside itself and a piece may reach exactly to
        /// the border.
        /// </summary>
        public bool Inside(Box o) => X >= o.X && Y >= o.Y && X + W <= o.X + o.W && Y + H <= o.Y + o.H;
        /// <summary>The part of a box drawn with the board art given in art units (the art is 1400 x 900).</summary>
        public Box Part(string name, float left, float top, float right, float bottom) =>
            new(name, X + W * left / 1400, Y + H * top / 900, W * (right - left) / 1400, H * (bottom - top) / 900);
    }

    // Where the board art puts its cream and its four bolts (centre and radius), in art units.
    private static readonly (float Left, float Top, float Right, float Bottom) Cream = (92, 98, 1308, 796);
    private static readonly (float X, float Y)[] Bolts = { (50, 50), (1350, 50), (50, 838), (1350, 838) };
    /// <summary>
    /// In art units like the centres above; `ClearOfBolts` scales it to the board on screen.
    /// </summary>
    private const float BoltRadius = 16;

    /// <summary>
    /// Throws when the object has no rectangle on the interface, so a missing piece fails the test
    /// instead of slipping through as an empty box.
    /// </summary>
    private static Box Shown(TestWorld w, GameObject o)
    {
        var (tl, size) = w.Rt.InterfaceRect(o.GetComponent<UiRect>()) ?? throw new InvalidOperationException(o.Name + " not shown");
        return new Box(o.Name, tl.X, tl.Y, size.X, size.Y);
    }

    [Fact]
    public void For_every_animal_the_quiz_leaves_the_menu_buttons_whole_and_keeps_its_own_pieces_apart()
    {
        FreshRun();
        using var w = World(Names.Scenes.Menu);
        w.Frames(2);
        // What the menu shows before the quiz opens (the full-screen curtain aside).
        var menu = w.Rt.Objects.Where(o => o.Live && o.GetComponent<UiImage>() is { Enabled: true }
                                           && o.GetComponent<UiRect>() is { FullScreen: false })
            .Select(o => Shown(w, o)).ToList();
        // Guards the coverage check below, which would pass without testing anything if the list
        // came out empty.
        Assert.Contains(menu, b => b.Name == Names.MenuParts.SoundSwitch);

        // One opening shows one animal, so the quiz is reopened until as many different rig names
        // have turned up as the table has rows. The cap of 300 keeps the loop finite if some
        // animal never appears.
        var seen = new HashSet<string>();
        for (int open = 0; open < 300 && seen.Count < AnimalTable.Rows.Count; open++)
        {
            Tap(w, Names.MenuParts.QuizButton);
            var quiz = Named(w, Names.MenuParts.QuizOverlay);
            var animal = Named(w, Names.MenuParts.QuizAnimal);
            seen.Add(animal.GetComponent<PictureRig>().Rig.Name);

            var board = Shown(w, quiz.Children.Single(c => c.Name == Names.MenuParts.Board));
            // The animal is measured by its first child and renamed after its rig, so that a
            // failure says which animal was showing.
            var pieces = new List<Box>
            {
                Shown(w, Named(w, Names.MenuParts.QuizTitle)),
                Shown(w, Named(w, Names.MenuParts.QuizPlate)),
                Shown(w, Named(w, Names.MenuParts.ScoreBoard)),
                Shown(w, quiz.Children.Single(c => c.Name == Names.MenuParts.Close)),
                Shown(w, animal.Children[0]) with { Name = animal.GetComponent<PictureRig>().Rig.Name },
            };
            // The choices go in one by one rather than as their container, so they are also
            // checked against each other.
            pieces.AddRange(Named(w, Names.MenuParts.QuizChoices).Children.Select(c => Shown(w, c)));

            // Starting `j` after `i` visits each pair once and never compares a piece with itself,
            // which would count as an overlap.
            for (int i = 0; i < pieces.Count; i++)
                for (int j = i + 1; j < pieces.Count; j++)
                    Assert.False(pieces[i].Meets(pieces[j]), $"{pieces[i]} overlaps {pieces[j]}");
            ClearOfBolts(pieces.Single(p => p.Name == Names.MenuParts.Close), board);
            // A menu picture is either clear of the quiz or hidden whole under its board.
            foreach (var m in menu)
                Assert.True(m.Inside(board) || !pieces.Append(board).Any(p => p.Meets(m)), $"the quiz covers part of {m}");

            // The quiz has to be closed again, as the next pass begins by tapping the button on
            // the menu.
            Tap(w, quiz.Children.Single(c => c.Name == Names.MenuParts.Close));
        }
        // Fails if the cap was reached before every animal had been checked.
        Assert.Equal(AnimalTable.Rows.Count, seen.Count);
    }

    [Theory]
    [InlineData(Names.MenuParts.LanguagePanel, false)]
    [InlineData(Names.MenuParts.GatePanel, false)]
    [InlineData(Names.MenuParts.PausePanel, false)]
    [InlineData(Names.MenuParts.PausePanel, true)]
    public void A_panel_keeps_its_pieces_on_the_cream_and_apart_and_its_close_button_clear_of_bolts_and_decorations(string name, bool kiosk)
    {
        FreshRun();
        GameApp.Current.Kiosk = kiosk;
        // The pause panel belongs to the game scene, so its world starts without a scene, and the
        // game is registered before that scene is loaded.
        using var w = World(name == Names.MenuParts.PausePanel ? null : Names.Scenes.Menu);
        if (name == Names.MenuParts.PausePanel)
        {
            RegisterGame(w);
            w.Rt.LoadSceneNow(GameScene);
        }
        w.Frames(2);
        Tap(w, name switch
        {
            Names.MenuParts.LanguagePanel => Names.MenuParts.LanguageButton,
            Names.MenuParts.GatePanel => Names.MenuParts.MoreGamesButton,
            _ => Names.MenuParts.PauseButton,
        });
        var panel = Named(w, name);
        Assert.True(panel.ActiveSelf);

        // Images without a sprite are left out, as are full-screen objects, which would overlap
        // everything else.
        var shown = Below(panel).Where(o => o.Live && o.GetComponent<UiRect>() is { FullScreen: false }
                                            && (o.GetComponent<UiImage>() is { Enabled: true, Sprite: not null } || o.GetComponent<UiText>() != null)).ToList();
        var board = Shown(w, shown.Single(o => o.Name == Names.MenuParts.Board));
        // On a board 700 x 450 at the origin the cream starts at (46, 49) and measures 608 x 349.
        var cream = board.Part("cream", Cream.Left, Cream.Top, Cream.Right, Cream.Bottom);
        var close = shown.SingleOrDefault(o => o.Name == Names.MenuParts.Close);
        // The close button is held out because it need not lie on the cream; it gets its own
        // checks further down.
        var pieces = shown.Where(o => o.Name != Names.MenuParts.Board && o != close).ToList();
        Assert.NotEmpty(pieces);

        foreach (var o in pieces) Assert.True(Shown(w, o).Inside(cream), $"{Shown(w, o)} runs over the frame of {cream}");
        // Two kinds of pair may overlap: a piece with something nested in it, and two glyphs under
        // the same parent.
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                if (!Holds(pieces[i], pieces[j]) && !Holds(pieces[j], pieces[i]) && !OneLine(pieces[i], pieces[j]))
                    Assert.False(Shown(w, pieces[i]).Meets(Shown(w, pieces[j])), $"{Shown(w, pieces[i])} overlaps {Shown(w, pieces[j])}");
        // A panel that shows no close button is finished here, since all remaining checks measure
        // against that button.
        if (close == null) return;

        // The close button clear of the bolts, the pieces and the menu's decorations.
        var button = Shown(w, close);
        ClearOfBolts(button, board);
        foreach (var o in pieces) Assert.False(button.Meets(Shown(w, o)), $"{button} overlaps {Shown(w, o)}");
        var cam = Named(w, Names.Objects.MainCamera).GetComponent<Camera>();
        var decorations = w.Rt.Objects.Where(o => o.Live && o.Name == Names.MenuParts.Decoration).ToList();
        // Pins the count so that the loop below cannot pass on the menu by finding no decorations.
        Assert.Equal(name == Names.MenuParts.PausePanel ? 0 : 2, decorations.Count);
        foreach (var d in decorations)
        {
            // Decorations are sprites in the world, not interface objects, so size and position
            // are converted through the camera before they can be compared with the button. The
            // box is then centred on the converted position.
            var size = d.GetComponent<SpriteRenderer>().BoundsSize * cam.PixelsPerUnit;
            var at = cam.WorldToScreen(d.Position);
            var box = new Box(d.Name, at.X - size.X / 2, at.Y - size.Y / 2, size.X, size.Y);
            Assert.False(button.Meets(box), $"{button} touches {box}");
        }
    }

    [Fact]
    public void The_sticker_books_close_button_and_ribbon_stand_clear_of_the_stickers_and_of_the_menus_buttons()
    {
        FreshRun();
        using var w = World(Names.Scenes.Menu);
        w.Frames(2);
        // Collected before the book opens, so the list holds the menu's own buttons and none of
        // the book's.
        var menuButtons = w.Rt.Objects.Where(o => o.Live && o.GetComponent<UiButton>() != null && o.GetComponent<UiImage>() is { Enabled: true })
            .Select(o => Shown(w, o)).ToList();
        Assert.Contains(menuButtons, b => b.Name == Names.MenuParts.SoundSwitch);
        Tap(w, Scenes.StickerBook.ButtonName);
        var panel = Named(w, Scenes.StickerBook.PanelName);
        var close = Shown(w, panel.Children.Single(c => c.Name == Names.MenuParts.Close));
        var page = Shown(w, panel.Children.Single(c => c.Name == Scenes.StickerBook.PageArt));
        // The ribbon of the page art (page units: x 1039-1091, y 44-170 of 1500 x 920).
        var ribbon = new Box("ribbon", page.X + page.W * 1039 / 1500, page.Y + page.H * 44 / 920, page.W * 52 / 1500, page.H * 126 / 920);
        // Spots are found by name prefix, and there must be one for each animal row.
        var spots = panel.Children.Where(c => c.Name.StartsWith(Scenes.StickerBook.Spot)).Select(c => Shown(w, c)).ToList();
        Assert.Equal(AnimalTable.Rows.Count, spots.Count);
        foreach (var s in spots)
        {
            Assert.False(close.Meets(s), $"{close} overlaps {s}");
            Assert.False(ribbon.Meets(s), $"{ribbon} overlaps {s}");
        }
        // Buttons lying wholly under the page are skipped; those that stick out, even partly, must
        // not be touched by the close button.
        foreach (var b in menuButtons.Where(b => !b.Inside(page)))
            Assert.False(close.Meets(b), $"{close} overlaps the menu's {b}");
    }

    /// <summary>A round button's face (the art's circle, radius 115.5 of 256 at 124 down) touches no bolt of the board.</summary>
    private static void ClearOfBolts(Box button, Box board)
    {
        // The face sits slightly above the middle of its picture: a 128 x 128 button at the origin
        // has its centre at (64, 62).
        var face = new Vector2(button.X + button.W / 2, button.Y + button.H * 124 / 256);
        foreach (var (bx, by) in Bolts)
        {
            var bolt = new Vector2(board.X + board.W * bx / 1400, board.Y + board.H * by / 900);
            // The sum of both radii in screen units. A button 128 wide gives 57.75, and a board at
            // half the art's size gives 8 for the bolt, so the centres must be more than 65.75
            // apart; exact contact fails.
            float reach = button.W * 115.5f / 256 + MathF.Min(board.W / 1400, board.H / 900) * BoltRadius;
            Assert.True(Vector2.Distance(face, bolt) > reach, $"{button} touches the bolt at {bolt}");
        }
    }

    /// <summary>
    /// Lists all descendants, each parent ahead of its own children, without the starting object.
    /// Hidden ones are included, so the caller has to filter.
    /// </summary>
    private static IEnumerable<GameObject> Below(GameObject o) => o.Children.SelectMany(c => Below(c).Prepend(c));

    /// <summary>Two glyphs of one sum: their boxes touch as the letters of a word do.</summary>
    private static bool OneLine(GameObject a, GameObject b) =>
        a.Name == Names.MenuParts.Glyph && b.Name == Names.MenuParts.Glyph && a.Parent == b.Parent;

    /// <summary>Whether <paramref name="inner"/> is drawn on <paramref name="outer"/> (a glyph on its answer button).</summary>
    private static bool Holds(GameObject outer, GameObject inner)
    {
        // The climb starts at the parent, so an object does not hold itself, and an ancestor at
        // any depth counts.
        for (var p = inner.Parent; p != null; p = p.Parent) if (p == outer) return true;
        return false;
    }
}
