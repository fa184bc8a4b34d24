using ForestFeast.Engine;

/// <summary>Shows the title picture of the voice language every frame (0 Chinese, 1 English, 2 French, 3 German,
/// 4 Dutch, 5 Russian, 6 Spanish, 7 Turkish); every other or empty name shows the English one.</summary>
public class SetGameName : Component
{
    public GameObject[] IconNames;

    public override void OnUpdate()
    {
        int slot = AudioPicker.LanguagePick switch
        {
            "Chinese" => 0,
            "French" => 2,
            "German" => 3,
            "Dutch" => 4,
            "Russian" => 5,
            "Spanish" => 6,
            "Turkish" => 7,
            _ => 1,
        };
        // Same end state as hiding all eight and showing the chosen one, without switching it off and on each frame.
        if (IconNames == null) return;
        for (int i = 0; i < IconNames.Length && i < 8; i++)
            if (i != slot) IconNames[i]?.SetActive(false);
        if (slot < IconNames.Length) IconNames[slot]?.SetActive(true);
    }

    public void SetFalse()
    {
        if (IconNames == null) return;
        for (int i = 0; i < IconNames.Length && i < 8; i++) IconNames[i]?.SetActive(false);
    }
}
