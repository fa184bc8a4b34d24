using ForestFeast.Engine;

namespace UI.Menu.UIObjs;

/// <summary>Buttons that load the picture quiz on top of the current scene, or quit.</summary>
public class Manager : Component
{
    public void ChangeLevel() => Runtime.LoadScene(Names.Scenes.LoadLevel, additive: true);

    public void Exit() => Runtime.Quit();
}
