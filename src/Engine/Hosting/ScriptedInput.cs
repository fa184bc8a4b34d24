using System.Text.Json;

namespace ForestFeast.Engine;

/// <summary>Timed input events, one JSON object per line: t (seconds since start), type (down, move, up, key,
/// focus, suspend, pad), x, y (window pixels), finger, key (Escape, Backspace, Space, Enter, Tab, Up, Down, Left,
/// Right; any other name is some other key), button (a gamepad's A, B, X, Y, Up, Down, Left, Right, Start, Back),
/// value. Fed through the same path as real input.</summary>
public sealed class ScriptedInput
{
    private readonly List<(double T, InputEvent E)> _events = new();
    private int _next;

    public int Count => _events.Count;

    public static ScriptedInput Parse(IEnumerable<string> lines)
    {
        var s = new ScriptedInput();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            double t = r.TryGetProperty("t", out var tv) ? tv.GetDouble() : 0;
            string type = r.TryGetProperty("type", out var ty) ? ty.GetString() : null;
            float x = r.TryGetProperty("x", out var xv) ? xv.GetSingle() : 0;
            float y = r.TryGetProperty("y", out var yv) ? yv.GetSingle() : 0;
            int finger = r.TryGetProperty("finger", out var fv) ? fv.GetInt32() : 0;
            bool value = r.TryGetProperty("value", out var vv) && vv.ValueKind == JsonValueKind.True;
            var key = Key.None;
            if (r.TryGetProperty("key", out var kv))
                key = Named(kv.GetString(), out Key k) && k is not (Key.None or Key.Other) ? k : Key.Other;
            var button = PadButton.None;
            if (r.TryGetProperty("button", out var bv) && !(Named(bv.GetString(), out button) && button != PadButton.None))
                throw new FormatException($"line {n}: unknown gamepad button '{bv.GetString()}'");
            var e = type switch
            {
                "down" => new InputEvent(InputEventType.Down, x, y, finger),
                "move" => new InputEvent(InputEventType.Move, x, y, finger),
                "up" => new InputEvent(InputEventType.Up, x, y, finger),
                "key" => new InputEvent(InputEventType.Key, Key: key),
                "focus" => new InputEvent(InputEventType.Focus, Value: value),
                "suspend" => new InputEvent(InputEventType.Suspend, Value: value),
                "pad" when button != PadButton.None => new InputEvent(InputEventType.Pad, Button: button),
                "pad" => throw new FormatException($"line {n}: a pad event needs a button"),
                _ => throw new FormatException($"line {n}: unknown event type '{type}'"),
            };
            s._events.Add((t, e));
        }
        s._events.Sort((a, b) => a.T.CompareTo(b.T));
        return s;
    }

    /// <summary>A member of <typeparamref name="T"/> by its name in any case (numbers are not names).</summary>
    private static bool Named<T>(string name, out T value) where T : struct, Enum
    {
        value = default;
        return !string.IsNullOrEmpty(name) && char.IsLetter(name[0]) && Enum.TryParse(name, ignoreCase: true, out value) && Enum.IsDefined(value);
    }

    /// <summary>Queues every event that is due by <paramref name="now"/>.</summary>
    public void Feed(Runtime rt, double now)
    {
        while (_next < _events.Count && _events[_next].T <= now + 1e-9)
            rt.Input.Enqueue(_events[_next++].E);
    }
}
