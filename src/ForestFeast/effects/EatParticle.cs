using ForestFeast.Engine;

namespace Data;

/// <summary>Chew particles (work in progress).</summary>
public class EatParticle : Component
{
    public void ActivateFoodChew(GameObject foodObj) { }
}
