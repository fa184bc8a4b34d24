using Assets.Localization;
using ForestFeast.Engine;
using UI.Menu.Language;

/// <summary>Shows the text table's entry for <see cref="Key"/> on its object's interface text when the scene starts,
/// in the language the voices use. A key the table lacks shows <see cref="Fallback"/>, never a diagnostic line.</summary>
public class LocalizedLabel : Component
{
    public const string MissingMark = "] No Text defined";

    // Keys of the text table that the interface shows.
    public const string LanguageTitle = "LanguageTitle";
    public const string PauseTitle = "PauseTitle";
    public const string QuizTitle = "QuizTitle";
    public static readonly string[] Keys = { LanguageTitle, PauseTitle, QuizTitle };

    public string Key;
    /// <summary>Shown when the table has no text for the key (English).</summary>
    public string Fallback = "";

    public override void OnStart()
    {
        // After a restart the voices come back from the stored index while the code starts as "EN": follow the voices.
        var code = Languages.Effective(AudioPicker.LanguagePick).Code;
        LocalizationText.SetLanguage(code);
        Refresh();
    }

    public void Refresh()
    {
        var label = GameObject.GetComponent<UiText>();
        if (label == null) return;
        var text = LocalizationText.GetText(Key);
        label.Text = text.EndsWith(MissingMark, StringComparison.Ordinal) ? Fallback : text;
        // Where no font has the letters of the chosen language, the English text shows.
        label.FallbackText = Fallback;
    }
}
