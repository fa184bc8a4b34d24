using Data;
using ForestFeast.Engine;

namespace Food;

/// <summary>The animals' right food and camera zoom, by copy name. On request it publishes the values
/// for the animal just spawned and sets the food choice going.</summary>
public class Picker : Component
{
    public static string FoodForAnimal;
    public static string NameOfAnimal;
    public static float OrthographicZoom;

    /// <summary>Copy name, right food (a sprite name), zoom (orthographic size), from the animal table.</summary>
    public static readonly (string Animal, string Food, float Zoom)[] Table =
        AnimalTable.Rows.Select(r => (r.Copy, r.Food, r.Zoom)).ToArray();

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
