using System.Numerics;
using ForestFeast.Engine;

/// <summary>Keeps a drifting decoration within a band of its parent's frame by jumping it a whole band back.</summary>
public class WrapAround : Component
{
    public float MinX = -24f;
    public float Band = 48f;

    public override void OnUpdate()
    {
        var p = GameObject.LocalPosition;
        if (p.X < MinX) GameObject.LocalPosition = new Vector3(p.X + Band, p.Y, p.Z);
        else if (p.X > MinX + Band) GameObject.LocalPosition = new Vector3(p.X - Band, p.Y, p.Z);
    }
}
