using ForestFeast.Engine;

namespace Data;

/// <summary>Publishes the name of each animal copy as it starts, so the rest of the game knows which animal is new.</summary>
public class Identifier : Component
{
    /// <summary>Scene-object name of the animal spawned last, for example "Bear(Clone)".</summary>
    public static string AnimalName;

    public override void OnStart() => AnimalName = GameObject.Name;
}
