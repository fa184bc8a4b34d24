using System.Numerics;
using Food;
using ForestFeast.Engine;
using UI.Button;

namespace Spawners;

/// <summary>Offers three foods for the current animal: the right one on the right-food object and two different
/// wrong ones on the others, with their holders on shuffled slots, then arms the food controller.</summary>
public class FoodSpawner : Component
{
    /// <summary>Every food sprite on offer, named after its food; shuffled in place, the order carries over.</summary>
    public Sprite[] Foods;
    public Sprite Food1;
    public Sprite Food2;
    public Sprite Food3;
    /// <summary>Food slots: local heights of the food holders; shuffled in place, the first three are used.</summary>
    public float[] Box;
    /// <summary>The draggable foods' sprite renderers, right-food object first; each one's parent is its holder.</summary>
    public SpriteRenderer[] SpriteRHolder;
    public GameObject Controller;
    /// <summary>The same draggable foods, in the same order.</summary>
    public GameObject[] FImageHolder;
    public string FoodOne;
    public float FixedXPos;

    public void FoodSpawn()
    {
        ShufflePosition();
        if (GameObject.Tag == null || !GameObject.Tag.Contains(Names.Tags.Food, StringComparison.Ordinal)) return;
        Controller?.GetComponent<ButtonController>()?.ButtonActive();

        FoodOne = Picker.FoodForAnimal;
        if (Foods != null && FoodOne != null)
            foreach (var s in Foods)
                if (s != null && s.Name == FoodOne) Food1 = s;

        // The first wrong food comes from the order the previous cycle left.
        Food2 = At(Foods, 0);
        if (Food2 == Food1) Food2 = At(Foods, 1);

        FShuffle();

        Food3 = At(Foods, 0);
        if (Food3 == Food1 || Food3 == Food2) Food3 = At(Foods, 1);
        if (Food3 == Food1 || Food3 == Food2) Food3 = At(Foods, 2);

        SetSprite(0, Food1);
        SetSprite(1, Food2);
        SetSprite(2, Food3);

        ShufflePosition();
        for (int i = 0; i < 3; i++)
        {
            var holder = At(SpriteRHolder, i)?.GameObject?.Parent;
            if (holder != null && Box != null && i < Box.Length) holder.LocalPosition = new Vector3(FixedXPos, Box[i], 1);
            // A food left off its plate by a lock in mid-drag starts the next animal back on its plate; otherwise the
            // offset would carry over from cycle to cycle and could leave a food out of reach.
            var food = At(SpriteRHolder, i)?.GameObject;
            if (food != null && holder != null) food.LocalPosition = Vector3.Zero;
        }
        for (int i = 0; i < 3; i++)
        {
            var drag = At(FImageHolder, i)?.GetComponent<DragObject>();
            if (drag != null) drag.NameAnimal = Picker.NameOfAnimal;
        }
    }

    private void SetSprite(int i, Sprite sprite)
    {
        var r = At(SpriteRHolder, i);
        if (r != null) r.Sprite = sprite;
    }

    private static T At<T>(T[] list, int i) where T : class => list != null && i < list.Length ? list[i] : null;

    private void ShufflePosition() => AnimalSpawn.Shuffle(Box, Random);

    private void FShuffle() => AnimalSpawn.Shuffle(Foods, Random);
}
