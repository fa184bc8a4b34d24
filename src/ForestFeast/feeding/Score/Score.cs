using ForestFeast.Engine;

namespace UI.Score;

/// <summary>Keeps the best score in the preference store under "highscore": reads it when the scene starts and
/// writes the larger of it and the run's new best score, only when that changes the stored value.</summary>
public class Score : Component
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
