/*
 * Checks the sticker book from three sides, each test standing alone. The first plays the game by
 * itself and compares the feeds in its event trace with the preference writes in the same trace.
 * The second opens the menu over a hand-written prefs.json and looks at the objects of the page.
 * The third starts no game: it hashes the animals' source files and compares the result with the
 * hash noted in each sticker picture.
 */
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using ForestFeast.Engine;
using ForestFeast.Help;
using ForestFeast.Scenes;
using Xunit;
using static ForestFeast.Tests.Game.MenusFixture;

namespace ForestFeast.Tests.Game;

/// <summary>The sticker book: its record in the preferences, its page in the menu, and its pictures.</summary>
public class StickerTests
{
    [Fact]
    public void Each_animal_fed_right_earns_its_sticker_once()
    {
        using var run = new GameRun(Names.Scenes.Prototype, seed: 2, autoplay: "right");
        run.RunTo(1200);
        var fed = run.Events.Where(e => e.Kind == "broadcast" && e.Name == Names.Messages.Eat).Select(e => e.Target).ToList();
        // With more feeds than animals, at least one animal was fed twice, so the run really puts
        // "once" to the test.
        Assert.True(fed.Count > AnimalTable.Rows.Count, $"only {fed.Count} fed");
        var written = run.Events.Where(e => e.Kind == "pref" && e.Name.StartsWith(Stickers.KeyPrefix, StringComparison.Ordinal)).ToList();
        // Distinct keeps the order of first feeds, so the writes must come in that order, one per
        // animal; a second write for a repeated animal would make the list too long.
        Assert.Equal(fed.Distinct().Select(c => Stickers.Key(AnimalTable.OfCopy(c)!)), written.Select(e => e.Name));
        Assert.All(written, e => Assert.Equal(1, e["value"]));
        Assert.Equal(AnimalTable.Rows, Stickers.Earned(run.Rt.Prefs));
    }

    [Fact]
    public void The_book_shows_the_earned_animals_bright_with_a_star_and_the_others_grey()
    {
        FreshRun();
        var prefs = Path.Combine(Path.GetTempPath(), "ff-stickers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(prefs);
        // The owl entry must brighten nothing: the loop below accepts only Bear and Wolf as
        // earned.
        File.WriteAllText(Path.Combine(prefs, "prefs.json"), "{\"stickerBear\": 1, \"stickerWolf\": 1, \"stickerOwl\": 1}");
        using var w = World(Names.Scenes.Menu, prefs);
        w.Frames(2);
        Assert.Null(w.Rt.Find(StickerBook.PanelName)); // made when first asked for

        Tap(w, Named(w, StickerBook.ButtonName));
        var panel = Named(w, StickerBook.PanelName);
        Assert.True(panel.Live);
        Assert.Equal(0f, w.Rt.Time.TimeScale);
        foreach (var animal in AnimalTable.Rows)
        {
            // Single also fails when an animal has no spot or two of them.
            var spot = panel.Children.Single(c => c.Name == $"{StickerBook.Spot} {animal.Name}");
            bool earned = animal.Name is "Bear" or "Wolf";
            Assert.Equal(StickerBook.StickerArt(animal, earned), spot.Children.Single(c => c.Name == StickerBook.Picture).GetComponent<UiImage>().Sprite.ArtPath);
            Assert.Equal(earned, spot.Children.Any(c => c.Name == StickerBook.Star));
        }
        // Nothing to read on it: pictures only.
        Assert.DoesNotContain(panel.SelfAndDescendants(), o => o.GetComponent<UiText>() != null);

        Press(w, Key.Escape); // the back key closes the book, it does not quit
        Assert.False(panel.ActiveSelf);
        Assert.False(w.Rt.QuitRequested);
        Assert.Equal(1f, w.Rt.Time.TimeScale);
    }

    [Fact]
    public void The_stickers_are_drawn_from_the_animals_as_they_are_now()
    {
        var stale = new List<string>();
        foreach (var animal in AnimalTable.Rows)
        {
            // The digest depends on order: the rig first, then the art files by ordinal name,
            // because GetFiles promises no order. The hash noted in the pictures has to be taken
            // in the same order.
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            hash.AppendData(File.ReadAllBytes(Path.Combine(AssetRoot.Folder, "rigs", animal.Stem + ".json")));
            foreach (var file in Directory.GetFiles(Path.Combine(AssetRoot.Folder, "art", "animals", animal.Stem)).OrderBy(Path.GetFileName, StringComparer.Ordinal))
                hash.AppendData(File.ReadAllBytes(file));
            string sources = Convert.ToHexStringLower(hash.GetHashAndReset());
            foreach (bool earned in new[] { true, false })
            {
                var art = Path.Combine(AssetRoot.Folder, "art", StickerBook.StickerArt(animal, earned));
                // A picture that is missing or carries no hash counts as stale, just like one made
                // from older sources.
                var made = File.Exists(art) ? Regex.Match(File.ReadAllText(art), "sources ([0-9a-f]{64})").Groups[1].Value : "";
                if (made != sources) stale.Add(StickerBook.StickerArt(animal, earned));
            }
        }
        Assert.True(stale.Count == 0, "run python3 tools/stickers/make-stickers.py: " + string.Join(", ", stale));
    }
}
