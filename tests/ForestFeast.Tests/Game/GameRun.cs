/*
 * Owns a TestWorld at 1280x720 with the game's scenes registered and one of them loaded. RunTo and
 * RunUntil both advance through Step, which calls the hook, then the scripted player, then the
 * engine by one fixed frame, so input queued in the hook is there before that frame runs.
 */
using ForestFeast.App;
using ForestFeast.Engine;
using ForestFeast.Scenes;

namespace ForestFeast.Tests.Game;

/// <summary>A whole scene run headless in this process, optionally with the scripted child, frame by frame.</summary>
public sealed class GameRun : IDisposable
{
    public TestWorld World { get; }
    public Runtime Rt => World.Rt;
    private readonly Autoplayer _player;
    public Action<Runtime> BeforeFrame;

    /// <summary>
    /// A null autoplay leaves the player out; an empty string still creates one.
    /// </summary>
    public GameRun(string scene, int seed, string autoplay = "", string prefsFolder = null)
    {
        World = new TestWorld(seed, prefsFolder);
        Rt.ScreenWidth = 1280;
        Rt.ScreenHeight = 720;
        SceneCatalog.Register(Rt);
        if (autoplay != null) _player = new Autoplayer(autoplay);
        Rt.LoadSceneNow(scene);
    }

    public void Step()
    {
        BeforeFrame?.Invoke(Rt);
        _player?.Tick(Rt);
        Rt.Step(TestWorld.Frame);
    }

    /// <summary>
    /// The small margin keeps rounding in the summed time from costing an extra frame, and the
    /// guard ends the loop if game time stops advancing.
    /// </summary>
    public void RunTo(double gameSeconds)
    {
        long guard = 0;
        while (Rt.Time.GameTimeExact < gameSeconds - 1e-9 && guard++ < 10_000_000) Step();
    }

    /// <summary>
    /// The limit is a point in game time, not a duration. The condition is asked before each step,
    /// and once more at the end because the last step may have met it.
    /// </summary>
    public bool RunUntil(Func<bool> done, double maxGameSeconds)
    {
        while (Rt.Time.GameTimeExact < maxGameSeconds)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    public IReadOnlyList<TraceEvent> Events => Rt.Trace.Events;

    public void Dispose() => World.Dispose();
}
