using System.Collections;
using System.Numerics;
using ForestFeast.Engine;

/// <summary>Lays rows of ground tiles to the right whenever the last tile laid is behind the generation point, and
/// reshuffles the order of the tile templates every few seconds so the strip does not repeat.</summary>
public class PlatformGenerator : Component
{
    public GameObject Parent;
    public GameObject generationPoint;
    public float distanceBetween;
    public GameObject[] _objects = Array.Empty<GameObject>();
    public float platformWidth;
    public Vector3 _thisVector;
    public float Wait = 10f;

    public override void OnStart() => StartSequence(GoShuffle);

    private IEnumerator GoShuffle()
    {
        yield return ForestFeast.Engine.Wait.Seconds(Wait);
        for (int i = 0; i < _objects.Length; i++)
        {
            // Draw j from i to length - 1, both included.
            int j = Random.Range(i, _objects.Length);
            (_objects[i], _objects[j]) = (_objects[j], _objects[i]);
        }
        StartSequence(GoShuffle);
    }

    public override void OnUpdate() => CreateTiles();

    private void CreateTiles()
    {
        if (generationPoint == null || _thisVector.X >= generationPoint.Position.X) return;
        var own = GameObject.Position;
        foreach (var template in _objects)
        {
            float x = _thisVector.X + platformWidth + distanceBetween;
            _thisVector = new Vector3(x, own.Y, own.Z);
            var tile = Instantiate(template, _thisVector, GameObject.Rotation);
            tile?.SetParent(Parent, keepWorld: true);
        }
    }
}
