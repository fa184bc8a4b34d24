using System.Numerics;
using ForestFeast.Engine;
using Spawners;

namespace Animal;

/// <summary>A food spawner that can also drop a copy of an object at a fixed spot; each copy becomes the next
/// original.</summary>
public class PukeAnimation : FoodSpawner
{
    public GameObject obj;
    /// <summary>Where the copy goes (depth 0).</summary>
    public Vector2 Parent;
    public Quaternion Quad = Quaternion.Identity;

#pragma warning disable IDE1006 // lower-case handler names that double as message names stay as they are
    public void puking() => obj = Instantiate(obj, new Vector3(Parent.X, Parent.Y, 0), Quad);
#pragma warning restore IDE1006
}
