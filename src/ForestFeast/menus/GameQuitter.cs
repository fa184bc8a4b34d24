using ForestFeast.Engine;
using ForestFeast.Menus;
using UI.Menu.UIObjs;

/// <summary>The one back-key handler for the whole run: the back key quits in the menu (unless the parent's lock is
/// on) and toggles the pause elsewhere; losing focus or being suspended stops game time and the food colliders.</summary>
public class GameQuitter : Component
{
    public static GameQuitter instance;

    public GameObject pausemenu;

    public override void OnStart()
    {
        var other = instance;
        if (other != null && other != this && other.Runtime == Runtime && other.GameObject.Live && !other.GameObject.DestroyPending)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        Runtime.SurviveSceneLoad(GameObject);
    }

    public override void OnUpdate()
    {
        var input = Runtime.Input;
        if (!input.GetKeyDown(Key.Escape) && !input.GetKeyDown(Key.Backspace)) return;
        if (Runtime.ActiveSceneName == Names.Scenes.Menu)
        {
            if (!GameSettings.For(Runtime).Kiosk) Runtime.Quit();
            return;
        }
        if (!FindPauseMenu()) return;
        var menu = pausemenu.GetComponent<IngameMenu>();
        var colliders = pausemenu.GetComponent<Pause_Panel>();
        if (Time.TimeScale != 0)
        {
            menu?.PauseGame();
            colliders?.DeActivFood_col();
            Time.TimeScale = 0;
        }
        else
        {
            menu?.Continue();
            colliders?.ActivFood_col();
            Time.TimeScale = 1;
        }
    }

    public override void OnSuspend(bool suspended)
    {
        Time.TimeScale = suspended ? 0 : 1;
        if (!FindPauseMenu()) return;
        var colliders = pausemenu.GetComponent<Pause_Panel>();
        if (suspended) colliders?.DeActivFood_col();
        else colliders?.ActivFood_col();
    }

    public override void OnFocus(bool hasFocus) => OnSuspend(!hasFocus);

    /// <summary>The pause menu of the current scene; the reference is lost at every scene change.</summary>
    private bool FindPauseMenu()
    {
        if (pausemenu == null || pausemenu.Destroyed || pausemenu.DestroyPending) pausemenu = Find(Names.Objects.PauseMenu);
        return pausemenu != null;
    }
}
