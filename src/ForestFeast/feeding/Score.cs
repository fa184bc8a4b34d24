/// <summary>The high-score keeper of the score pair used by the picture quiz.</summary>
public class Score : ScoreKeeper<Score>
{
}
