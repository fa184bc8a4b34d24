using ForestFeast.Engine.RaylibBackend;
using Xunit;

namespace ForestFeast.Tests.Engine;

/// <summary>The window's release of textures and sounds left unused: what goes at a check, and when it looks.</summary>
public class IdleTrackerTests
{
    // uses: "key@seconds" events in time order; then a check at checkAt with a 30 s limit.
    [Theory]
    [InlineData("a@0 b@0", 30.0, "")]               // exactly at the limit: kept
    [InlineData("a@0 b@0", 30.5, "a b")]            // past it: both go
    [InlineData("a@0 b@0 a@20", 45.0, "b")]         // a use renews the time
    [InlineData("a@0 b@10 c@25", 41.0, "a b")]      // only those past the limit
    [InlineData("", 100.0, "")]
    public void Items_unused_for_longer_than_the_limit_are_handed_out_once(string uses, double checkAt, string expected)
    {
        var t = new IdleTracker<string>(30);
        foreach (var u in uses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = u.Split('@');
            t.Used(p[0], double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        var idle = t.TakeIdle(checkAt).OrderBy(k => k).ToList();
        Assert.Equal(expected, string.Join(" ", idle));
        // Handed-out items are no longer tracked: a later check does not name them again.
        Assert.Empty(t.TakeIdle(checkAt + 60).Intersect(idle).ToList());
    }

    [Fact]
    public void Checks_at_most_once_a_second_and_forgotten_items_are_never_handed_out()
    {
        var t = new IdleTracker<string>(30);
        t.Used("old", 0);
        t.Used("unloaded", 0);
        Assert.Empty(t.TakeIdle(29.9));
        t.Forget("unloaded");
        Assert.Empty(t.TakeIdle(30.5)); // "old" is past the limit, but the last look was under a second ago
        Assert.Equal(new[] { "old" }, t.TakeIdle(31));
        Assert.Equal(0, t.Count);
    }
}
