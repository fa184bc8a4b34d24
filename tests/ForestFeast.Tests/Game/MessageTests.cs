using System.Reflection;
using ForestFeast.App;
using ForestFeast.Engine;
using ForestFeast.Menus;
using Xunit;

namespace ForestFeast.Tests.Game;

/// <summary>Every message the game names has a receiver, and the game sends no message it does not name.</summary>
public class MessageTests
{
    /// <summary>Messages that are sent with no component to receive them, each with the reason that is right.
    /// Empty today: every message has a receiver.</summary>
    private static readonly Dictionary<string, string> NoReceiver = new(StringComparer.Ordinal);

    private static string[] Declared() =>
        typeof(global::Names.Messages).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue())
            .ToArray();

    [Fact]
    public void Every_declared_message_has_a_receiver_or_a_reason_for_none()
    {
        var components = new[] { typeof(global::Names).Assembly, typeof(Component).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
            .ToArray();
        var unhandled = Declared().Where(m => !components.Any(t => Dispatch.HasHandler(t, m)));
        Assert.Equal(NoReceiver.Keys.Order(StringComparer.Ordinal), unhandled.Order(StringComparer.Ordinal));
        Assert.All(NoReceiver.Values, reason => Assert.False(string.IsNullOrWhiteSpace(reason)));
    }

    // The menu with the scripted child, who taps the guide and so goes on into the game; the game with the child.
    [Theory]
    [InlineData("Menu", 60)]
    [InlineData("Prototype", 600)]
    public void Every_message_sent_in_a_seeded_run_is_declared(string scene, double seconds)
    {
        var previousHook = Autoplayer.MenuHook;
        Autoplayer.MenuHook = MenuAutoplay.Tick;
        try
        {
            using var run = new GameRun(scene, seed: 1);
            run.RunTo(seconds);
            var sent = run.Events.Where(e => e.Kind is "broadcast" or "send").Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
            Assert.NotEmpty(sent);
            Assert.Empty(sent.Except(Declared(), StringComparer.Ordinal).Order(StringComparer.Ordinal));
        }
        finally
        {
            Autoplayer.MenuHook = previousHook;
        }
    }
}
