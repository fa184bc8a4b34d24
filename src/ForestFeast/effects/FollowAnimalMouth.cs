using System.Numerics;
using Food;
using ForestFeast.Engine;

/// <summary>Keeps an effect at the mouth of the animal being fed, so chewed and spat-out bits come from its mouth.</summary>
public class FollowAnimalMouth : Component
{
    public Vector3 Offset;
    private GameObject _animal;

    public override void OnUpdate()
    {
        // Looked up by name only when the animal changes or goes (a search of every object, each frame, otherwise).
        var name = Picker.NameOfAnimal;
        if (_animal == null || _animal.Name != name || _animal.DestroyPending || !_animal.Live) _animal = Find(name);
        var animal = _animal;
        if (animal == null) return;
        var skeleton = animal.GetComponentInChildren<SkeletonAnimator>();
        var mouth = skeleton?.AnchorLocal("mouth", out _);
        var at = mouth is Vector2 m ? skeleton.GameObject.TransformPoint(new Vector3(m, 0)) : animal.Position;
        GameObject.Position = new Vector3(at.X, at.Y, -2) + Offset;
    }
}
