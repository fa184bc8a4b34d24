using ForestFeast.Engine;
using UI.AgeCheck;

namespace UI.Menu.Language;

/// <summary>Opens a pop-up panel over the frozen menu: time and sound stop. On the gate it also tells the quiz.</summary>
public class LanguagePopup : Component
{
    public GameObject panel;
    public GameObject quizObject;
    public bool MoreGameCheck;
    public AudioSource clicked;

    public void Popup()
    {
        clicked?.Play();
        panel?.SetActive(true);
        Time.TimeScale = 0;
        Runtime.Audio.Paused = true;
        if (MoreGameCheck && quizObject?.GetComponent<QuizForAge>() != null) Send(quizObject, Names.Messages.SetButtons);
    }
}
