/*
 * Loads gallery pages headless and checks what they draw, log and animate. Each test gets its own
 * seeded world from Page, which registers one gallery page as a scene, loads it and runs it for
 * the given time. The test then reads the log, a render list, the trace or the components, and
 * disposes the world it was given.
 */
using ForestFeast.Engine;
using ForestFeast.Scenes;
using Xunit;

namespace ForestFeast.Tests.Game;

/// <summary>The review pages: each builds and runs without complaint, every picture it shows exists, and the animals
/// and foods really go through their animations and bursts.</summary>
public class GalleryTests
{
    /// <summary>
    /// Screen size and scene registration come before the load, so the page is built for 1920x1080.
    /// With 0 seconds the caller steps the frames itself and can watch from the start.
    /// </summary>
    private static TestWorld Page(int page, double seconds)
    {
        var w = new TestWorld(seed: 2);
        w.Rt.ScreenWidth = 1920;
        w.Rt.ScreenHeight = 1080;
        w.Rt.RegisterScene("GalleryPage", rt => GalleryScene.Build(rt, page));
        w.Rt.LoadSceneNow("GalleryPage");
        w.Run(seconds);
        return w;
    }

    /// <summary>
    /// Page numbers start at 1, and the range follows GalleryScene.Pages, so a page added there is
    /// tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> AllPages => Enumerable.Range(1, GalleryScene.Pages.Length).Select(p => new object[] { p });

    [Theory]
    [MemberData(nameof(AllPages))]
    public void Every_page_runs_quietly_and_shows_only_pictures_that_exist(int page)
    {
        using var w = Page(page, 12);
        Assert.Empty(w.Rt.Log.Recent);
        var list = new RenderList();
        w.Rt.Render(list);
        var arts = list.Commands.Where(c => c.Kind == DrawKind.Quad).Select(c => c.Art.Path).Distinct().ToList();
        Assert.NotEmpty(arts);
        Assert.All(arts, a => Assert.True(File.Exists(AssetRoot.Art(a)), a));
        // On page 3 some text must begin "Gallery 3/", which proves that the page asked for is the
        // one on screen.
        Assert.Contains(list.Commands, c => c.Kind == DrawKind.Text && c.Text.StartsWith($"Gallery {page}/", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_of_the_twelve_animals_idles_eats_and_spits_with_its_splash_and_no_sound()
    {
        using var w = Page(1, 0);
        var bodies = w.Rt.AllComponents<Animal.AnimalController>().Select(c => c.GameObject).ToList();
        Assert.Equal(12, bodies.Count);
        var seen = bodies.ToDictionary(b => b, _ => new HashSet<string>());
        var splashed = new HashSet<GameObject>();
        // 960 frames, looked at one by one, because a short animation or splash could start and
        // end between two coarser looks.
        for (int f = 0; f < 16 * 60; f++)
        {
            w.Frames(1);
            foreach (var b in bodies)
            {
                seen[b].Add(b.GetComponent<SkeletonAnimator>().CurrentAnimation(0));
                if (b.GetComponent<Animal.AnimalController>().PukeWater.ParticleCount > 0) splashed.Add(b);
            }
        }
        // Superset asks only that these three were among the animations seen; others may play too.
        Assert.All(bodies, b => Assert.Superset(new HashSet<string> { "idle", "eat", "spit" }, seen[b]));
        Assert.Equal(12, splashed.Count);
        Assert.Empty(w.Events("clip")); // twelve animals chewing aloud at once would drown the page
    }

    [Fact]
    public void Every_food_spews_in_its_own_material_and_the_edible_ones_chew_in_their_bits()
    {
        using var w = Page(3, 14);
        var bursts = w.Rt.AllComponents<GalleryScene.FoodBursts>().ToList();
        // Both sides are sorted because the order of components does not matter here, while a
        // missing or doubled food still fails.
        Assert.Equal(Names.Foods.All.OrderBy(f => f), bursts.Select(b => b.Spew.Material?.Name).OrderBy(f => f));
        Assert.All(bursts, b => Assert.Equal("Food " + b.Spew.Material.Name, b.GameObject.Name));
        Assert.Equal(Data.EatParticle.Foods.Select(f => f.Food).OrderBy(f => f), bursts.Where(b => b.ChewMaterials.Length == 2).Select(b => b.Spew.Material.Name).OrderBy(f => f));
    }
}
