using ForestFeast.Engine;

/// <summary>Buttons that end the scene behind the fader: to the game, or a fade towards the menu.</summary>
public class BackToMenu : Component
{
    public ParticleSystem Glitter;

    public void ToGame()
    {
        Glitter?.Play();
        Broadcast(Names.Objects.MainCamera, Names.Messages.EndScene);
    }

    public void ToMenu()
    {
        Glitter?.Play();
        Broadcast(Names.Objects.MainCamera, Names.Messages.FadeToMenu);
    }
}
