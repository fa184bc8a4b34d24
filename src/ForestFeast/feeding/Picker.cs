using Data;
using ForestFeast.Engine;

namespace Food;

/// <summary>The table of the twelve animals with their right food and camera zoom. On request it publishes the values
/// for the animal just spawned and sets the food choice going.</summary>
public class Picker : Component
{
    public static string FoodForAnimal;
    public static string NameOfAnimal;
    public static float OrthographicZoom;

    /// <summary>Copy name, right food (a sprite name), zoom (orthographic size).</summary>
    public static readonly (string Animal, string Food, float Zoom)[] Table =
    {
        ("Bear(Clone)", Names.Foods.Meat, 7.8f),
        ("Eagle(Clone)", Names.Foods.Fish, 7.5f),
        ("Crow(Clone)", Names.Foods.Seeds, 7.5f),
        ("Pigeon(Clone)", Names.Foods.Seeds, 7.5f),
        ("Deer(Clone)", Names.Foods.Grass, 7.7f),
        ("Tortoise(Clone)", Names.Foods.Plants, 7.5f),
        ("Fox(Clone)", Names.Foods.Meat, 7.5f),
        ("Hedgehog(Clone)", Names.Foods.Insect, 7.5f),
        ("Squirrel(Clone)", Names.Foods.Nut, 7.5f),
        ("Rabbit(Clone)", Names.Foods.Carrot, 7.5f),
        ("Mole(Clone)", Names.Foods.Worms, 7.5f),
        ("Wolf(Clone)", Names.Foods.Meat, 7.5f),
    };

    public static bool TryLookUp(string copyName, out string food, out float zoom)
    {
        foreach (var row in Table)
            if (row.Animal == copyName) { food = row.Food; zoom = row.Zoom; return true; }
        food = null;
        zoom = 0;
        return false;
    }

    public void RightFood()
    {
        var name = Identifier.AnimalName;
        if (TryLookUp(name, out var food, out var zoom))
        {
            FoodForAnimal = food;
            NameOfAnimal = name;
            OrthographicZoom = zoom;
        }
        Broadcast(Names.Objects.FoodHolder, Names.Messages.FoodSpawn);
        Broadcast(name, Names.Messages.SetNameString);
    }
}
