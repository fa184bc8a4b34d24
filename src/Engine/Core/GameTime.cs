namespace ForestFeast.Engine;

/// <summary>Frame clock: game time follows the time scale, real time does not. Each frame lasts at most 0.1 s.</summary>
public sealed class GameTime
{
    public const double MaxFrameTime = 0.1;
    /// <summary>The longest stretch of game time a run or a script may ask for: about eleven and a half days.</summary>
    public const double MaxRunSeconds = 1_000_000;
    public const float FixedStep = 0.02f;

    private float _timeScale = 1f;
    private readonly Runtime _rt;
    internal GameTime(Runtime rt) { _rt = rt; }

    public long Frame { get; internal set; }
    /// <summary>Game seconds since the program started; not reset by scene loads.</summary>
    public float Now => (float)GameTimeExact;
    public double GameTimeExact { get; internal set; }
    public double RealTime { get; internal set; }
    /// <summary>This frame's game time step (0 while the time scale is 0).</summary>
    public float DeltaTime { get; internal set; }
    public float RealDeltaTime { get; internal set; }
    public float FixedDeltaTime => FixedStep;
    internal double Accumulator;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) value = 0;
            if (_timeScale == value) return;
            _timeScale = value;
            _rt.Trace.Write("timescale", null, ("value", value));
        }
    }
}
