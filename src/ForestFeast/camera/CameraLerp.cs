using System.Collections;
using System.Numerics;
using Food;
using ForestFeast.Engine;

/// <summary>Glides the game camera sideways to the animal being fed and back to where it stood, a fraction of the
/// remaining way per physics step; each glide ends by its timer, not on arrival.</summary>
public class CameraLerp : Component
{
    /// <summary>Depth the camera keeps while gliding.</summary>
    public const float GlideZ = -15f;
    /// <summary>Height the glide to the animal aims at, and the glide back starts from.</summary>
    public const float GlideY = -2.35f;
    public const float LerpDuration = 3f;
    public const float BackDuration = 4f;

    public ForestFeast.Engine.Camera CamZ;
    public GameObject Target;
    public Vector3 Original;
    public bool Lerp;
    public bool Back;
    public string NameAnimal;
    public float Speed = 3f;

    public override void OnStart() => CamZ = Find(Names.Objects.MainCamera)?.GetComponent<ForestFeast.Engine.Camera>();

    public void LerpCam()
    {
        NameAnimal = Picker.NameOfAnimal;
        Target = Find(NameAnimal);
        Lerp = true;
        StartSequence(EndLerp);
    }

    public void LerpBack()
    {
        Original = CameraZoomin.CamPos;
        Back = true;
        StartSequence(EndBack);
    }

    private IEnumerator EndLerp()
    {
        yield return Wait.Seconds(LerpDuration);
        Lerp = false;
    }

    private IEnumerator EndBack()
    {
        yield return Wait.Seconds(BackDuration);
        Back = false;
    }

    public override void OnPhysicsStep()
    {
        if (CamZ == null) return;
        var cam = CamZ.GameObject;
        float t = Math.Clamp(Time.FixedDeltaTime * Speed * 0.5f, 0f, 1f);
        // Without an animal of that name the glide has no goal and the camera stays.
        if (Lerp && Target != null && !Target.Destroyed)
        {
            var p = cam.Position;
            var from = new Vector3(p.X, p.Y, GlideZ);
            var to = new Vector3(Target.Position.X, GlideY, GlideZ);
            cam.Position = Vector3.Lerp(from, to, t);
        }
        if (Back)
        {
            var from = new Vector3(GameObject.Position.X, GlideY, GlideZ);
            var to = new Vector3(Original.X, Original.Y, GlideZ);
            cam.Position = Vector3.Lerp(from, to, t);
        }
    }
}
