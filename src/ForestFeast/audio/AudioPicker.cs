using ForestFeast.Engine;

/// <summary>Carries the chosen language's name for the whole run; empty or unknown names count as English.</summary>
public class AudioPicker : Component
{
    public static string LanguagePick;
}
