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

    /// <summary>The events of the lines; a line that is not one well-formed event (not JSON, not an object, a field of
    /// the wrong type, an unknown type, key or button, a time that is not a finite number of seconds) fails with a
    /// <see cref="FormatException"/> naming the line.</summary>
    public static ScriptedInput Parse(IEnumerable<string> lines)
    {
        var s = new ScriptedInput();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try { s._events.Add(Event(line)); }
            catch (Exception e) when (e is JsonException or FormatException) { throw new FormatException($"line {n}: {e.Message}"); }
        }
        s._events.Sort((a, b) => a.T.CompareTo(b.T));
        return s;
    }

    private static (double T, InputEvent E) Event(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var r = doc.RootElement;
        if (r.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        double t = Number(r, "t");
        if (t < 0 || t > GameTime.MaxRunSeconds) throw new FormatException($"\"t\" must be a number of seconds from 0 to {GameTime.MaxRunSeconds}");
        string type = Text(r, "type");
        float x = (float)Number(r, "x"), y = (float)Number(r, "y");
        double finger = Number(r, "finger");
        if (finger != Math.Floor(finger) || finger < 0 || finger > 63) throw new FormatException("\"finger\" must be a whole number from 0 to 63");
        bool value = r.TryGetProperty("value", out var vv) && vv.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException("\"value\" must be true or false"),
        };
        var key = Key.None;
        if (Text(r, "key") is string keyName) key = Named(keyName, out Key k) && k is not (Key.None or Key.Other) ? k : Key.Other;
        var button = PadButton.None;
        if (Text(r, "button") is string buttonName && !(Named(buttonName, out button) && button != PadButton.None))
            throw new FormatException($"unknown gamepad button '{buttonName}'");
        var e = type switch
        {
            "down" => new InputEvent(InputEventType.Down, x, y, (int)finger),
            "move" => new InputEvent(InputEventType.Move, x, y, (int)finger),
            "up" => new InputEvent(InputEventType.Up, x, y, (int)finger),
            "key" => new InputEvent(InputEventType.Key, Key: key),
            "focus" => new InputEvent(InputEventType.Focus, Value: value),
            "suspend" => new InputEvent(InputEventType.Suspend, Value: value),
            "pad" when button != PadButton.None => new InputEvent(InputEventType.Pad, Button: button),
            "pad" => throw new FormatException("a pad event needs a button"),
            _ => throw new FormatException($"unknown event type '{type}'"),
        };
        return (t, e);
    }

    /// <summary>A numeric field (0 when absent); anything but a finite number is refused.</summary>
    private static double Number(JsonElement r, string name)
    {
        if (!r.TryGetProperty(name, out var v)) return 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > 1e9)
            throw new FormatException($"\"{name}\" must be a number");
        return d;
    }

    /// <summary>A text field (null when absent); anything but a string is refused.</summary>
    private static string Text(JsonElement r, string name)
    {
        if (!r.TryGetProperty(name, out var v)) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException($"\"{name}\" must be a string");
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
