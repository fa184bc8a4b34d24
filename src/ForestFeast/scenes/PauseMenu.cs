using Assets.Localization;
using ForestFeast.Engine;
using ForestFeast.Menus;
using UI.Menu.UIObjs;

namespace ForestFeast.Scenes;

/// <summary>The game's pause menu: the pause button, the "PauseMenu" panel (continue, menu, quit, sound switch), the
/// back-key handler and the screen fader's curtain on the game camera.</summary>
public static class PauseMenu
{
    public const int ButtonOrder = 50, PanelOrder = 300;
    private const float RowY = 745;

    /// <summary>Builds it into the scene being built; <paramref name="foodColliderObjects"/> carry the food choices'
    /// colliders, switched off while paused. Returns "PauseMenu".</summary>
    public static GameObject Build(Runtime rt, GameObject[] foodColliderObjects)
    {
        LocalizationText.Use(rt);
        var cam = rt.Find(Names.Objects.MainCamera);
        if (cam != null && cam.GetComponentInChildren<UI.Menu.ScreenFader>() == null) MenuScene.Fader(rt, cam);
        Kit.Obj(rt, Names.MenuParts.GameQuitter).AddComponent<GameQuitter>();
        var click = Kit.Obj(rt, Names.MenuParts.Click).Add<AudioSource>(a => { a.Clip = rt.Resources.LoadClip("sfx/click"); a.Label = "PauseMenu.click"; });
        bool kiosk = GameSettings.For(rt).Kiosk;

        var menu = Kit.Obj(rt, Names.Objects.PauseMenu);
        var panel = Kit.Obj(rt, Names.MenuParts.PausePanel, menu);
        var pause = MenuScene.Button(rt, Names.MenuParts.PauseButton, menu, 1800, 120, 150, "ui/pause.svg", ButtonOrder, "pause");

        var colliders = (foodColliderObjects ?? Array.Empty<GameObject>())
            .Where(o => o != null).SelectMany(o => o.GetComponents<BoxCollider2D>()).ToArray();
        var ingame = menu.Add<IngameMenu>(m => { m.panel = panel; m.soundButton = pause.GameObject; });
        var food = menu.Add<Pause_Panel>(p => p.Food_Col = colliders);
        menu.Add<ImageFade>(f => f.ImageOfObject = Array.Empty<SpriteRenderer>());
        pause.OnClick.Add(() => click.Play());
        pause.OnClick.Add(ingame.PauseGame);
        pause.OnClick.Add(food.DeActivFood_col);

        MenuScene.Dim(rt, panel, PanelOrder);
        MenuScene.Image(rt, Names.MenuParts.Board, panel, 960, 560, 1150, 740, "ui/panel.svg", PanelOrder + 1);
        // Inside the board's cream (y 271-844): the title, the big continue button, then the row of three, each clear
        // of the cream's edge.
        MenuScene.Text(rt, Names.MenuParts.PauseTitle, panel, 960, 318, 900, 90, PanelOrder + 2, 76, LocalizedLabel.PauseTitle, "Paused");
        MenuScene.Button(rt, Names.MenuParts.ContinueButton, panel, 960, 515, 250, "ui/continue.svg", PanelOrder + 2, "continue",
            () => click.Play(), ingame.Continue, food.ActivFood_col);

        // Home, sound and quit in a row; with the parent's lock the quit button is gone and the other two close up.
        float[] row = kiosk ? new[] { 820f, 1100f } : new[] { 700f, 960f, 1220f };
        var home = MenuScene.Button(rt, Names.MenuParts.HomeButton, panel, row[0], RowY, 170, "ui/home.svg", PanelOrder + 2, "menu");
        var back = home.GameObject.AddComponent<BackToMenu>();
        // The fade alone loads nothing: the menu is loaded at once, as the menu item does.
        home.OnClick.Add(() => click.Play());
        home.OnClick.Add(back.ToMenu);
        home.OnClick.Add(ingame.LoadMenu);

        bool muted = rt.Audio.Volume == 0;
        var sound = MenuScene.Button(rt, Names.MenuParts.GameSoundSwitch, panel, row[1], RowY, 170,
            muted ? "ui/sound_off.svg" : "ui/sound_on.svg", PanelOrder + 2, "sound");
        var mute = sound.GameObject.Add<AudioMute>(m =>
        {
            m._ingame = sound;
            m._ingameMute = new[] { Kit.Sprite("ui/sound_on.svg"), Kit.Sprite("ui/sound_off.svg") };
        });
        sound.OnClick.Add(mute.Ingame);

        var quit = MenuScene.Button(rt, Names.MenuParts.QuitButton, panel, kiosk ? 1220 : row[2], RowY, 170, "ui/quit.svg", PanelOrder + 2, "quit", ingame.Quit);
        if (kiosk) quit.GameObject.SetActive(false);

        panel.SetActive(false);
        return menu;
    }
}
