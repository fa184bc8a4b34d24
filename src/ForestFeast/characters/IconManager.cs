/*
 * Runs two chained sequences on animation track 0: OnStart starts intro, which waits and then
 * starts idle, which sets the loop and ends at once.
 */
using System.Collections;
using ForestFeast.Engine;

namespace UI.Menu.UIObjs;

/// <summary>An animated menu icon: its intro animation once, then from 5 s on its idle animation, looping.</summary>
public class IconManager : Component
{
    public const float IntroSeconds = 5f;

    public string introAnimationName;
    public string idleAnimationName;
    public string invisibleAnimationName;
    public GameObject IconObject;

    private SkeletonAnimator _skeleton;

    public override void OnStart()
    {
        // Without an animator both sequences still run but set nothing.
        _skeleton = GameObject.GetComponent<SkeletonAnimator>();
        StartSequence(intro);
    }

#pragma warning disable IDE1006 // lower-case sequence names stay as they are: a sequence is known (stopped, traced) by its method's name
    private IEnumerator intro()
    {
        _skeleton?.SetAnimation(0, introAnimationName, false);
        // The switch to idle comes after this fixed time, whatever the length of the intro
        // animation itself.
        yield return Wait.Seconds(IntroSeconds);
        StartSequence(idle);
    }

    private IEnumerator idle()
    {
        _skeleton?.SetAnimation(0, idleAnimationName, true);
        yield break;
    }
#pragma warning restore IDE1006
}
