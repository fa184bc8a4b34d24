using ForestFeast.Engine;
using ForestFeast.Menus;

namespace ForestFeast.Parents;

/// <summary>Puts the parents' settings to work for a run, before its first scene: the volumes in the mix, the start
/// language a defaults file gives a user who never chose one, full screen, what the child practised and the play-time
/// reminder. With no settings file and no reminder nothing here changes how the game runs. A setting changed in the
/// corner takes effect at once.</summary>
public static class ParentsSetup
{
    public static void Install(Runtime rt)
    {
        var settings = GameSettings.For(rt);
        Volumes.Apply(rt, settings);
        StartLanguage(rt, settings);
        if (settings.FullScreen) rt.Device.FullScreenRequest = true;
        PracticeRecorder.Start(rt);
        PlayTime.Start(rt);
        settings.Changed += key =>
        {
            if (Volumes.IsVolume(key)) Volumes.Apply(rt, settings);
            if (key == GameSettings.FullScreenKey) rt.Device.FullScreenRequest = settings.FullScreen;
        };
    }

    /// <summary>A user who never chose a language starts in the one the settings name (a school's defaults), stored
    /// as if chosen, before the system language would be guessed.</summary>
    private static void StartLanguage(Runtime rt, GameSettings settings)
    {
        if (rt.Prefs.HasKey(Names.Prefs.CurrentLanguage)) return;
        var row = UI.Menu.Language.Languages.ByName(settings.Language);
        if (row != null) rt.Prefs.SetInt(Names.Prefs.CurrentLanguage, row.Index);
    }
}
