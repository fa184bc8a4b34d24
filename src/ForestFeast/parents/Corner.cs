using ForestFeast.Engine;
using UI.Menu.Language;

namespace ForestFeast.Parents;

/// <summary>The parents' corner over the menu: the settings page, the page of what the child practised, the page of
/// languages and the question before clearing. It is built the first time it opens. The menu runs on behind it (the
/// music plays, so a volume can be heard as it is set); nothing behind it can be pressed.</summary>
public class Corner : Component
{
    public GameObject SettingsPage, PracticePage, LanguagePage, ClearQuestion;
    public UiImage SettingsTab, PracticeTab;
    public Sprite TabOn, TabOff;
    public PracticePicture Practice;
    public AudioSource Click;

    public bool IsOpen => GameObject.ActiveSelf;

    public void Open()
    {
        GameObject.SetActive(true);
        Page(SettingsPage, click: false);
    }

    public void Close()
    {
        Click?.Play();
        GameObject.SetActive(false);
    }

    public void ShowSettings() => Page(SettingsPage);

    public void ShowPractice() => Page(PracticePage);

    public void ShowLanguages() => Layer(LanguagePage, true);

    public void CloseLanguages() => Layer(LanguagePage, false);

    public void AskClear() => Layer(ClearQuestion, true);

    public void KeepPractice() => Layer(ClearQuestion, false);

    public void ClearPractice()
    {
        Click?.Play();
        PracticeLog.For(Runtime).Clear();
        ClearQuestion?.SetActive(false);
        Practice?.Show();
    }

    /// <summary>As a flag of the language panel does (the choice stored, the voices, texts and fonts set, the menu
    /// reloaded); the reloaded menu opens the corner again.</summary>
    public void ChooseLanguage(Languages.Row row)
    {
        ParentsRun.For(Runtime).OpenCorner = true;
        Runtime.FindComponent<ImageChanger_test>()?.OnClickLangBtn(row.Index);
        var checker = Runtime.FindComponent<LanguageChecker>();
        if (checker != null) Send(checker.GameObject, row.Number.ToString());
        else Runtime.LoadScene(Names.Scenes.Menu);
    }

    /// <summary>Every control shows its setting as it now is.</summary>
    public void Refresh()
    {
        foreach (var o in GameObject.SelfAndDescendants())
            foreach (var c in o.GetComponents<SettingControl>()) c.Show();
        foreach (var o in GameObject.SelfAndDescendants()) o.GetComponent<LanguageRow>()?.Show();
    }

    private void Layer(GameObject layer, bool open)
    {
        Click?.Play();
        layer?.SetActive(open);
    }

    private void Page(GameObject page, bool click = true)
    {
        if (click) Click?.Play();
        SettingsPage?.SetActive(page == SettingsPage);
        PracticePage?.SetActive(page == PracticePage);
        LanguagePage?.SetActive(false);
        ClearQuestion?.SetActive(false);
        if (SettingsTab != null) SettingsTab.Sprite = page == SettingsPage ? TabOn : TabOff;
        if (PracticeTab != null) PracticeTab.Sprite = page == PracticePage ? TabOn : TabOff;
        if (page == SettingsPage) Refresh();
        if (page == PracticePage) Practice?.Show();
    }
}
