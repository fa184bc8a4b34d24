/*
 * Checks which three foods a spawner offers, where it puts them and when they become visible,
 * along with the copying done by PukeAnimation. Build wires a spawner to three holders, their
 * pictures and a button controller; the tests then set the static Picker fields and call FoodSpawn
 * directly or by broadcast. The first offered food must match Picker.FoodForAnimal, and the second
 * depends on the order of the list before the call. Picker has to be set before each spawn that
 * relies on it.
 */
using System.Numerics;
using Animal;
using Food;
using ForestFeast.Engine;
using Spawners;
using UI.Button;
using Xunit;

namespace ForestFeast.Tests.Game;

public class FeedingFoodChoiceTests
{
    private sealed record Fixture(FoodSpawner Spawner, SpriteRenderer[] Renderers, GameObject[] Holders, DragObject[] Drags);

    private static Sprite Food(string name) => new(name, $"foods/{name}.svg", Vector2.One, Vector2.One);

    private static Sprite[] Foods(params string[] names) => names.Select(Food).ToArray();

    private static Fixture Build(TestWorld w, Sprite[] foods, float[] box, bool puke = false, string tag = "FoodHolder")
    {
        var holders = new GameObject[3];
        var renderers = new SpriteRenderer[3];
        var drags = new DragObject[3];
        for (int i = 0; i < 3; i++)
        {
            // The holders start at (50, 50), far from the values the spawner assigns, so a holder
            // that was not moved would be noticed.
            holders[i] = w.Obj("Holder" + i, x: 50, y: 50);
            var food = w.Obj("Food" + i, holders[i]);
            renderers[i] = food.AddComponent<SpriteRenderer>();
            drags[i] = food.Add<DragObject>(d => { d.Food1 = i == 0; d.Food2 = i != 0; });
            // All holders start hidden, so one found active later was switched on by the spawn.
            holders[i].SetActive(false);
        }
        var controller = w.Obj(global::Names.Objects.Controller);
        controller.Add<ButtonController>(c => { c.ButtonHolder = drags.Select(d => d.GameObject).ToArray(); c.Foodholder = holders; });
        var go = w.Obj(global::Names.Objects.FoodHolder);
        go.Tag = tag;
        // One setup serves both kinds, because PukeAnimation is itself a FoodSpawner and the
        // method can be passed for either type.
        void Fill(FoodSpawner s)
        {
            s.Foods = foods;
            s.Box = box;
            s.SpriteRHolder = renderers;
            s.FImageHolder = drags.Select(d => d.GameObject).ToArray();
            s.Controller = controller;
            s.FixedXPos = -3;
        }
        var spawner = puke ? go.Add<PukeAnimation>(Fill) : go.Add<FoodSpawner>(Fill);
        return new Fixture(spawner, renderers, holders, drags);
    }

    [Fact]
    public void Meat_first_in_the_list_gives_fish_as_first_wrong_food_and_always_nut_as_second()
    {
        using var w = new TestWorld(seed: 11);
        var f = Build(w, Foods("meat", "fish", "nut"), new float[] { 1, 2, 3 });
        Picker.FoodForAnimal = "meat";
        for (int i = 0; i < 30; i++)
        {
            // The list is set again each time so that all 30 draws start from the same order, on
            // which the second food depends.
            f.Spawner.Foods = Foods("meat", "fish", "nut");
            f.Spawner.FoodSpawn();
            // Meat is the right food and heads the list, so the second food is the next entry,
            // fish, and nut is all that remains for the third.
            Assert.Equal(new[] { "meat", "fish", "nut" }, new[] { f.Spawner.Food1, f.Spawner.Food2, f.Spawner.Food3 }.Select(s => s.Name));
        }
    }

