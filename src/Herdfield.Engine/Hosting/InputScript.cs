/*
 * Turns JSON text into a time-ordered list of events that ScriptPlayer later replays against the
 * runtime's input. Parse reads the document and passes each array element to ParseEvent, which
 * validates it and builds one ScriptEvent, using Number and ParseKey for single fields. Bad
 * content ends the whole parse with a FormatException naming the source and, past the outer array,
 * the event's index. The order matters afterwards: ScriptPlayer walks the list with an index that
 * only moves forward and stops at the first event not yet due.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Herdfield.Engine.Input;

namespace Herdfield.Engine.Hosting;

/// <summary>
/// A replayable list of input events for the headless host, read from JSON:
/// an array of objects with "t" (seconds of the headless clock) and one of "pointer", "click", "key",
/// "axis" or "text".
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Keeps the list as given without sorting or checking it; Parse must hand over events already
    /// ordered by time.
    /// </summary>
    private InputScript(List<ScriptEvent> events) => Events = events;

    public IReadOnlyList<ScriptEvent> Events { get; }

    public static InputScript Empty { get; } = new(new List<ScriptEvent>());

    /// <summary>Reads a script; throws <see cref="FormatException"/> with a message a person can act on.</summary>
    public static InputScript Parse(string json, string source = "input script")
    {
        JsonDocument doc;
        try
        {
            // Comments are skipped by the reader, so they never show up as elements in the loop
            // below and don't shift the event index.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: not valid JSON ({e.Message})");
        }
        // The elements are only valid until the document is disposed; events hold plain strings
        // and numbers taken from them, so they outlive this block.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new FormatException($"{source}: expected a JSON array of events");
            var list = new List<ScriptEvent>();
            int index = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                // The index counts from 0, so the third event in the array is reported as "event
                // 2".
                string where = $"{source}: event {index}";
                try
                {
                    list.Add(ParseEvent(e, where));
                }
                catch (InvalidOperationException)
                {
                    // JSON allows escapes of half a surrogate pair, which no .NET string can hold.
                    throw new FormatException($"{where}: holds a \\u escape that is not a whole character (half a surrogate pair)");
                }
                index++;
            }
            // Stable: events at the same time keep their written order.
            var ordered = list.Select((ev, i) => (ev, i)).OrderBy(p => p.ev.Time).ThenBy(p => p.i).Select(p => p.ev).ToList();
            return new InputScript(ordered);
        }
    }

    private static ScriptEvent ParseEvent(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: expected an object");
        // The kind is tested before TryGetDouble because that call throws
        // InvalidOperationException on a non-number, which Parse would report as a broken escape.
        // A time of 0 passes; -0.5 and the string "1" don't.
        if (!e.TryGetProperty("t", out var tEl) || tEl.ValueKind != JsonValueKind.Number || !tEl.TryGetDouble(out var t) || t < 0 || double.IsNaN(t))
            throw new FormatException($"{where}: needs \"t\", a number of seconds of 0 or more");

        string[] kinds = { "pointer", "click", "key", "axis", "text" };
        // Stays null when no kind is present, which the switch's default case reports. With both
        // "key" and "click", the message names "click" first, following the array above and not
        // the JSON.
        string? kind = null;
        foreach (var k in kinds)
        {
            if (!e.TryGetProperty(k, out _)) continue;
            if (kind != null) throw new FormatException($"{where}: has both \"{kind}\" and \"{k}\"; one event does one thing");
            kind = k;
        }
        // Runs before the switch, so a misspelt kind such as "clik" is reported as an unknown
        // field. The names are case-sensitive and shared by all kinds: "x" on a key event passes
        // here and isn't read.
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name is "t" or "pointer" or "click" or "key" or "axis" or "text" or "x" or "y" or "down" or "value") continue;
            throw new FormatException($"{where}: unknown field \"{p.Name}\"");
        }
        switch (kind)
        {
            case "pointer":
                {
                    // A value that isn't a string becomes null and falls to the same error as an
                    // unknown action.
                    var action = e.GetProperty("pointer").ValueKind == JsonValueKind.String ? e.GetProperty("pointer").GetString() : null;
                    var pk = action switch
                    {
                        "down" => ScriptEventKind.PointerDown,
                        "up" => ScriptEventKind.PointerUp,
                        "move" => ScriptEventKind.PointerMove,
                        _ => throw new FormatException($"{where}: \"pointer\" must be \"down\", \"up\" or \"move\""),
                    };
                    // Both are needed for "up" too, because releasing the pointer also moves it to
                    // this position.
                    float x = Number(e, "x", where), y = Number(e, "y", where);
                    return new ScriptEvent(t, pk) { Position = new Vector2(x, y) };
                }
            case "click":
                {
                    var name = e.GetProperty("click");
                    // Whether the object exists can't be known here; ScriptPlayer looks the name
                    // up when the click is due and logs an error if it isn't found.
                    if (name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
                        throw new FormatException($"{where}: \"click\" must name an object");
                    return new ScriptEvent(t, ScriptEventKind.Click) { Name = name.GetString()! };
                }
            case "key":
                {
                    var keyEl = e.GetProperty("key");
                    var key = keyEl.ValueKind == JsonValueKind.String ? ParseKey(keyEl.GetString()!) : Key.None;
                    if (key == Key.None)
                        throw new FormatException($"{where}: \"key\" must be Left, Right, Up, Down, Space, Escape, Enter, Backspace, Tab, a letter or a digit");
                    // There is no default for "down": a press and its release are two events, and
                    // the key stays held between them.
                    if (!e.TryGetProperty("down", out var down) || (down.ValueKind != JsonValueKind.True && down.ValueKind != JsonValueKind.False))
                        throw new FormatException($"{where}: a key event needs \"down\": true or false");
                    return new ScriptEvent(t, ScriptEventKind.Key) { Key = key, Down = down.GetBoolean() };
                }
            case "axis":
                {
                    var axisEl = e.GetProperty("axis");
                    var axis = axisEl.ValueKind == JsonValueKind.String ? axisEl.GetString() : null;
                    if (axis is not ("Horizontal" or "Vertical"))
                        throw new FormatException($"{where}: \"axis\" must be \"Horizontal\" or \"Vertical\"");
                    // The range isn't checked here; SetScriptedAxis clamps to [-1, 1], so 5 acts
                    // as 1. The value holds until a later event for the same axis changes it.
                    return new ScriptEvent(t, ScriptEventKind.Axis) { Name = axis, Value = Number(e, "value", where) };
                }
            case "text":
                {
                    var text = e.GetProperty("text");
                    // An empty string is accepted and has no effect, since TypeText returns early
                    // on it.
                    if (text.ValueKind != JsonValueKind.String) throw new FormatException($"{where}: \"text\" must be a string");
                    return new ScriptEvent(t, ScriptEventKind.Text) { Name = text.GetString()! };
                }
            default:
                throw new FormatException($"{where}: needs one of \"pointer\", \"click\", \"key\", \"axis\" or \"text\"");
        }
    }

    private static float Number(JsonElement e, string name, string where)
    {
        // A missing field, a wrong type and a non-finite value share one error, so callers get a
        // usable number or an exception.
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new FormatException($"{where}: needs \"{name}\", a number");
        return (float)d;
    }

    /// <summary>
    /// Returns Key.None for an unknown name instead of throwing. Full names are case-sensitive
    /// ("left" gives None), while single letters aren't ("a" and "A" both give Key.A).
    /// </summary>
    public static Key ParseKey(string name)
    {
        switch (name)
        {
            case "Left": return Key.Left;
            case "Right": return Key.Right;
            case "Up": return Key.Up;
            case "Down": return Key.Down;
            case "Space": return Key.Space;
            case "Escape": return Key.Escape;
            case "Enter": return Key.Enter;
            case "Backspace": return Key.Backspace;
            case "Tab": return Key.Tab;
        }
        if (name.Length == 1)
        {
            // The invariant culture keeps "i" mapping to "I"; Turkish casing would give a dotted
            // capital outside A to Z.
            char c = char.ToUpper(name[0], CultureInfo.InvariantCulture);
            // Relies on Key declaring A to Z in consecutive order: "c" gives 'C' - 'A' = 2, so
            // Key.A + 2. The digits need the same from D0 on.
            if (c is >= 'A' and <= 'Z') return Key.A + (c - 'A');
            if (c is >= '0' and <= '9') return Key.D0 + (c - '0');
        }
        return Key.None;
    }
}

/// <summary>
/// A new kind needs a case in ParseEvent to be read and one in ScriptPlayer.Apply to take effect.
/// </summary>
public enum ScriptEventKind { PointerDown, PointerUp, PointerMove, Click, Key, Axis, Text }

/// <summary>
/// One event, immutable once built. Kind decides which of the other properties carry meaning; the
/// rest keep their defaults.
/// </summary>
public sealed class ScriptEvent
{
    public ScriptEvent(double time, ScriptEventKind kind)
    {
        Time = time;
        Kind = kind;
    }

    public double Time { get; }
    public ScriptEventKind Kind { get; }
    public Vector2 Position { get; init; }
    /// <summary>
    /// Holds the object's name for Click, the axis name for Axis and the typed characters for Text.
    /// ScriptPlayer uses it without a null check for these three kinds.
    /// </summary>
    public string? Name { get; init; }
    public Key Key { get; init; }
    public bool Down { get; init; }
    public float Value { get; init; }
}
