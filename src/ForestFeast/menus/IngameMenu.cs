using ForestFeast.Engine;
using ForestFeast.Ways;

namespace UI.Menu.UIObjs;

/// <summary>The pause menu of the game: shows the panel and stops time and sound, or hides it and resumes; also
/// returns to the menu or quits.</summary>
public class IngameMenu : Component
{
    public GameObject panel;
    /// <summary>Hidden while paused, shown again on continue.</summary>
    public GameObject soundButton;
    public bool wasAudioOn;

    public void PauseGame()
    {
        DragCancel.All(Runtime); // a drag under way when the game stops goes back, as if let go over nothing
        panel?.SetActive(true);
        GameObject.GetComponent<ImageFade>()?.OnEnable();
        Runtime.Device.UseSystemSleepSetting();
        Time.TimeScale = 0;
        wasAudioOn = Runtime.Audio.Volume != 0;
        Runtime.Audio.Paused = true;
        soundButton?.SetActive(false);
    }

    public void Continue()
    {
        GameObject.GetComponent<ImageFade>()?.Disable();
        panel?.SetActive(false);
        Time.TimeScale = 1;
        if (wasAudioOn) Runtime.Audio.Volume = 1;
        Runtime.Audio.Paused = false;
        soundButton?.SetActive(true);
    }

    public void LoadMenu()
    {
        Runtime.LoadScene(Names.Scenes.Menu);
        Time.TimeScale = 1;
    }

    public void Quit() => Runtime.Quit();
}
