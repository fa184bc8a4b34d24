using System.Collections;
using ForestFeast.Engine;

/// <summary>The three choice buttons: each makes its own picture glide and locks itself; the right one also scores.
/// Every click ends the food choice a little later.</summary>
public class Clicked : Component
{
    public const float EndDelay = 2.5f;

    /// <summary>The right choice button.</summary>
    public UiButton ButtonOne;
    public UiButton ButtonTwo;
    public UiButton ButtonThree;

    public void RightClicked()
    {
        Broadcast(Names.Objects.ScoreHolder, Names.Messages.AddScore);
        Choose(Names.Objects.Food1, ButtonOne);
    }

    public void WrongClicked2() => Choose(Names.Objects.Food2, ButtonTwo);

    public void WrongClicked3() => Choose(Names.Objects.Food3, ButtonThree);

    private void Choose(string image, UiButton button)
    {
        Broadcast(image, Names.Messages.PAnimate);
        if (button != null) button.Interactable = false;
        StartSequence(Wait);
    }

    private IEnumerator Wait()
    {
        yield return ForestFeast.Engine.Wait.Seconds(EndDelay);
        Broadcast(Names.Objects.Controller, Names.Messages.ButtonDeActivate);
    }
}
