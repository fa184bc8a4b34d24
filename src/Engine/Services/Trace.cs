using System.Text;
using System.Text.Json;

namespace ForestFeast.Engine;

/// <summary>One traced event: what tests and the command line read to follow the game.</summary>
public sealed record TraceEvent(double T, long Frame, string Kind, string Name, IReadOnlyDictionary<string, object> Fields)
{
    public object this[string key] => Fields.TryGetValue(key, out var v) ? v : null;
    public string Target => this["target"] as string;
}

/// <summary>Writes one JSON object per line (game time, frame, kind, name, further fields) to a file or
/// standard output, and can keep the events in memory.</summary>
public sealed class Trace : IDisposable
{
    private readonly Runtime _rt;
    private TextWriter _writer;
    private bool _ownsWriter;
    private List<TraceEvent> _kept;

    internal Trace(Runtime rt) { _rt = rt; }

    public bool Enabled => _writer != null || _kept != null;
    public IReadOnlyList<TraceEvent> Events => (IReadOnlyList<TraceEvent>)_kept ?? Array.Empty<TraceEvent>();
    public event Action<TraceEvent> Written;

    /// <summary>Keeps every event in memory (for tests).</summary>
    public void Keep() => _kept ??= new List<TraceEvent>();

    public void Open(string path)
    {
        if (path == "-") { _writer = Console.Out; _ownsWriter = false; return; }
        _writer = new StreamWriter(path, false, new UTF8Encoding(false)) { AutoFlush = false, NewLine = "\n" };
        _ownsWriter = true;
    }

    public void Write(string kind, string name, params (string Key, object Value)[] fields)
    {
        if (_writer == null && _kept == null && Written == null) return;
        var dict = new Dictionary<string, object>(fields.Length);
        foreach (var (k, v) in fields) dict[k] = v;
        var e = new TraceEvent(Math.Round(_rt.Time.GameTimeExact, 4), _rt.Time.Frame, kind, name, dict);
        _kept?.Add(e);
        Written?.Invoke(e);
        if (_writer == null) return;
        try { _writer.WriteLine(ToJson(e)); }
        catch (IOException x) { Failed(x); return; }
        _unflushed = true;
    }

    /// <summary>Why the trace could not be written (a full disk, a closed pipe), or null; writing stops at the first failure.</summary>
    public string WriteProblem { get; private set; }

    private void Failed(IOException e)
    {
        WriteProblem ??= e.Message;
        var w = _writer;
        _writer = null;
        if (!_ownsWriter) return;
        try { w.Dispose(); }
        catch (IOException) { } // what could not be written stays unwritten
    }

    public static string ToJson(TraceEvent e)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("t", e.T);
            w.WriteNumber("frame", e.Frame);
            w.WriteString("kind", e.Kind);
            if (e.Name != null) w.WriteString("name", e.Name);
            foreach (var (k, v) in e.Fields)
            {
                w.WritePropertyName(k);
                WriteValue(w, v);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f: w.WriteNumberValue(Math.Round(f, 4)); break;
            case double d: w.WriteNumberValue(Math.Round(d, 4)); break;
            default: w.WriteStringValue(v.ToString()); break;
        }
    }

    public void Flush()
    {
        try { _writer?.Flush(); }
        catch (IOException x) { Failed(x); }
        _unflushed = false;
        _flushedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    private bool _unflushed;
    private long _flushedAt;

    /// <summary>Called at the end of every frame: what was written reaches the file within a quarter of a second of
    /// real time, so the trace can be followed while the game runs, without a write per frame.</summary>
    public void FlushIfDue()
    {
        if (_unflushed && System.Diagnostics.Stopwatch.GetElapsedTime(_flushedAt).TotalSeconds >= 0.25) Flush();
    }

    public void Dispose()
    {
        Flush();
        if (_ownsWriter) _writer?.Dispose();
        _writer = null;
    }
}
