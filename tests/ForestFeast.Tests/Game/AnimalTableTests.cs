using Data;
using Food;
using Xunit;

namespace ForestFeast.Tests.Game;

public class AnimalTableTests
{
    private sealed class Listener : ForestFeast.Engine.Component
    {
        public int FoodSpawns, Names;
        public void FoodSpawn() => FoodSpawns++;
        public void SetNameString() => Names++;
    }

    // name published, then expected (food, name, zoom) after RightFood; null = unchanged
    [Theory]
    [InlineData("Deer(Clone)", "grass", "Deer(Clone)", 7.7f)]
    [InlineData("Bear(Clone)", "meat", "Bear(Clone)", 7.8f)]
    [InlineData("Mole(Clone)", "worms", "Mole(Clone)", 7.5f)]
    [InlineData("Deer", null, null, 0f)]
    [InlineData("", null, null, 0f)]
    public void RightFood_publishes_the_row_or_leaves_the_values_and_always_hands_on(string published, string food, string name, float zoom)
    {
        using var w = new TestWorld();
        var picker = w.Obj(global::Names.Objects.Picker).AddComponent<Picker>();
        var holder = w.Obj(global::Names.Objects.FoodHolder).AddComponent<Listener>();
        var animal = w.Obj(published).AddComponent<Listener>();
        (Picker.FoodForAnimal, Picker.NameOfAnimal, Picker.OrthographicZoom) = ("fish", "Eagle(Clone)", 7.5f);
        Identifier.AnimalName = published;

        picker.RightFood();

        Assert.Equal(food ?? "fish", Picker.FoodForAnimal);
        Assert.Equal(name ?? "Eagle(Clone)", Picker.NameOfAnimal);
        Assert.Equal(name == null ? 7.5f : zoom, Picker.OrthographicZoom);
        Assert.Equal(1, holder.FoodSpawns);
        Assert.Equal(1, animal.Names);
        var order = w.Rt.Trace.Events.Where(e => e.Kind == "broadcast").Select(e => e.Name).ToArray();
        Assert.Equal(new[] { "FoodSpawn", "SetNameString" }, order);
    }

    [Fact]
    public void The_later_of_two_animals_started_together_wins_the_name()
    {
        using var w = new TestWorld();
        w.Obj("Fox(Clone)").AddComponent<Identifier>();
        w.Obj("Wolf(Clone)").AddComponent<Identifier>();
        w.Frames(1);
        Assert.Equal("Wolf(Clone)", Identifier.AnimalName);
    }

    [Fact]
    public void Nine_right_foods_three_meat_eaters_two_seed_eaters()
    {
        Assert.Equal(12, Picker.Table.Length);
        Assert.Equal(9, Picker.Table.Select(r => r.Food).Distinct().Count());
        Assert.Equal(3, Picker.Table.Count(r => r.Food == "meat"));
        Assert.Equal(2, Picker.Table.Count(r => r.Food == "seeds"));
        Assert.All(Picker.Table, r => Assert.Contains(r.Food, global::Names.Foods.All));
    }
}
