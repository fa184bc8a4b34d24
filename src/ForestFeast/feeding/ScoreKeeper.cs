using ForestFeast.Engine;

/// <summary>Keeps the best score in the preference store under "highscore": reads it when the scene starts and writes the
/// larger of it and the run's new best score, only when that changes the stored value. Each keeper class (one per
/// score pair) has its own class-level values, through its own closed type.</summary>
public abstract class ScoreKeeper<TSelf> : Component where TSelf : ScoreKeeper<TSelf>
{
    /// <summary>The high score read at scene start.</summary>
    public static int CurrentHighScore;
    /// <summary>The run's new best score; 0 until the first one.</summary>
    public static int GetScore;

    public int oldHighScore;
    public int newHighScore;
    /// <summary>Developer switch: erases the stored high score every frame.</summary>
    public bool ClickDelete;

    public override void OnStart()
    {
        int stored = Runtime.Prefs.GetInt(Names.Prefs.HighScore, 0);
        oldHighScore = stored;
        CurrentHighScore = stored;
    }

    public override void OnUpdate()
    {
        newHighScore = GetScore;
        if (GetScore > oldHighScore) Store(GetScore);
        else if (newHighScore < oldHighScore) Store(oldHighScore);
        DeleteForDev();
    }

    public void DeleteForDev()
    {
        if (ClickDelete) Runtime.Prefs.DeleteKey(Names.Prefs.HighScore);
    }

    private void Store(int value)
    {
        var prefs = Runtime.Prefs;
        if (prefs.HasKey(Names.Prefs.HighScore) && prefs.GetInt(Names.Prefs.HighScore) == value) return;
        prefs.SetInt(Names.Prefs.HighScore, value);
        prefs.Flush();
    }
}

/// <summary>Counts the points of this visit ("AddScore"), shows them with the high score read at scene start, and
/// reports a new best score to its pair's keeper.</summary>
public abstract class ScoreDisplay<TKeeper> : Component where TKeeper : ScoreKeeper<TKeeper>
{
    public int Highscore;
    public int CurrentScore;
    public UiText _score;
    public UiText _highScore;

    public override void OnStart()
    {
        Highscore = ScoreKeeper<TKeeper>.CurrentHighScore;
        CurrentScore = 0;
    }

    public override void OnUpdate()
    {
        Highscore = ScoreKeeper<TKeeper>.CurrentHighScore;
        if (_score != null) _score.Text = "Score: " + CurrentScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_highScore != null) _highScore.Text = "HighScore: " + Highscore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Compare();
    }

    public void AddScore() => CurrentScore++;

    /// <summary>The per-frame comparison, under the name each pair gives it.</summary>
    protected abstract void Compare();

    protected void ReportBest()
    {
        if (CurrentScore > Highscore) ScoreKeeper<TKeeper>.GetScore = CurrentScore;
    }
}
