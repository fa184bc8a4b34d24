/*
 * Tests the particles shown when an animal eats: EatParticle for chewing and SetFoodBits for the
 * bits that fly out. Both fill an array of materials in timed batches after their start and later
 * choose from it by the food's sprite name. Build starts both in one world, Food makes an object
 * with a given sprite, and the tests check the choice, the loading times and feeding before
 * loading. The last test pauses the game and compares a particle system on real time with one on
 * game time.
 */
using System.Numerics;
using Data;
using ForestFeast.Engine;
using Xunit;

namespace ForestFeast.Tests.Game;

public class SoundsEffectsFoodParticleTests
{
    sealed record Effects(EatParticle Chew, ParticleSystem ChewSystem, SetFoodBits Spew, ParticleSystem SpewSystem);

    /// <summary>
    /// The single frame at the end starts both components, so the loading times in the tests count
    /// from about here.
    /// </summary>
    static Effects Build(TestWorld w)
    {
        var eat = w.Obj(Names.Objects.EatParticle);
        var chewSystem = eat.AddComponent<ParticleSystem>();
        var chew = eat.AddComponent<EatParticle>();
        var bits = w.Obj(Names.Objects.SetFoodB);
        var spewSystem = w.Obj("Spew", bits).AddComponent<ParticleSystem>();
        var spew = bits.Add<SetFoodBits>(s => s._foodSpew = spewSystem);
        w.Frames(1);
        return new Effects(chew, chewSystem, spew, spewSystem);
    }

    /// <summary>
    /// Only the sprite's name matters for choosing a material; its path and size are just filled
    /// in.
    /// </summary>
    static GameObject Food(TestWorld w, string sprite)
    {
        var go = w.Obj("Food");
        go.Add<SpriteRenderer>(r => r.Sprite = new Sprite(sprite, "foods/" + sprite + ".svg", new Vector2(100, 100), Vector2.One));
        return go;
    }

    [Theory]
    [InlineData("meat", "MaterialBits/Meat", "MaterialBits/Meat2", "MaterialsFood/meat")]
    [InlineData("seeds", "MaterialBits/Seeds", "MaterialBits/Seeds2", "MaterialsFood/seeds")]
    [InlineData("worms", "MaterialBits/Worms", "MaterialBits/Worms2", "MaterialsFood/worms")]
    [InlineData("carrot", "MaterialBits/Carrot", "MaterialBits/Carrot2", "MaterialsFood/carrot")]
    [InlineData("banana", null, null, "MaterialsFood/banana")]
    [InlineData("fishbones", null, null, "MaterialsFood/fishbones")]
    [InlineData("stick", null, null, "MaterialsFood/stick")]
    [InlineData("Meat", null, null, null)]
    [InlineData("apple", null, null, null)]
    public void Feeding_DrawsTheFoodsOwnMaterial_ByExactSpriteName(string sprite, string chewA, string chewB, string spewPath)
    {
        using var w = new TestWorld();
        var fx = Build(w);
        // The last batch arrives at about 7 seconds, so from here on a missing material is due to
        // the food and not to the loading.
        w.Run(7.1);
        var food = Food(w, sprite);

        var used = new HashSet<Material>();
        var slots = new HashSet<int>();
        // The chew material is drawn from two variants, so feeding is repeated until both have had
        // ample chance to appear. For foods without chew bits the system must not start in any of
        // the rounds.
        for (int i = 0; i < 200; i++)
        {
            fx.Chew.ActivateFoodChew(food);
            if (fx.ChewSystem.IsPlaying) { used.Add(fx.ChewSystem.Material); slots.Add(fx.Chew.DecidingVariable); }
        }
        fx.Spew.ActivateFoodSpew(food);

        var res = w.Rt.Resources;
        if (chewA == null) Assert.Empty(used);
        else Assert.Equal(new[] { res.LoadMaterial(chewA), res.LoadMaterial(chewB) }.ToHashSet(), used);
        // Slot 18 stays null even after loading, so drawing it would show particles without a
        // material.
        Assert.DoesNotContain(18, slots);
        Assert.Equal(spewPath != null, fx.SpewSystem.IsPlaying);
        if (spewPath != null) Assert.Same(res.LoadMaterial(spewPath), fx.SpewSystem.Material);
    }

