using ForestFeast.Engine;
using ForestFeast.Tests.Game;
using Xunit;
using Xunit.Abstractions;

namespace ForestFeast.Tests.Hardening;

/// <summary>The scripted child plays the game scene for a long time: every cycle completes, nothing throws, the
/// scene does not grow. Ten minutes for two seeds here; bench/soak.sh runs two hours for five.</summary>
public class SoakTests
{
    private readonly ITestOutputHelper _out;
    public SoakTests(ITestOutputHelper output) { _out = output; }

    public static IEnumerable<object[]> Seeds => LongRuns.Seeds("SOAK", 21, 22);

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_long_autoplay_completes_every_cycle_without_faults_and_stays_bounded(int seed)
    {
        double seconds = LongRuns.Seconds("SOAK", 600);
        using var run = new GameRun(Names.Scenes.Prototype, seed);
        var faults = new List<string>();
        run.Rt.Log.Line += l => { if (LongRuns.IsFault(l) && faults.Count < 5) faults.Add(l); };
        var watch = new CycleWatch(run.Rt);
        run.RunTo(seconds);
        _out.WriteLine($"seed {seed}: {seconds:F0} s, {watch.Completed} cycles, {watch.Fed.Count} animals fed, " +
                       $"objects {watch.ObjectsAtOneMinute} at one minute and at most {watch.MaxObjects}, at most {watch.MaxSequences} sequences");

        Assert.True(faults.Count == 0, string.Join("\n", faults));
        watch.AssertClean();
        // A cycle takes 45 to 55 seconds of game time; the first starts after a short walk.
        Assert.True(watch.Completed >= (int)(seconds / 60), $"only {watch.Completed} cycles in {seconds} s");
        Assert.True(seconds - watch.LastCompletedAt < 120, $"no cycle completed after t={watch.LastCompletedAt:F0}");
        Assert.NotNull(watch.ObjectsAtOneMinute);
        Assert.True(watch.MaxObjects <= watch.ObjectsAtOneMinute + 40,
            $"objects grew from {watch.ObjectsAtOneMinute} at one minute to {watch.MaxObjects}");
        Assert.True(watch.MaxSequences < 200, $"{watch.MaxSequences} sequences running at once");
    }
}
