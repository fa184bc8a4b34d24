using ForestFeast.Engine;
using UI.Menu.Language;

namespace ForestFeast.Parents;

/// <summary>The corner's language line: the flag and the name of the language the game now speaks and shows.</summary>
public class LanguageRow : Component
{
    public UiImage Flag;
    public UiText Name;
    /// <summary>Flags in the order of the language numbers.</summary>
    public Sprite[] Flags;

    public static Languages.Row Current(Runtime rt) =>
        Languages.ByIndex(rt.Prefs.GetInt(Names.Prefs.CurrentLanguage, -1)) ?? Languages.Effective(AudioPicker.LanguagePick);

    public void Show()
    {
        var row = Current(Runtime);
        if (Flag != null && Flags != null && (int)row.Number < Flags.Length) Flag.Sprite = Flags[(int)row.Number];
        if (Name != null) Name.Text = LanguageNames.Native(row);
    }
}
