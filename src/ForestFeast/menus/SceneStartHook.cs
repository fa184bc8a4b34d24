using ForestFeast.Engine;

namespace ForestFeast.Menus;

/// <summary>Runs the handlers bound to it once, when its scene starts (handlers that the scene wires to its start
/// rather than to a button).</summary>
public sealed class SceneStartHook : Component
{
    public readonly List<Action> OnSceneStart = new();

    public override void OnStart()
    {
        foreach (var a in OnSceneStart.ToArray()) a();
    }
}
