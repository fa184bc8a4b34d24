using ForestFeast.Engine;

/// <summary>The three fonts by font group (CJK, Cyrillic, the others); kept for texts that choose a font.</summary>
public class SetFont : Component
{
    public string chinees;
    public string russian;
    public string other;
}
