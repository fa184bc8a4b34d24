using System.Numerics;
using Food;
using ForestFeast.Engine;

/// <summary>Keeps an effect at the mouth of the animal being fed, so chewed and spat-out bits come from its mouth.</summary>
public class FollowAnimalMouth : Component
{
    public Vector3 Offset;

    public override void OnUpdate()
    {
        var animal = Find(Picker.NameOfAnimal);
        if (animal == null) return;
        var skeleton = animal.GetComponentInChildren<SkeletonAnimator>();
        var mouth = skeleton?.AnchorLocal("mouth", out _);
        var at = mouth is Vector2 m ? skeleton.GameObject.TransformPoint(new Vector3(m, 0)) : animal.Position;
        GameObject.Position = new Vector3(at.X, at.Y, -2) + Offset;
    }
}
