using ForestFeast.Engine;
using ForestFeast.Menus;
using UI.Menu.Language;

/// <summary>The parental gate's answers. Only the right answer opens a page, and only the page of the mode that
/// opened the gate; any answer closes the gate and reloads the menu.</summary>
public class ClickQuiz : Component
{
    public GameObject QPanel;
    public AudioSource clicked;
    /// <summary>More-games mode.</summary>
    public bool _mG;
    /// <summary>Privacy-policy mode.</summary>
    public bool _pv;

    public void SetMG()
    {
        _mG = true;
        _pv = false;
    }

    public void SetPV()
    {
        _pv = true;
        _mG = false;
    }

    public void RightAnswer()
    {
        var settings = GameSettings.For(Runtime);
        if (_mG)
        {
            Runtime.Device.OpenUrl(settings.MoreGamesUrl);
            QPanel?.SetActive(false);
        }
        if (_pv)
        {
            Runtime.Device.OpenUrl(settings.PrivacyUrl);
            QPanel?.SetActive(false);
        }
        CloseAndReload();
    }

    public void WrongAnswer()
    {
        clicked?.Play();
        QPanel?.SetActive(false);
        CloseAndReload();
    }

    private void CloseAndReload()
    {
        Find(Names.Objects.MoreGamesCheck)?.GetComponent<LanguageCloser>()?.PopupCloser();
        Runtime.LoadScene(Names.Scenes.Menu);
    }
}
