/// <summary>The score display of the score pair used by the picture quiz.</summary>
public class DisplayScore : ScoreDisplay<Score>
{
    protected override void Compare() => GameEnded();

    private void GameEnded() => ReportBest();
}
