using ForestFeast.Engine;

/// <summary>Puts the particle system on its object into a chosen drawing layer and order.</summary>
public class ChangeLayer : Component
{
    public int sortingOrder;
    public string sortingLayerName;

    public override void OnStart()
    {
        var ps = GameObject.GetComponent<ParticleSystem>();
        if (ps == null) return;
        ps.SortingLayerName = sortingLayerName;
        ps.SortingOrder = sortingOrder;
    }
}
