using ForestFeast.Engine;
using UI.Menu.Language;

/// <summary>Restores the stored language (or guesses it from the system on a first start) whenever the menu starts,
/// and shows the language button and the gate's question line of the stored index.</summary>
public class ImageChanger_test : Component
{
    /// <summary>One sprite per stored index, 0 to 11.</summary>
    public Sprite[] btn_sprites;
    public UiImage btn_Image;
    public Sprite[] line_sprites;
    public UiImage quizLine_Image;

    public override void OnStart()
    {
        var prefs = Runtime.Prefs;
        if (prefs.HasKey(Names.Prefs.CurrentLanguage))
        {
            var row = Languages.ByIndex(prefs.GetInt(Names.Prefs.CurrentLanguage));
            if (row != null) AudioPicker.LanguagePick = row.Name;
        }
        else
        {
            var row = Languages.Guess(Runtime.Device.SystemLanguage);
            if (row != null)
            {
                AudioPicker.LanguagePick = row.Name;
                prefs.SetInt(Names.Prefs.CurrentLanguage, row.Index);
            }
        }
        ChangeImage();
    }

    /// <summary>Bound to a flag button with that language's index: stores it, so the choice outlives the reload.</summary>
    public void OnClickLangBtn(int langnumber)
    {
        Runtime.Prefs.SetInt(Names.Prefs.CurrentLanguage, langnumber);
        ChangeImage();
    }

    private void ChangeImage()
    {
        // Nothing stored (a first start on a language without voices): the voices are English, so are the images.
        int i = Runtime.Prefs.GetInt(Names.Prefs.CurrentLanguage, Languages.English.Index);
        Show(btn_Image, btn_sprites, i);
        Show(quizLine_Image, line_sprites, i);
    }

    private static void Show(UiImage image, Sprite[] sprites, int i)
    {
        if (image == null || sprites == null || i < 0 || i >= sprites.Length || sprites[i] == null) return;
        image.Sprite = sprites[i];
    }
}
