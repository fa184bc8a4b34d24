using ForestFeast.Engine;
using UI.Menu.Language;

namespace UI.Menu;

/// <summary>The privacy button: opens the parental gate in privacy mode.</summary>
public class PrivacyScript : Component
{
    public GameObject _privacyobj;

    public void SetPrivacy()
    {
        _privacyobj = Find(Names.Objects.MoreGamesCheck);
        if (_privacyobj == null) return;
        _privacyobj.GetComponent<ClickQuiz>()?.SetPV();
        _privacyobj.GetComponent<LanguagePopup>()?.Popup();
    }
}
