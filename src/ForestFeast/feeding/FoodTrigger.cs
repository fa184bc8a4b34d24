using ForestFeast.Engine;

namespace Food;

/// <summary>Keeps the name of the animal being fed; it takes no part in judging a food.</summary>
public class FoodTrigger : Component
{
    public string NameAnimal;

    public void SetNameString() => NameAnimal = Picker.NameOfAnimal;
}
