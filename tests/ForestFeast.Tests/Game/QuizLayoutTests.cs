/*
 * Checks on screen rectangles that the picture quiz fits over the menu whichever animal it shows.
 * The test records the menu's pictures before the quiz opens, then opens and closes the quiz until
 * each row of AnimalTable has come up. On each opening the quiz pieces must not overlap one
 * another, and a menu picture must lie clear of the quiz or wholly under its board. Shown turns a
 * live object into a Box, which holds the comparisons.
 */
using System.Numerics;
using ForestFeast.Engine;
using ForestFeast.Menus;
using Xunit;
using static ForestFeast.Tests.Game.MenusFixture;

namespace ForestFeast.Tests.Game;

public class QuizLayoutTests
{
    private readonly record struct Box(string Name, float X, float Y, float W, float H)
    {
        /// <summary>
        /// The comparisons are strict, so boxes that only touch do not meet: X 0 with W 10 against
        /// X 10 gives 10 &lt; 10, which is false.
        /// </summary>
        public bool Meets(Box o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
        public bool Inside(Box o) => X >= o.X && Y >= o.Y && X + W <= o.X + o.W && Y + H <= o.Y + o.H;
    }

    private static Box Shown(TestWorld w, GameObject o)
    {
        // An object without a rectangle on screen stops the test here, so a missing piece cannot
        // pass as one that overlaps nothing.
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
        Assert.Contains(menu, b => b.Name == Names.MenuParts.SoundSwitch);

        var seen = new HashSet<string>();
        // The test does not choose the animal, so it reopens the quiz until all have been seen.
        // The cap of 300 ends the loop if one never comes, and the count check after it then
        // fails.
        for (int open = 0; open < 300 && seen.Count < AnimalTable.Rows.Count; open++)
        {
            Tap(w, Names.MenuParts.QuizButton);
            var quiz = Named(w, Names.MenuParts.QuizOverlay);
            var animal = Named(w, Names.MenuParts.QuizAnimal);
            seen.Add(animal.GetComponent<PictureRig>().Rig.Name);

            var board = Shown(w, quiz.Children.Single(c => c.Name == Names.MenuParts.Board));
            var pieces = new List<Box>
            {
                Shown(w, Named(w, Names.MenuParts.QuizTitle)),
                Shown(w, Named(w, Names.MenuParts.QuizPlate)),
                Shown(w, Named(w, Names.MenuParts.ScoreBoard)),
                Shown(w, quiz.Children.Single(c => c.Name == Names.MenuParts.Close)),
                Shown(w, animal.Children[0]) with { Name = animal.GetComponent<PictureRig>().Rig.Name },
            };
            pieces.AddRange(Named(w, Names.MenuParts.QuizChoices).Children.Select(c => Shown(w, c)));

            for (int i = 0; i < pieces.Count; i++)
                for (int j = i + 1; j < pieces.Count; j++)
                    Assert.False(pieces[i].Meets(pieces[j]), $"{pieces[i]} overlaps {pieces[j]}");
            // A menu picture is either clear of the quiz or hidden whole under its board.
            foreach (var m in menu)
                Assert.True(m.Inside(board) || !pieces.Append(board).Any(p => p.Meets(m)), $"the quiz covers part of {m}");

            // The quiz must be closed before the next round, which taps the menu's quiz button
            // again.
            Tap(w, quiz.Children.Single(c => c.Name == Names.MenuParts.Close));
        }
        Assert.Equal(AnimalTable.Rows.Count, seen.Count);
    }
}
