using System.Globalization;
using ForestFeast.Engine;

/// <summary>Counts the points of this visit ("AddScore"), shows them with the high score read at scene start, and
/// reports a new best score to the keeper.</summary>
public class DisplayScore : Component
{
    public int Highscore;
    public int CurrentScore;
    public UiText _score;
    public UiText _highScore;

    public override void OnStart()
    {
        Highscore = Score.CurrentHighScore;
        CurrentScore = 0;
    }

    public override void OnUpdate()
    {
        Highscore = Score.CurrentHighScore;
        if (_score != null) _score.Text = "Score: " + CurrentScore.ToString(CultureInfo.InvariantCulture);
        if (_highScore != null) _highScore.Text = "HighScore: " + Highscore.ToString(CultureInfo.InvariantCulture);
        GameEnded();
    }

    public void AddScore() => CurrentScore++;

    private void GameEnded()
    {
        if (CurrentScore > Highscore) Score.GetScore = CurrentScore;
    }
}
