using System.Collections;
using System.Numerics;
using ForestFeast.Engine;

namespace UI.Camera;

/// <summary>Moves its object to the right at a steady speed once its start pause is over, while switched on.
/// The camera, the guide's carrier and self-moving scenery all walk this way.</summary>
public class CameraAutoMove : Component
{
    /// <summary>The object being moved: empty until the start pause has passed.</summary>
    public GameObject camM;
    public float Camspeed = 6f;
    public float Pause;

    public override void OnStart() => StartSequence(WaitAtStart);

    private IEnumerator WaitAtStart()
    {
        yield return Wait.Seconds(Pause);
        camM = GameObject;
    }

    public override void OnUpdate() => MoveCamera();

    private void MoveCamera()
    {
        if (camM == null || camM.Destroyed) return;
        camM.Translate(new Vector3(Time.DeltaTime * Camspeed, 0, 0));
    }
}
