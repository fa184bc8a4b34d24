using ForestFeast.Engine;

namespace Data;

/// <summary>Spew particles (work in progress).</summary>
public class SetFoodBits : Component
{
    public void ActivateFoodSpew(GameObject foodObj) { }
}
