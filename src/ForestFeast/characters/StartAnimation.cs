using System.Collections;
using ForestFeast.Engine;

namespace Guide;

/// <summary>Sets the guide walking when the scene starts, and tells it again 0.2 s later.</summary>
public class StartAnimation : Component
{
    public const float RepeatDelay = 0.2f;

    public GameObject Guide;

    public override void OnStart()
    {
        Guide?.GetComponent<GController>()?.walknidle();
        StartSequence(AnimCheck);
    }

    private IEnumerator AnimCheck()
    {
        Guide?.GetComponent<GController>()?.walknidle();
        yield return Wait.Seconds(RepeatDelay);
        Broadcast(Names.Objects.Guide, Names.Messages.WalkNIdle);
    }
}
