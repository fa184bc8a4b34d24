using System.Collections;
using ForestFeast.Engine;
using Guide;

namespace ForestFeast.Parents;

/// <summary>The guide's goodbye when the play time is up: as it sets off after the praise it says goodbye (the line
/// after the last one of its clip set), walking, and then the screen fades to the menu, which asks for the parents'
/// gate before the child plays on. The taunt that would have followed the praise is not said.</summary>
public class Goodbye : Component
{
    /// <summary>Seconds after "LetsGetGoing" before the line: the guide has set off.</summary>
    public const float SetOff = 0.3f;
    /// <summary>Seconds of the fade to black before the menu is loaded.</summary>
    public const float Fade = 1.5f;

    public AudioSource Voice;

    public override void OnStart()
    {
        ParentsRun.For(Runtime).TimeUp = true;
        // The praise's sequence would go on to a taunt: the goodbye is the guide's last line here.
        Find(Names.Objects.Guide)?.GetComponent<SoundHolder>()?.StopAllSequences();
        StartSequence(SayGoodbye);
    }

    private IEnumerator SayGoodbye()
    {
        yield return Wait.Seconds(SetOff);
        var poses = Find(Names.Objects.Guide)?.GetComponent<GController>();
        poses?.walkntalk();
        Voice?.Play();
        yield return Wait.Clip(Voice?.Clip);
        poses?.walknidle();
        Broadcast(Names.Objects.MainCamera, Names.Messages.FadeToMenu);
        yield return Wait.Seconds(Fade);
        Runtime.LoadScene(Names.Scenes.Menu);
    }
}
