using ForestFeast.Engine;

/// <summary>Draws the gate's arithmetic question: entry 0 of <see cref="Answers"/> is the right answer, entries 1 and
/// 2 two wrong ones (which may equal each other, never the right one).</summary>
public class StringManager : Component
{
    /// <summary>Bounds as given to the shared integer draw (a to b − 1, or b + 1 to a when a &gt; b).</summary>
    public readonly record struct Row(string Question, int Right, int First1, int Second1, int First2, int Second2);

    public static readonly Row[] Questions =
    {
        new("7 + 12 =", 19, 10, 25, 10, 25),
        new("4 + 8 =", 12, 5, 16, 4, 18),
        new("6 + 11 =", 17, 11, 24, 14, 26),
        new("15 - 7 =", 8, 3, 14, 5, 12),
        new("21 - 6 =", 15, 10, 26, 13, 21),
        new("3 - 16 =", -13, -3, -20, -7, -15),
    };

    /// <summary>A wrong answer equal to the right one is drawn again from 0 to 24.</summary>
    public const int RedrawFrom = 0, RedrawToExclusive = 25;

    public string Question;
    public int[] Answers = new int[3];
    public int PickOne;

    public void LineUp()
    {
        if (Answers == null || Answers.Length < 3) Answers = new int[3];
        PickOne = Random.Range(0, Questions.Length);
        var row = Questions[PickOne];
        Question = row.Question;
        Answers[0] = row.Right;
        Answers[1] = Random.Range(row.First1, row.Second1);
        Answers[2] = Random.Range(row.First2, row.Second2);
        while (Answers[1] == Answers[0]) Answers[1] = Random.Range(RedrawFrom, RedrawToExclusive);
        while (Answers[2] == Answers[0]) Answers[2] = Random.Range(RedrawFrom, RedrawToExclusive);
    }
}
