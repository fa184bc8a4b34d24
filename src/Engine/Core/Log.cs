namespace ForestFeast.Engine;

/// <summary>The engine's log: one line of text per message, on standard error, also kept in memory for tests.
/// Safe from any thread (assets are also read in the background while the window opens).</summary>
public sealed class Log
{
    private readonly Queue<string> _recent = new();
    private readonly HashSet<string> _once = new();
    public bool Quiet { get; set; }
    public event Action<string> Line;

    public IReadOnlyCollection<string> Recent { get { lock (_once) return _recent.ToArray(); } }

    public void Info(string message)
    {
        lock (_once)
        {
            _recent.Enqueue(message);
            while (_recent.Count > 2000) _recent.Dequeue();
            Line?.Invoke(message);
            if (!Quiet) Console.Error.WriteLine(message);
        }
    }

    public void Error(string message) => Info(message);

    /// <summary>Writes a line only the first time this key is seen.</summary>
    public void Once(string key, string message)
    {
        bool first;
        lock (_once) first = _once.Add(key);
        if (first) Info(message);
    }

    public bool Contains(string line) { lock (_once) return _recent.Contains(line); }
}
