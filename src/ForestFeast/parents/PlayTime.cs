using ForestFeast.Engine;

namespace ForestFeast.Parents;

/// <summary>The play-time reminder: once its minutes have been played, the next "LetsGetGoing" of the game scene
/// (sent when the praise for a right food has ended, so never in the middle of a feeding) brings the guide's goodbye
/// (<see cref="Goodbye"/>) into the scene. Until then it adds nothing to the game.</summary>
public static class PlayTime
{
    public static void Start(Runtime rt) => rt.MessageDelivered += (target, message) =>
    {
        if (message != Names.Messages.LetsGetGoing || rt.ActiveSceneName != Names.Scenes.Prototype) return;
        if (target?.Name != Names.Objects.Controller || !ParentsRun.For(rt).GoodbyeDue) return;
        if (rt.Find(Names.Parents.Goodbye) != null) return;
        Scenes.ParentsLayout.Goodbye(rt);
    };
}
