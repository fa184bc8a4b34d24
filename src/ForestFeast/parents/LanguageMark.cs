using ForestFeast.Engine;
using UI.Menu.Language;

namespace ForestFeast.Parents;

/// <summary>On the page of languages, a card stands behind the flag and name of the language the game speaks now.</summary>
public class LanguageMark : Component
{
    public UiRect Card;
    public UiButton[] Flags;
    /// <summary>The language of each flag.</summary>
    public Languages.Row[] Rows;

    public override void OnUpdate()
    {
        if (Card == null || Flags == null || Rows == null) return;
        int i = Array.IndexOf(Rows, LanguageRow.Current(Runtime));
        var flag = i >= 0 && i < Flags.Length ? Flags[i]?.GetComponent<UiRect>() : null;
        Card.GetComponent<UiImage>().Enabled = flag != null;
        if (flag != null) Card.Position = flag.Position;
    }
}
