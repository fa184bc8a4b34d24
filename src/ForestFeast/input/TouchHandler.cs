using ForestFeast.Engine;
using UI.Button;

namespace UI.Menu.UIObjs;

/// <summary>In the menu, a finger going down on the guide tells the guide to start the game.</summary>
public class TouchHandler : Component
{
    /// <summary>The guide's object name, and the name a tapped collider's object must have.</summary>
    public string guide = Names.Objects.Guide;
    public string Going = Names.Messages.LetsGo;

    public override void OnUpdate()
    {
        var touches = Runtime.Input.Touches;
        if (touches.Count == 0) return;
        var cam = Runtime.MainCamera;
        foreach (var t in touches)
        {
            if (t.Phase != TouchPhase.Began) continue;
            var hit = InputTouch.ColliderUnder(cam, t.Position);
            if (hit != null && hit.GameObject.Name == guide) Broadcast(Find(guide), Going);
        }
    }
}
