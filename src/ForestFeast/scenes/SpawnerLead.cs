using System.Numerics;
using ForestFeast.Engine;

namespace ForestFeast.Scenes;

/// <summary>Moves the animal spawner further ahead of the guide once it has placed the first animal, so the first
/// animal comes soon and every later one at the distance of a full cycle.</summary>
public sealed class SpawnerLead : Component
{
    public float Later;

    private void ListenForMessage()
    {
        var p = GameObject.LocalPosition;
        GameObject.LocalPosition = new Vector3(Later, p.Y, p.Z);
    }
}
