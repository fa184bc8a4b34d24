using ForestFeast.Engine;

/// <summary>Switches the food choices' colliders off while the game is paused, and on again.</summary>
public class Pause_Panel : Component
{
    public BoxCollider2D[] Food_Col;

    public void DeActivFood_col() => Switch(false);

    public void ActivFood_col() => Switch(true);

    private void Switch(bool on)
    {
        if (Food_Col == null) return;
        foreach (var c in Food_Col)
            if (c != null) c.Enabled = on;
    }
}