    [Fact]
    public void Over_many_cycles_three_different_foods_the_right_one_on_the_right_food_object()
    {
        using var w = new TestWorld(seed: 5);
        var box = new float[] { 10, 20, 30, 40, 50 };
        var f = Build(w, Foods(global::Names.Foods.All), box);
        var heights = new HashSet<float>();
        for (int cycle = 0; cycle < 300; cycle++)
        {
            var row = Picker.Table[cycle % Picker.Table.Length];
            (Picker.FoodForAnimal, Picker.NameOfAnimal) = (row.Food, row.Animal);
            // These two are read before the call because the spawn may reorder the list, while the
            // choice follows the old order.
            var first = f.Spawner.Foods[0];
            var second = f.Spawner.Foods[1];

            f.Spawner.FoodSpawn();

            var offered = f.Renderers.Select(r => r.Sprite).ToArray();
            Assert.Equal(new[] { f.Spawner.Food1, f.Spawner.Food2, f.Spawner.Food3 }, offered);
            Assert.Equal(row.Food, offered[0].Name);
            Assert.Equal(3, offered.Distinct().Count());
            // The first entry is the wrong food offered unless it is the right one, in which case
            // the second steps in. With fish and nut in front and fish wanted, that is nut.
            Assert.Same(first.Name == row.Food ? second : first, f.Spawner.Food2);
            Assert.Equal(row.Food, f.Spawner.FoodOne);

            var ys = f.Holders.Select(h => h.LocalPosition.Y).ToArray();
            Assert.Equal(3, ys.Distinct().Count());
            Assert.All(f.Holders, h => Assert.Equal(new Vector3(-3, h.LocalPosition.Y, 1), h.LocalPosition));
            // The three heights are drawn from the box without repeats, so no two foods overlap in
            // one cycle.
            Assert.All(ys, y => Assert.Contains(y, box));
            heights.UnionWith(ys);
            Assert.All(f.Drags, d => Assert.Equal(row.Animal, d.NameAnimal));
        }
        // Over 300 cycles every one of the five heights must turn up, which rules out a draw that
        // uses only part of the box.
        Assert.Equal(box.Length, heights.Count);
        // Names are compared in sorted order: the list may be shuffled, but no food may be lost or
        // doubled.
        Assert.Equal(global::Names.Foods.All.Order(), f.Spawner.Foods.Select(s => s.Name).Order());
    }

    [Fact]
    public void A_right_food_missing_from_the_list_keeps_the_previous_one_and_none_on_the_first_cycle()
    {
        using var w = new TestWorld();
        var f = Build(w, Foods("meat", "fish", "nut", "rock"), new float[] { 1, 2, 3 });
        // With no wanted food there is no match and no earlier choice to fall back on, so the
        // first picture stays empty.
        Picker.FoodForAnimal = null;
        f.Spawner.FoodSpawn();
        Assert.Null(f.Renderers[0].Sprite);

        Picker.FoodForAnimal = "nut";
        f.Spawner.FoodSpawn();
        var nut = f.Spawner.Food1;
        Picker.FoodForAnimal = "cake";
        f.Spawner.FoodSpawn();
        Assert.Same(nut, f.Renderers[0].Sprite);
        // The kept nut still counts as taken: neither wrong food may repeat it, although the
        // wanted cake is not in the list.
        Assert.NotSame(nut, f.Spawner.Food2);
        Assert.NotSame(nut, f.Spawner.Food3);
    }

    [Theory]
    [InlineData(false, "FoodHolder", true)]
    [InlineData(false, "MyFood", true)]
    [InlineData(false, "Untagged", false)]
    [InlineData(true, "FoodHolder", true)]
    [InlineData(true, "Untagged", false)]
    public void Only_a_holder_tagged_with_Food_offers_and_arms_the_foods_shown_seven_seconds_later(bool puke, string tag, bool offers)
    {
        using var w = new TestWorld(seed: 2);
        var box = new float[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        var f = Build(w, Foods("meat", "fish", "nut"), box, puke, tag);
        Picker.FoodForAnimal = "fish";
        // The spawner holds this very array and may reorder it in place, so only a copy can show
        // the change.
        var before = box.ToArray();

        w.Rt.Broadcast(f.Spawner.GameObject, global::Names.Messages.FoodSpawn);

        // The heights are shuffled even when the tag offers no food. Eight entries make an
        // unchanged order after a shuffle very unlikely, about 1 in 40,000.
        Assert.NotEqual(before, f.Spawner.Box);
        Assert.Equal(offers, f.Renderers[0].Sprite != null);
        // The checks at 6.9 s and 7.1 s enclose the seven-second delay from both sides.
        w.Run(6.9);
        Assert.All(f.Holders, h => Assert.False(h.ActiveSelf));
        w.Run(0.2);
        Assert.All(f.Holders, h => Assert.Equal(offers, h.ActiveSelf));
    }

    [Fact]
    public void Puking_copies_the_object_at_its_spot_and_the_next_call_copies_the_copy()
    {
        using var w = new TestWorld();
        var original = w.Obj("Splash", x: 9, y: 9, z: 9);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var puke = w.Obj("Puker").Add<PukeAnimation>(p => { p.obj = original; p.Parent = new Vector2(1, 2); p.Quad = turn; });

        puke.puking();
        var first = puke.obj;
        puke.puking();

        Assert.Equal("Splash(Clone)", first.Name);
        // The doubled suffix shows that obj was replaced by the first copy, which then served as
        // the source for the second.
        Assert.Equal("Splash(Clone)(Clone)", puke.obj.Name);
        Assert.Equal(new Vector3(1, 2, 0), puke.obj.Position);
        // A dot product close to 1 means the same rotation, with room for rounding.
        Assert.True(Quaternion.Dot(turn, puke.obj.Rotation) > 0.9999f);
    }
}
