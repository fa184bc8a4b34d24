using ForestFeast.Engine;

namespace Data;

/// <summary>A spawning trigger: when the guide sensor enters it, the spawner is told to place the next animal.</summary>
public class Check : Component
{
    /// <summary>Kind of terrain met so far: "Land" from the guide sensor's first entry on, empty before.</summary>
    public static string GName;

    /// <summary>Name of the object to notify; set on the first entry from the guide sensor's layer.</summary>
    public string Hold;

    public override void OnTriggerEnter(Collider2D other)
    {
        if (other == null || other.Tag != Names.Tags.Check) return;
        if (other.GameObject.Layer == Names.Layers.GuideSensor)
        {
            GName = Names.Terrain.Land;
            Hold = Names.Objects.AnimalSpawner;
        }
        if (GName == Names.Terrain.Land) Broadcast(Hold, Names.Messages.ListenForMessage);
    }
}
