using System.Runtime.CompilerServices;
using ForestFeast.Engine;
using ForestFeast.Menus;

namespace ForestFeast.Parents;

/// <summary>What the parents' additions remember for one run of the game (nothing of it is saved): whether the next
/// menu opens the corner, from when play time is counted, and whether the guide has said goodbye.</summary>
public sealed class ParentsRun
{
    private static readonly ConditionalWeakTable<Runtime, ParentsRun> Runs = new();

    private readonly Runtime _rt;

    private ParentsRun(Runtime rt) { _rt = rt; }

    public static ParentsRun For(Runtime rt) => Runs.GetValue(rt, r => new ParentsRun(r));

    /// <summary>Set by a right answer to the question the parents' button asked; the menu loaded next takes it (and
    /// opens the corner), so it lives for that one reload.</summary>
    public bool OpenCorner;

    /// <summary>The game time from which play time counts: the start of the run, or the last "play on" at the gate.</summary>
    public double PlayFrom;

    /// <summary>The guide said goodbye: the menu asks for the gate before the child plays on.</summary>
    public bool TimeUp;

    /// <summary>Game seconds played since <see cref="PlayFrom"/> (pauses and open panels stand still).</summary>
    public double Played => _rt.Time.GameTimeExact - PlayFrom;

    /// <summary>The reminder is set and its time has come, and the goodbye has not been said yet.</summary>
    public bool GoodbyeDue
    {
        get
        {
            int minutes = GameSettings.For(_rt).PlayTimeMinutes;
            return minutes > 0 && !TimeUp && Played >= minutes * 60.0;
        }
    }

    /// <summary>A grown-up let the child play on: play time counts afresh from now.</summary>
    public void PlayOn()
    {
        TimeUp = false;
        PlayFrom = _rt.Time.GameTimeExact;
    }
}
