namespace UI.Score;

/// <summary>The high-score keeper of the second score pair (same behaviour, its own class-level values).</summary>
public class Score : ScoreKeeper<Score>
{
}
