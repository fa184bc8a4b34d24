using ForestFeast.Engine;

namespace UI.Menu.Language;

/// <summary>Closes a pop-up panel and lets time and sound run again. Each menu start turns the sound fully on.</summary>
public class LanguageCloser : Component
{
    public GameObject panel;
    public AudioSource clicked;

    public override void OnStart()
    {
        Runtime.Audio.Volume = 1;
        Runtime.Audio.Paused = false;
    }

    public void PopupCloser()
    {
        clicked?.Play();
        panel?.SetActive(false);
        Time.TimeScale = 1;
        Runtime.Audio.Paused = false;
    }
}
