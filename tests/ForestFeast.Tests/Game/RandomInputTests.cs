/*
 * Feeds the running game random pointer events from five fingers for 1800 seconds of play, then
 * checks that the recent log lines hold no exception. After that it lifts the fingers and hands
 * the input to an Autoplayer, which must bring the feeding cycle to its end. The input enters
 * through the BeforeFrame hook, and the seed makes a failing run repeatable.
 */
using ForestFeast.Engine;
using Xunit;

namespace ForestFeast.Tests.Game;

/// <summary>Random pointer and touch input (several fingers, releases anywhere) must never break the game.</summary>
public class RandomInputTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Half_an_hour_of_random_touches_raises_nothing_and_the_cycle_can_still_finish(int seed)
    {
        using var run = new GameRun(Names.Scenes.Prototype, seed, autoplay: null);
        var rnd = new Random(seed);
        var down = new bool[5];
        run.BeforeFrame = rt =>
        {
            // Only about one frame in four sends an event.
            if (rnd.NextDouble() > 0.25) return;
            int finger = rnd.Next(0, 5);
            float x = rnd.Next(-50, 1330), y = rnd.Next(-50, 770);
            // A raised finger can only go down; a lowered one lifts in about 30% of its events and
            // moves otherwise.
            var type = down[finger] ? (rnd.NextDouble() < 0.3 ? InputEventType.Up : InputEventType.Move) : InputEventType.Down;
            if (rnd.NextDouble() < 0.05) type = (InputEventType)rnd.Next(0, 3); // out-of-order events too
            // Follows what was really sent: a Down sets the flag, an Up clears it, and a Move
            // keeps it as it was, so a stray Move does not lower a raised finger.
            down[finger] = type == InputEventType.Down || (down[finger] && type == InputEventType.Move);
            rt.Input.Enqueue(new InputEvent(type, x, y, finger));
        };
        run.RunTo(1800);
        Assert.DoesNotContain(run.Rt.Log.Recent, l => l.Contains("Exception"));

        // Release every finger, then let a child who feeds the right food play on.
        for (int f = 0; f < 5; f++) run.Rt.Input.Enqueue(new InputEvent(InputEventType.Up, 0, 0, f));
        run.BeforeFrame = null;
        var child = new ForestFeast.App.Autoplayer("right");
        run.BeforeFrame = child.Tick;
        // Meals from the random phase are counted first, so the wait below needs at least one Eat
        // made after it.
        int eats = run.Events.Count(e => e.Kind == "broadcast" && e.Name == "Eat");
        Assert.True(run.RunUntil(() => run.Events.Any(e => e.Kind == "broadcast" && e.Name == "LetsGetGoing")
                                   && run.Events.Count(e => e.Kind == "broadcast" && e.Name == "Eat") > eats, 1800 + 240),
            "the cycle did not finish after the random input");
    }
}
