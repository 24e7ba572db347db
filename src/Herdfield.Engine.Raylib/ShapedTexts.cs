using Herdfield.Engine.Rendering;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// Texts as the drawer lays them out and draws them: joined once per distinct text (kept), each
/// laid-out line put in visual order into a buffer of its own as it is drawn, without allocating.
/// Text with no right-to-left letter passes through untouched.
/// </summary>
internal sealed class ShapedTexts
{
    private const int MaxKept = 512;

    private readonly Dictionary<string, string> _joined = new(StringComparer.Ordinal);
    private char[] _line = new char[256];

    /// <summary>The text in joined forms, still in logical order: what line breaking measures.</summary>
    public string Prepare(string text)
    {
        if (!TextShaping.NeedsShaping(text)) return text;
        if (_joined.TryGetValue(text, out var joined)) return joined;
        // Texts that change every frame (a counter in Arabic) would grow this without end.
        if (_joined.Count >= MaxKept) _joined.Clear();
        joined = TextShaping.Join(text);
        _joined[text] = joined;
        return joined;
    }

    /// <summary>One laid-out line of a prepared text, in the order it is drawn left to right.</summary>
    public ReadOnlySpan<char> Line(string prepared, int start, int length)
    {
        var line = prepared.AsSpan(start, length);
        if (!TextShaping.NeedsShaping(line)) return line;
        if (_line.Length < length) _line = new char[Math.Max(length, _line.Length * 2)];
        TextShaping.ReorderLine(prepared, start, length, _line);
        return _line.AsSpan(0, length);
    }
}
