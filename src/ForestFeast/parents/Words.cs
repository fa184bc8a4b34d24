using System.Globalization;
using System.Text;
using Assets.Localization;
using UI.Menu.Language;

namespace ForestFeast.Parents;

/// <summary>The corner's words from the text table in the language the game speaks; a key the table lacks shows the
/// English given with it.</summary>
public static class Words
{
    public static string Get(string key, string english)
    {
        LocalizationText.SetLanguage(Languages.Effective(AudioPicker.LanguagePick).Code);
        var text = LocalizationText.GetText(key);
        return text.EndsWith(LocalizedLabel.MissingMark, StringComparison.Ordinal) ? english : text;
    }

    /// <summary>A text with numbers put in ({0}, {1}, …); a translation whose places do not fit takes the English.</summary>
    public static string Format(string key, string english, params object[] values)
    {
        try { return string.Format(CultureInfo.InvariantCulture, CompositeFormat.Parse(Get(key, english)), values); }
        catch (FormatException) { return string.Format(CultureInfo.InvariantCulture, CompositeFormat.Parse(english), values); }
    }
}
