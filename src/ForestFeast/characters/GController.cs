using ForestFeast.Engine;

namespace Guide;

/// <summary>The guide's poses: body on track 0, face on track 1, the wave's face on track 2. Each operation sets its
/// tracks at once, in ascending order, and nothing later; callers decide when.</summary>
public class GController : Component
{
    public string idleFaceAnimationName;
    public string walkAnimationName;
    public string gJob1AnimationName;
    public string gJob2AnimationName;
    public string idleBodyAnimationName;
    public string talkFaceAnimationName;
    public string smileFaceAnimationName;
    public string waivingAnimationName;

    private SkeletonAnimator _skeleton;

    /// <summary>Taken on first use, since other components may ask for a pose in the scene's first frame, before
    /// this component's start handler has run.</summary>
    private SkeletonAnimator Skeleton => _skeleton ??= GameObject.GetComponent<SkeletonAnimator>();

    public override void OnStart() => _skeleton ??= GameObject.GetComponent<SkeletonAnimator>();

    private void Set(int track, string name, bool loop) => Skeleton?.SetAnimation(track, name, loop);

#pragma warning disable IDE1006 // lower-case handler names that double as message names stay as they are
    public void walknidle() { Set(0, walkAnimationName, true); Set(1, idleFaceAnimationName, true); }
    public void walkntalk() { Set(0, walkAnimationName, true); Set(1, talkFaceAnimationName, false); }
    public void idlenidle() { Set(0, idleBodyAnimationName, true); Set(1, idleFaceAnimationName, true); }
    public void idletalk() { Set(0, idleBodyAnimationName, true); Set(1, talkFaceAnimationName, true); }
    public void idlesmile() { Set(0, idleBodyAnimationName, true); Set(1, smileFaceAnimationName, true); }
    public void idlewave() { Set(0, idleBodyAnimationName, true); Set(1, waivingAnimationName, true); Set(2, idleFaceAnimationName, true); }
    public void idlegoodjob1() { Set(0, idleFaceAnimationName, false); Set(1, gJob1AnimationName, false); }
    public void idlegoodjob2() { Set(0, smileFaceAnimationName, false); Set(1, gJob2AnimationName, false); }
#pragma warning restore IDE1006
    public void GMenuHolder() { }
}
