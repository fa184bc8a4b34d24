using System.Collections;
using ForestFeast.Engine;

namespace Data;

/// <summary>Chew particles for a right food, drawn in one of that food's two materials, chosen at random each time.
/// The materials are loaded in small batches a second apart after the scene starts; slot 18 stays empty.</summary>
public class EatParticle : Component
{
    public ParticleSystem _foodEat;
    public Material[] FoodBits;
    /// <summary>The slot chosen for the most recent chew.</summary>
    public int DecidingVariable;

    /// <summary>Food sprite name and the first of its two adjacent slots.</summary>
    public static readonly (string Food, int FirstSlot)[] Foods =
    {
        (Names.Foods.Meat, 0), (Names.Foods.Carrot, 2), (Names.Foods.Nut, 4), (Names.Foods.Fish, 6), (Names.Foods.Grass, 8),
        (Names.Foods.Insect, 10), (Names.Foods.Plants, 12), (Names.Foods.Seeds, 14), (Names.Foods.Worms, 16),
    };

    /// <summary>Resource path of each filled slot.</summary>
    public static readonly string[] Paths =
    {
        "MaterialBits/Meat", "MaterialBits/Meat2", "MaterialBits/Carrot", "MaterialBits/Carrot2",
        "MaterialBits/Nut", "MaterialBits/Nut2", "MaterialBits/Fish", "MaterialBits/Fish2",
        "MaterialBits/Grass", "MaterialBits/Grass2", "MaterialBits/Insect", "MaterialBits/Insect2",
        "MaterialBits/Plants", "MaterialBits/Plants2", "MaterialBits/Seeds",
        "MaterialBits/Seeds2", "MaterialBits/Worms", "MaterialBits/Worms2",
    };

    private const int SlotCount = 19;

    /// <summary>First slot of each load batch, and one past the last filled slot.</summary>
    private static readonly int[] Batches = { 0, 4, 8, 12, 15, 18 };

    public override void OnStart()
    {
        FoodBits = new Material[SlotCount];
        StartSequence(FoodLoad);
    }

    private IEnumerator FoodLoad()
    {
        yield return Wait.Seconds(2);
        for (int b = 0; b + 1 < Batches.Length; b++)
        {
            if (b > 0) yield return Wait.Seconds(1);
            for (int slot = Batches[b]; slot < Batches[b + 1]; slot++)
                FoodBits[slot] = Runtime.Resources.LoadMaterial(Paths[slot]);
        }
    }

    public void ActivateFoodChew(GameObject foodObj) => CheckFood(foodObj);

    private void CheckFood(GameObject obj)
    {
        var name = obj?.GetComponent<SpriteRenderer>()?.Sprite?.Name;
        int first = -1;
        foreach (var f in Foods)
            if (f.Food == name) { first = f.FirstSlot; break; }
        if (first < 0) return;

        DecidingVariable = Random.Range(first, first + 2);
        _foodEat = GameObject.GetComponent<ParticleSystem>();
        if (_foodEat == null) return;
        _foodEat.Material = FoodBits != null && DecidingVariable < FoodBits.Length ? FoodBits[DecidingVariable] : null;
        _foodEat.Play();
    }
}
