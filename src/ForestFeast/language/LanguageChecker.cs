using Assets.Localization;
using ForestFeast.Engine;

namespace UI.Menu.Language;

/// <summary>The language panel's flags: a choice sets the voice language, the text code, the shown flag and the
/// font group, closes the panel, resumes time and sound, and reloads the menu.</summary>
public class LanguageChecker : Component
{
    public enum State { Dutch = 0, English = 1, German = 2, Russian = 3, French = 4, Spanish = 5, Turkish = 6, Italian = 7, Japanese = 8, Chinese = 9, Swedish = 10, Portugese = 11 }

    /// <summary>The language chosen since the application started; empty until then.</summary>
    public static string SetLanguage = "";

    public GameObject panel;
    /// <summary>Twelve flags in enumeration order.</summary>
    public Sprite[] FlagHolder;
    public GameObject FlagCurrent;
    public AudioSource clicked;

    public override void OnCreate()
    {
        var row = Languages.ByName(SetLanguage);
        if (row != null) ShowFlag(row.Number);
    }

    public void Dutch() => Choose(State.Dutch);
    public void English() => Choose(State.English);
    public void German() => Choose(State.German);
    public void Russian() => Choose(State.Russian);
    public void French() => Choose(State.French);
    public void Spanish() => Choose(State.Spanish);
    public void Turkish() => Choose(State.Turkish);
    public void Italian() => Choose(State.Italian);
    public void Japanese() => Choose(State.Japanese);
    public void Chinese() => Choose(State.Chinese);
    public void Swedish() => Choose(State.Swedish);
    public void Portugese() => Choose(State.Portugese);

    private void Choose(State number)
    {
        var row = Languages.ByNumber(number);
        clicked?.Play();
        AudioPicker.LanguagePick = row.Name;
        LocalizationText.SetLanguage(row.Code);
        ShowFlag(number);
        panel?.SetActive(false);
        Time.TimeScale = 1;
        Runtime.Audio.Paused = false;
        SetLanguage = row.Name;
        var fonts = Find(Names.Objects.FontCheck)?.GetComponent<FontCheck>();
        if (fonts != null) fonts.language = row.FontGroup;
        Runtime.LoadScene(Names.Scenes.Menu);
    }

    private void ShowFlag(State number)
    {
        var image = FlagCurrent?.GetComponent<UiImage>();
        int i = (int)number;
        if (image == null || FlagHolder == null || i >= FlagHolder.Length || FlagHolder[i] == null) return;
        image.Sprite = FlagHolder[i];
    }
}
