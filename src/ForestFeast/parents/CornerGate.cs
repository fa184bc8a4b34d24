using ForestFeast.Engine;
using UI.AgeCheck;
using UI.Menu.Language;

namespace ForestFeast.Parents;

/// <summary>Asks the parental gate's question for the parents' own ends: to open the corner, or to let the child play
/// on when the play time is up. A fresh question each time, and neither page mode, so a right answer opens no page;
/// the gate then closes and reloads the menu as after any answer. What a right answer asked for is put on the right
/// answer's button for this one showing (the next question clears it).</summary>
public class CornerGate : Component
{
    public GateBoard Board;
    public ClickQuiz Answering;
    public LanguagePopup Popup;

    /// <summary>The parents' button: after a right answer the reloaded menu opens the corner.</summary>
    public void AskForCorner() => Ask(() => ParentsRun.For(Runtime).OpenCorner = true);

    /// <summary>After the goodbye: a right answer lets the child play on.</summary>
    public void AskToPlayOn() => Ask(() => ParentsRun.For(Runtime).PlayOn());

    private void Ask(Action right)
    {
        if (Board == null || Answering == null || Popup == null) return;
        Board.Show();
        Answering._mG = false;
        Answering._pv = false;
        Board.RightButton?.OnClick.Insert(0, right);
        Popup.Popup();
    }
}
