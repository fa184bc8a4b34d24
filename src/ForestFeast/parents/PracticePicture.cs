using System.Globalization;
using System.Numerics;
using ForestFeast.Engine;

namespace ForestFeast.Parents;

/// <summary>The picture of the week: for each of the twelve animals a bar of the times it was fed in the last seven
/// days (green at the first try, amber after one wrong food, coral when it was hard) with the counts written under
/// it; and for each of the seven days a column of how many animals were fed.</summary>
public class PracticePicture : Component
{
    /// <summary>One animal's card: its bar's three parts, pinned at the left, and its line of counts.</summary>
    public sealed class Card
    {
        public string Animal;
        /// <summary>Where the bar begins, in reference canvas pixels.</summary>
        public float BarLeft;
        public UiRect FirstTry, OneWrong, Hard;
        /// <summary>How many times it was fed, and under that how many at the first try and how many hard.</summary>
        public UiText Fed, Counts;
    }

    public Card[] Cards;
    public float BarWidth;
    /// <summary>The seven days, oldest first: a column pinned at its foot, the count over it, the day under it.</summary>
    public UiRect[] DayColumns;
    public UiText[] DayCounts, DayNames;
    /// <summary>The tallest column, and the canvas height of the columns' feet (a count stands just over its column).</summary>
    public float ColumnHeight, ColumnFoot;
    public UiText Empty;

    /// <summary>The bars' full width stands for at least this many feedings.</summary>
    public const int LeastScale = 5;

    public void Show()
    {
        var log = PracticeLog.For(Runtime);
        var today = log.Today;
        var weeks = (Cards ?? Array.Empty<Card>()).Select(c => (Card: c, Week: log.Week(c.Animal, today))).ToList();
        int scale = Math.Max(LeastScale, weeks.Select(w => w.Week.Fed).DefaultIfEmpty(0).Max());
        foreach (var (card, week) in weeks)
        {
            int oneWrong = Math.Max(0, week.Fed - week.FirstTry - week.Hard);
            float x = 0;
            x = Segment(card, card.FirstTry, week.FirstTry, scale, x);
            x = Segment(card, card.OneWrong, oneWrong, scale, x);
            Segment(card, card.Hard, week.Hard, scale, x);
            if (card.Fed != null) card.Fed.Text = week.Fed == 0 ? Words.Get("ParentsNotYet", "not fed yet") : Words.Format("ParentsFed", "{0} fed", week.Fed);
            if (card.Counts != null)
                card.Counts.Text = week.Fed == 0 ? "" : Words.Format("ParentsCounts", "{0} first try · {1} hard", week.FirstTry, week.Hard);
        }

        var days = Enumerable.Range(0, 7).Select(i => today.AddDays(i - 6)).ToArray();
        int most = Math.Max(LeastScale, days.Max(log.FedOn));
        var names = Words.Get("ParentsWeekdays", "Mon Tue Wed Thu Fri Sat Sun").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < days.Length; i++)
        {
            int fed = log.FedOn(days[i]);
            float height = Math.Max(fed > 0 ? 6 : 2, ColumnHeight * fed / most);
            if (DayColumns != null && i < DayColumns.Length && DayColumns[i] != null)
                DayColumns[i].Size = new Vector2(DayColumns[i].Size.X, height);
            if (DayCounts != null && i < DayCounts.Length && DayCounts[i] != null)
            {
                DayCounts[i].Text = fed.ToString(CultureInfo.InvariantCulture);
                var rect = DayCounts[i].GetComponent<UiRect>();
                rect.Position = new Vector2(rect.Position.X, (ColumnFoot - height - 22) / RenderContext.CanvasHeight);
            }
            int weekday = ((int)days[i].DayOfWeek + 6) % 7;
            if (DayNames != null && i < DayNames.Length && DayNames[i] != null)
                DayNames[i].Text = (weekday < names.Length ? names[weekday] : "") + " " + days[i].Day.ToString(CultureInfo.InvariantCulture);
        }
        if (Empty != null) Empty.GameObject.SetActive(weeks.All(w => w.Week.Fed == 0));
    }

    /// <summary>Lays one part of a card's bar from <paramref name="x"/> (a share of the bar); returns where the next begins.</summary>
    private float Segment(Card card, UiRect part, int count, int scale, float x)
    {
        if (part == null) return x;
        float share = (float)count / scale;
        part.Size = new Vector2(BarWidth * share, part.Size.Y);
        part.Position = new Vector2((card.BarLeft + x * BarWidth) / RenderContext.CanvasWidth, part.Position.Y);
        var image = part.GetComponent<UiImage>();
        if (image != null) image.Enabled = count > 0;
        return x + share;
    }
}
