/*
 * Walks the scene's objects depth first and returns them as one indented JSON text with the scene
 * name and game time. Json writes the roots, and WriteObject calls itself for each child, so
 * nesting in the text mirrors the parent chain.
 */
using System.Text.Json;

namespace ForestFeast.Engine;

/// <summary>Writes the scene tree as JSON: every object's name, tag, layer, active flag, world position, components, children.</summary>
internal static class SceneDump
{
    public static string Json(Runtime rt)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            w.WriteStartObject();
            w.WriteString("scene", rt.ActiveSceneName);
            // Rounded to four decimals, so 1.23456 is written as 1.2346.
            w.WriteNumber("t", Math.Round(rt.Time.GameTimeExact, 4));
            w.WriteStartArray("objects");
            // Only roots are taken here, because a child listed here too would appear twice.
            foreach (var o in rt.Objects.Where(o => o.Parent == null && !o.Destroyed)) WriteObject(w, o);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // The writer's block has closed by now, which flushes its buffer; reading the stream
        // inside the block could miss the end.
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter w, GameObject o)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteString("tag", o.Tag);
        w.WriteNumber("layer", o.Layer);
        w.WriteBoolean("active", o.ActiveSelf);
        var p = o.Position;
        w.WriteStartArray("position");
        w.WriteNumberValue(Math.Round(p.X, 4)); w.WriteNumberValue(Math.Round(p.Y, 4)); w.WriteNumberValue(Math.Round(p.Z, 4));
        w.WriteEndArray();
        w.WriteStartArray("components");
        foreach (var c in o.Components) w.WriteStringValue(c.GetType().Name);
        w.WriteEndArray();
        w.WriteStartArray("children");
        foreach (var c in o.Children) WriteObject(w, c);
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
