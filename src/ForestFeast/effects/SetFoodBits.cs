using System.Collections;
using ForestFeast.Engine;

namespace Data;

/// <summary>Spew particles for a wrong food, drawn in that food's material. The materials are loaded in small batches
/// a second apart after the scene starts, so feeding itself only matches a name and picks a slot.</summary>
public class SetFoodBits : Component
{
    public ParticleSystem _foodSpew;
    public Material[] FoodMaterials;

    /// <summary>Slot order of the spew materials, by food sprite name; each loads from "MaterialsFood/" + name.</summary>
    public static readonly string[] Foods =
    {
        Names.Foods.Meat, Names.Foods.Carrot, Names.Foods.Banana, Names.Foods.Nut,
        Names.Foods.Fish, Names.Foods.Fishbones, Names.Foods.Grass, Names.Foods.Insect,
        Names.Foods.Log, Names.Foods.Mushroom, Names.Foods.Plants, Names.Foods.Rock,
        Names.Foods.Sand, Names.Foods.Seashell, Names.Foods.Seeds,
        Names.Foods.Stick, Names.Foods.Worms,
    };

    private const string Folder = "MaterialsFood/";

    /// <summary>First slot of each load batch, and one past the last slot.</summary>
    private static readonly int[] Batches = { 0, 4, 8, 12, 15, 17 };

    public override void OnStart()
    {
        FoodMaterials = new Material[Foods.Length];
        StartSequence(Delay);
    }

    private IEnumerator Delay()
    {
        yield return Wait.Seconds(2);
        StartSequence(LoadMaterial);
    }

    private IEnumerator LoadMaterial()
    {
        for (int b = 0; b + 1 < Batches.Length; b++)
        {
            yield return Wait.Seconds(1);
            for (int slot = Batches[b]; slot < Batches[b + 1]; slot++)
                FoodMaterials[slot] = Runtime.Resources.LoadMaterial(Folder + Foods[slot]);
        }
    }

    public void ActivateFoodSpew(GameObject foodObj) => CheckFood(foodObj);

    private void CheckFood(GameObject foodObj)
    {
        var name = foodObj?.GetComponent<SpriteRenderer>()?.Sprite?.Name;
        int slot = Array.IndexOf(Foods, name);
        if (slot < 0 || _foodSpew == null) return;
        // The particle system is its own renderer.
        _foodSpew.Material = FoodMaterials != null && slot < FoodMaterials.Length ? FoodMaterials[slot] : null;
        _foodSpew.Play();
    }
}