    // Chew: five batches from 2 s, one a second; spew: from 3 s. No batch holds more than four materials.
    [Theory]
    [InlineData("chew", 1.95, 0)]
    [InlineData("chew", 2.05, 4)]
    [InlineData("chew", 3.05, 8)]
    [InlineData("chew", 4.05, 12)]
    [InlineData("chew", 5.05, 15)]
    [InlineData("chew", 5.95, 15)]
    [InlineData("chew", 6.05, 18)]
    [InlineData("spew", 2.95, 0)]
    [InlineData("spew", 3.05, 4)]
    [InlineData("spew", 6.05, 15)]
    [InlineData("spew", 6.95, 15)]
    [InlineData("spew", 7.05, 17)]
    public void Materials_LoadInTimedBatchesAfterTheStart(string which, double seconds, int loaded)
    {
        using var w = new TestWorld();
        var fx = Build(w);
        w.Run(seconds);

        var slots = which == "chew" ? fx.Chew.FoodBits : fx.Spew.FoodMaterials;
        // The chew array has 19 slots but only 18 are filled; the spew array has 17 and all are
        // filled.
        Assert.Equal(which == "chew" ? 19 : 17, slots.Length);
        Assert.Equal(loaded, slots.Count(m => m != null));
        // Together with the count this proves that the slots fill from the front without gaps: 4
        // loaded means exactly slots 0 to 3.
        Assert.All(slots.Take(loaded), Assert.NotNull);
        if (which == "chew") Assert.Null(slots[18]);
    }

    [Fact]
    public void FeedingBeforeTheMaterialsAreLoaded_PlaysWithoutMaterial_AndLoadsNothing()
    {
        using var w = new TestWorld();
        var fx = Build(w);
        var food = Food(w, "meat");

        // Only one frame has passed since the start, well before the first batch at 2 seconds.
        fx.Chew.ActivateFoodChew(food);
        fx.Spew.ActivateFoodSpew(food);

        Assert.True(fx.ChewSystem.IsPlaying && fx.SpewSystem.IsPlaying);
        Assert.Null(fx.ChewSystem.Material);
        Assert.Null(fx.SpewSystem.Material);
        // Feeding must not load materials on demand; the timed batches alone fill the slots.
        Assert.All(fx.Chew.FoodBits, Assert.Null);
        Assert.All(fx.Spew.FoodMaterials, Assert.Null);
    }

    [Fact]
    public void PausedGame_RealTimeDrivenSystemMoves_ChewSystemHolds()
    {
        using var w = new TestWorld();
        var fx = Build(w);
        // A life of 5 seconds keeps the particles alive through the half second measured below.
        var driven = w.Obj("Sparkles").Add<ParticleSystem>(p => { p.UseGameTime = false; p.LifeMin = p.LifeMax = 5; });
        w.Obj("Driver").Add<ControlParticle>(c => c._holdParticle = driven);
        w.Frames(1);
        driven.Play();
        fx.Chew.ActivateFoodChew(Food(w, "meat"));

        // Time is stopped only after both systems have begun to play, so each has particles whose
        // age can be compared.
        w.Rt.Time.TimeScale = 0;
        w.Run(0.5);

        Assert.All(driven.Particles, p => Assert.InRange(p.Age, 0.45f, 0.55f));
        Assert.All(fx.ChewSystem.Particles, p => Assert.Equal(0f, p.Age));
        // Assert.All also passes on an empty collection, so this makes sure there were chew
        // particles to hold still.
        Assert.NotEmpty(fx.ChewSystem.Particles);
    }
}
