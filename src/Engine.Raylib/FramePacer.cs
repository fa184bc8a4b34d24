using System.Diagnostics;
using Raylib_cs;

namespace ForestFeast.Engine.RaylibBackend;

/// <summary>
/// Frame pacing and the calm mode. Pacing is done here rather than by raylib so that a frame can be left undrawn
/// and still take its time. Left without input for <see cref="CalmAfter"/> seconds the window is calm: nobody is
/// waiting on the next frame, so a frame that looks like the last one need not be drawn.
/// </summary>
internal sealed class FramePacer
{
    private const double FramePeriod = 1.0 / 60;
    private readonly bool _capped;
    private long _frameEnd, _lastFrameStart, _lastInput;

    public FramePacer(bool capped) => _capped = capped;

    /// <summary>Every frame reports exactly one frame period, whatever the real time between them.</summary>
    public bool FixedStep { get; set; }

    /// <summary>Starts a frame: the real seconds since the previous one started.</summary>
    public double BeginFrame(out long start)
    {
        start = Stopwatch.GetTimestamp();
        double dt = _lastFrameStart == 0 || FixedStep ? FramePeriod : Stopwatch.GetElapsedTime(_lastFrameStart, start).TotalSeconds;
        _lastFrameStart = start;
        if (_lastInput == 0) _lastInput = start;
        return dt;
    }

    /// <summary>Input arrived in the frame that started at <paramref name="start"/>: the window is not calm.</summary>
    public void InputAt(long start) => _lastInput = start;

    /// <summary>Capped and left alone for a while: nobody is waiting on the next frame.</summary>
    public bool IsCalm() => _capped && Stopwatch.GetElapsedTime(_lastInput).TotalSeconds >= RaylibWindow.CalmAfter;

    /// <summary>Waits out the rest of the frame period (when capped), then reads the input of the next frame.</summary>
    public void EndFrame()
    {
        if (_capped)
        {
            // Sleep whole milliseconds, then let raylib finish the last one (it spins the final 5 % of what it waits,
            // which over a whole frame would cost a few percent of a core).
            double left = FramePeriod - Stopwatch.GetElapsedTime(_frameEnd).TotalSeconds;
            if (left > 0.002) Thread.Sleep((int)((left - 0.001) * 1000));
            left = FramePeriod - Stopwatch.GetElapsedTime(_frameEnd).TotalSeconds;
            if (left > 0) Raylib.WaitTime(left);
        }
        _frameEnd = Stopwatch.GetTimestamp();
        Raylib.PollInputEvents();
    }
}
