namespace ForestFeast.Engine.RaylibBackend;

/// <summary>Remembers when each loaded item was last used and hands out those left unused for longer than a limit, so
/// the backend can free them (textures and decoded sounds are quick to load again, and otherwise pile up over a long
/// session as new animals, zoom levels and voice lines come and go). Looks at most once a second.</summary>
public sealed class IdleTracker<TKey>
{
    private readonly Dictionary<TKey, double> _lastUse = new();
    private readonly List<TKey> _idle = new();
    private readonly double _limit;
    private double _nextCheck = double.NegativeInfinity;

    public IdleTracker(double idleSeconds) { _limit = idleSeconds; }

    public int Count => _lastUse.Count;

    public void Used(TKey key, double now) => _lastUse[key] = now;

    public void Forget(TKey key) => _lastUse.Remove(key);

    /// <summary>The items unused for longer than the limit at <paramref name="now"/>, no longer tracked; empty between
    /// checks. The list is reused by the next call.</summary>
    public IReadOnlyList<TKey> TakeIdle(double now)
    {
        _idle.Clear();
        if (now < _nextCheck) return _idle;
        _nextCheck = now + 1;
        foreach (var (key, t) in _lastUse)
            if (now - t > _limit) _idle.Add(key);
        foreach (var key in _idle) _lastUse.Remove(key);
        return _idle;
    }
}
