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

#pragma warning disable IDE1006 // lower-case handler names that double as message names stay as they are
    public void idlenidle()
    {
        _skeleton ??= GameObject.GetComponent<SkeletonAnimator>();
        _skeleton?.SetAnimation(0, idleBodyAnimationName, true);
        _skeleton?.SetAnimation(1, idleFaceAnimationName, true);
    }
#pragma warning restore IDE1006
}
