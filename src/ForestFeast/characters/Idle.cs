using ForestFeast.Engine;

/// <summary>Keeps a character idling: the standing body and neutral face from its first frame, and again on "idlenidle".</summary>
public class Idle : Component
{
    public string idleBodyAnimationName;
    public string idleFaceAnimationName;
    private SkeletonAnimator _skeleton;

    public override void OnStart()
    {
        _skeleton = GameObject.GetComponent<SkeletonAnimator>();
        idlenidle();
    }

    public void idlenidle()
    {
        _skeleton ??= GameObject.GetComponent<SkeletonAnimator>();
        _skeleton?.SetAnimation(0, idleBodyAnimationName, true);
        _skeleton?.SetAnimation(1, idleFaceAnimationName, true);
    }
}
