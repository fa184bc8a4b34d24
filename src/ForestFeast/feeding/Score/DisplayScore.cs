namespace UI.Score;

/// <summary>The score display of the second score pair.</summary>
public class DisplayScore : ScoreDisplay<Score>
{
    protected override void Compare() => KeepScoreUpdated();

    private void KeepScoreUpdated() => ReportBest();
}
