using ForestFeast.Engine;
using UI.Camera;

/// <summary>Lets the footstep loop be heard only while the guide is really walking (its carrier's walk is on and
/// past its start pause); the loop itself keeps its own rhythm.</summary>
public class FootstepsFollowWalk : Component
{
    public AudioSource Steps;
    public CameraAutoMove Walk;
    public float Volume = 0.45f;

    public override void OnUpdate()
    {
        if (Steps == null || Walk == null) return;
        bool walking = Walk.Enabled && Walk.camM != null && Time.TimeScale > 0;
        float target = walking ? Volume : 0f;
        if (Steps.Volume != target) Steps.Volume = target;
    }
}
