using ForestFeast.Engine;
using ForestFeast.Menus;
using ForestFeast.Ways;
using UI.Menu.UIObjs;

/// <summary>The one back-key handler for the whole run: the back key first closes an open pop-up panel; with none open
/// it quits in the menu (unless the parent's lock is on) and toggles the pause elsewhere. Losing focus or being
/// suspended stops game time and the food colliders and ends any drag; coming back restores what was before, so a
/// paused game stays paused.</summary>
public class GameQuitter : Component
{
    public static GameQuitter instance;

    public GameObject pausemenu;

    // Away (focus lost or suspended), and whether time already stood still when it went away.
    private bool _away, _stillBeforeAway;

    public override void OnStart() => KeptAcrossScenes.Keep(this, ref instance);

    public override void OnUpdate()
    {
        var input = Runtime.Input;
        if (!input.GetKeyDown(Key.Escape) && !input.GetKeyDown(Key.Backspace)) return;
        if (OpenPanel.Close(Runtime)) return;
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
        if (suspended)
        {
            if (!_away) (_away, _stillBeforeAway) = (true, Time.TimeScale == 0);
            DragCancel.All(Runtime);
        }
        else
        {
            // Paused (or a pop-up open) before going away, or the pause panel opened meanwhile: it stays so.
            bool stay = (_away && _stillBeforeAway) || PausePanelOpen();
            _away = false;
            if (stay) return;
        }
        Time.TimeScale = suspended ? 0 : 1;
        if (!FindPauseMenu()) return;
        var colliders = pausemenu.GetComponent<Pause_Panel>();
        if (suspended) colliders?.DeActivFood_col();
        else colliders?.ActivFood_col();
    }

    public override void OnFocus(bool hasFocus) => OnSuspend(!hasFocus);

    private bool PausePanelOpen() =>
        FindPauseMenu() && pausemenu.GetComponent<IngameMenu>()?.panel is { } panel && panel.ActiveInHierarchy;

    /// <summary>The pause menu of the current scene; the reference is lost at every scene change.</summary>
    private bool FindPauseMenu()
    {
        if (pausemenu == null || pausemenu.Destroyed || pausemenu.DestroyPending) pausemenu = Find(Names.Objects.PauseMenu);
        return pausemenu != null;
    }
}
