/*
 * Builds a JSON snapshot of a runtime, which HeadlessHost writes to disk after its run. Write
 * emits the top level and calls WriteObject for each watched name, which in turn calls
 * WriteComponent to read public members by reflection. Collections are sorted ordinally, but the
 * fixed keys are sorted only because the calls are written in that order, so a new key must be
 * inserted at its alphabetical place. Reading properties runs the components' own getters.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Hosting;

/// <summary>
/// The state of a run as JSON: scene, frame, clock, time scale, every profile key and the watched
/// objects with the plain fields of their components. Keys are sorted so equal states give equal bytes.
/// </summary>
public static class StateDump
{
    private const BindingFlags PublicInstance = BindingFlags.Public | BindingFlags.Instance;

    public static string Write(GameRuntime runtime, double clock, IEnumerable<string> watched)
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read below, since disposing flushes
        // what it still holds.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // Rounding hides the tiny drift from adding up frame times: 10.0000001 is written as
            // 10.
            w.WriteNumber("clock", Math.Round(clock, 6));
            w.WriteNumber("frame", runtime.Time.FrameCount);
            w.WriteStartObject("objects");
            // Distinct keeps a name watched twice from producing the same JSON key twice.
            foreach (var name in watched.Distinct().OrderBy(n => n, StringComparer.Ordinal))
            {
                w.WritePropertyName(name);
                WriteObject(w, runtime.FindIncludingInactive(name));
            }
            w.WriteEndObject();
            w.WriteStartObject("profile");
            foreach (var (key, value) in runtime.Profile.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                // An int stays a number and a string stays a string; any other value, null
                // included, is written as an empty string.
                if (value is int i) w.WriteNumber(key, i);
                else w.WriteString(key, value as string ?? "");
            }
            w.WriteEndObject();
            w.WriteString("scene", runtime.SceneName);
            w.WriteNumber("timeScale", runtime.Time.TimeScale);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void WriteObject(Utf8JsonWriter w, SceneObject? o)
    {
        w.WriteStartObject();
        // An unknown name and an object that no longer exists both give just "exists": false, so
        // each watched name still has an entry.
        if (o == null || !o.Exists)
        {
            w.WriteBoolean("exists", false);
            w.WriteEndObject();
            return;
        }
        w.WriteBoolean("active", o.IsActiveInHierarchy);
        w.WriteStartObject("components");
        // Counts components per type name to keep the keys unique: three of type Foo become "Foo",
        // "Foo#2" and "Foo#3", in the order the object lists them.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var entries = new List<(string Name, Component C)>();
        foreach (var c in o.Components)
        {
            var n = c.GetType().Name;
            seen[n] = seen.TryGetValue(n, out var k) ? k + 1 : 1;
            entries.Add((seen[n] == 1 ? n : n + "#" + seen[n], c));
        }
        // The order is by text, not by number, so "Foo#10" comes before "Foo#2".
        foreach (var (name, c) in entries.OrderBy(e => e.Name, StringComparer.Ordinal))
        {
            w.WritePropertyName(name);
            WriteComponent(w, c);
        }
        w.WriteEndObject();
        w.WriteBoolean("exists", true);
        w.WriteNumber("layer", o.Layer);
        var p = o.Transform.Position;
        w.WriteStartArray("position");
        WriteFloat(w, p.X);
        WriteFloat(w, p.Y);
        WriteFloat(w, p.Z);
        w.WriteEndArray();
        w.WriteString("tag", o.Tag);
        var text = ShownText(o);
        // Null means no text was found, which stays distinct from an empty text.
        if (text == null) w.WriteNull("text"); else w.WriteString("text", text);
        w.WriteEndObject();
    }

    /// <summary>The text an object shows: the first component with a public string property "Text".</summary>
    public static string? ShownText(SceneObject o)
    {
        // The first component with a matching member ends the search, even if its value is null.
        // Within a component the property is tried before the fields, and a "Text" of another type
        // is passed over.
        foreach (var c in o.Components)
        {
            var prop = c.GetType().GetProperty("Text", PublicInstance);
            if (prop != null && prop.PropertyType == typeof(string) && prop.GetIndexParameters().Length == 0)
                return prop.GetValue(c) as string;
            var field = c.GetType().GetField("Text", PublicInstance) ?? c.GetType().GetField("text", PublicInstance);
            if (field != null && field.FieldType == typeof(string)) return field.GetValue(c) as string;
        }
        return null;
    }

    private static void WriteComponent(Utf8JsonWriter w, Component c)
    {
        var values = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        var type = c.GetType();
        foreach (var f in type.GetFields(PublicInstance))
        {
            if (IsPlain(f.FieldType)) values[f.Name] = f.GetValue(c);
        }
        foreach (var p in type.GetProperties(PublicInstance))
        {
            if (!p.CanRead || p.GetIndexParameters().Length > 0 || !IsPlain(p.PropertyType)) continue;
            // Drops the properties that Component itself declares, except Enabled. An AudioSource
            // thus shows Volume, Pitch and Loops, while its Clip is left out by IsPlain.
            if (p.DeclaringType == typeof(Component) && p.Name != nameof(Component.Enabled)) continue;
            try
            {
                values[p.Name] = p.GetValue(c);
            }
            catch (TargetInvocationException)
            {
                // A property that cannot be read in this state is left out.
            }
        }
        w.WriteStartObject();
        foreach (var (name, value) in values)
        {
            w.WritePropertyName(name);
            switch (value)
            {
                // Only strings can be null here, as the other plain types are value types and
                // nullable ones fail IsPlain.
                case null: w.WriteNullValue(); break;
                case string s: w.WriteStringValue(s); break;
                case bool b: w.WriteBooleanValue(b); break;
                case float fl: WriteFloat(w, fl); break;
                case double d: WriteDouble(w, d); break;
                case Enum e: w.WriteStringValue(e.ToString()); break;
                // Takes the remaining integer types of IsPlain, from byte to ulong, which all fit
                // a decimal exactly. A type added there must convert to decimal or get its own
                // case.
                default: w.WriteNumberValue(Convert.ToDecimal(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        w.WriteEndObject();
    }

    private static bool IsPlain(Type t) =>
        t == typeof(string) || t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(double) ||
        t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t.IsEnum;

    /// <summary>
    /// JSON has no form for NaN or infinity and the writer throws on them, so they are written as
    /// strings.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Kept apart from WriteFloat because widening a float shows extra digits: 0.1f would come out
    /// as 0.10000000149011612.
    /// </summary>
    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
