using ForestFeast.Engine;

/// <summary>Destroys its object (with its children) once it is left of "PlatformDestructionPoint".</summary>
public class TerrainRemover : Component
{
    public GameObject platformDestructionPoint;

    public override void OnStart() => platformDestructionPoint = Find(Names.Objects.PlatformDestructionPoint);

    public override void OnUpdate()
    {
        if (platformDestructionPoint == null || platformDestructionPoint.Destroyed) return;
        if (GameObject.Position.X < platformDestructionPoint.Position.X) Destroy(GameObject);
    }
}
