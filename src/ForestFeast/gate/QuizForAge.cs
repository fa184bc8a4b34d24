namespace UI.AgeCheck;

/// <summary>The gate's quiz object. Told "SetButtons" when the gate opens; nothing needs doing then.</summary>
public class QuizForAge : StringManager
{
    public void SetButtons() { }
}
