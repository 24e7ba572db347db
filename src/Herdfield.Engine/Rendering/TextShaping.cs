using System.Globalization;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// Turns text as it is stored (logical order) into what is drawn left to right: Arabic letters take
/// their joined forms from the presentation forms (the font has them, it has no shaping tables of
/// its own) and right-to-left runs are put in visual order, with Latin words and numbers inside
/// them kept left to right. A small form of the bidirectional rules, enough for labels: no
/// embeddings or isolates, one paragraph direction per line, taken from its first strong letter.
/// </summary>
public static class TextShaping
{
    private const char Lam = '\u0644';
    private const char FirstJoining = '\u0621';
    private const char LastJoining = '\u064A';

    // For U+0621..U+064A: the number of presentation forms (isolated, final, initial, medial), 0
    // for the letters with none. The forms run on from U+FE80 in the same order as the letters.
    private static readonly byte[] FormCount =
    [
        1, 2, 2, 2, 2, 4, 2, 4, 2, 4, 4, 4, 4, 4, // 0621..062E
        2, 2, 2, 2, 4, 4, 4, 4, 4, 4, 4, 4,       // 062F..063A
        0, 0, 0, 0, 0, 0,                         // 063B..0640
        4, 4, 4, 4, 4, 4, 4, 2, 2, 4,             // 0641..064A
    ];

    private static readonly char[] FirstForm = BuildFirstForms();

    private static char[] BuildFirstForms()
    {
        var first = new char[FormCount.Length];
        int next = 0xFE80;
        for (int i = 0; i < FormCount.Length; i++)
        {
            first[i] = FormCount[i] == 0 ? '\0' : (char)next;
            next += FormCount[i];
        }
        return first;
    }

    private enum Joining : byte { None, Right, Dual, Causing, Transparent }

    private static Joining JoiningOf(char c)
    {
        if (c is >= FirstJoining and <= LastJoining)
        {
            if (c == '\u0640') return Joining.Causing; // tatweel
            int n = FormCount[c - FirstJoining];
            return n == 4 ? Joining.Dual : n == 2 ? Joining.Right : Joining.None;
        }
        if (c == '\u200D') return Joining.Causing;
        if (IsMark(c)) return Joining.Transparent;
        return Joining.None;
    }

    private static bool IsMark(char c) =>
        c >= '\u0300' && CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    /// <summary>Letters written right to left: Hebrew, Arabic, Syriac, Thaana and their presentation forms.</summary>
    public static bool IsRightToLeft(char c) =>
        c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFE';

    /// <summary>Whether the text has anything to shape or reorder (plain Latin text has not).</summary>
    public static bool NeedsShaping(ReadOnlySpan<char> text)
    {
        foreach (var c in text) if (IsRightToLeft(c)) return true;
        return false;
    }

    /// <summary>Logical text to the visual text a left-to-right drawer shows, line by line.</summary>
    public static string ToVisual(string logical)
    {
        if (!NeedsShaping(logical)) return logical;
        var joined = Join(logical);
        var visual = new char[joined.Length];
        int start = 0;
        while (start <= joined.Length)
        {
            int end = joined.IndexOf('\n', start);
            if (end < 0) end = joined.Length;
            var line = joined.AsSpan(start, end - start);
            Reorder(line, ParagraphIsRightToLeft(line), visual.AsSpan(start, end - start));
            if (end < joined.Length) visual[end] = '\n';
            start = end + 1;
        }
        return new string(visual);
    }

    // ---- joining ------------------------------------------------------------------------------

    /// <summary>
    /// Gives every Arabic letter its isolated, initial, medial or final form and makes lam followed
    /// by alef one ligature; the text stays in logical order. Text with nothing to join is returned as is.
    /// </summary>
    public static string Join(string logical)
    {
        bool any = false;
        foreach (var c in logical)
            if (c is >= FirstJoining and <= LastJoining) { any = true; break; }
        if (!any) return logical;

        var s = logical.AsSpan();
        var output = new char[s.Length];
        int o = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            var type = JoiningOf(c);
            if (type is not (Joining.Dual or Joining.Right) || FirstForm[c - FirstJoining] == '\0')
            {
                output[o++] = c;
                continue;
            }
            bool joinsBefore = JoinsForward(s, i);
            int next = Next(s, i);
            if (c == Lam && next >= 0 && LamAlef(s[next]) is char ligature)
            {
                // The ligature closes the word on its left side, like an alef; marks on either letter follow it.
                output[o++] = joinsBefore ? (char)(ligature + 1) : ligature;
                for (int k = i + 1; k < next; k++) output[o++] = s[k];
                i = next;
                continue;
            }
            bool joinsAfter = type == Joining.Dual && next >= 0 && JoiningOf(s[next]) is Joining.Dual or Joining.Right or Joining.Causing;
            int form = joinsBefore && joinsAfter ? 3 : joinsAfter ? 2 : joinsBefore ? 1 : 0;
            if (form >= FormCount[c - FirstJoining]) form = joinsBefore ? 1 : 0;
            output[o++] = (char)(FirstForm[c - FirstJoining] + form);
        }
        return new string(output, 0, o);
    }

    private static bool JoinsForward(ReadOnlySpan<char> s, int i)
    {
        for (int k = i - 1; k >= 0; k--)
        {
            var type = JoiningOf(s[k]);
            if (type != Joining.Transparent) return type is Joining.Dual or Joining.Causing;
        }
        return false;
    }

    private static int Next(ReadOnlySpan<char> s, int i)
    {
        for (int k = i + 1; k < s.Length; k++)
            if (JoiningOf(s[k]) != Joining.Transparent) return k;
        return -1;
    }

    private static char? LamAlef(char alef) => alef switch
    {
        '\u0622' => '\uFEF5',
        '\u0623' => '\uFEF7',
        '\u0625' => '\uFEF9',
        '\u0627' => '\uFEFB',
        _ => null,
    };

    // ---- ordering -----------------------------------------------------------------------------

    private enum Kind : byte { L, R, EN, AN, ES, ET, CS, NSM, WS, ON }

    private static Kind KindOf(char c)
    {
        if (c is >= '0' and <= '9') return Kind.EN;
        if (c is >= '\u0660' and <= '\u0669' or '\u066B' or '\u066C') return Kind.AN;
        if (c is >= '\u06F0' and <= '\u06F9') return Kind.EN;
        if (IsMark(c)) return Kind.NSM;
        if (c == '\u060C') return Kind.CS;
        if (IsRightToLeft(c)) return Kind.R;
        switch (c)
        {
            case ' ' or '\t': return Kind.WS;
            case '+' or '-': return Kind.ES;
            case ',' or '.' or ':' or '/' or '\u00A0': return Kind.CS;
            case '#' or '$' or '%' or '\u00B0' or '\u00B1' or '\u2030': return Kind.ET;
        }
        if (c is >= '\u20A0' and <= '\u20CF') return Kind.ET;
        return char.IsLetter(c) ? Kind.L : Kind.ON;
    }

    /// <summary>The paragraph's direction: that of its first strong letter, left to right when it has none.</summary>
    public static bool ParagraphIsRightToLeft(ReadOnlySpan<char> paragraph)
    {
        foreach (var c in paragraph)
        {
            var k = KindOf(c);
            if (k == Kind.R) return true;
            if (k == Kind.L) return false;
        }
        return false;
    }

    /// <summary>
    /// Writes the line of <paramref name="text"/> (joined, in logical order) that starts at
    /// <paramref name="start"/> in visual order, in the direction of the whole paragraph it was
    /// wrapped from: a wrapped line of Arabic text that starts with a Latin word is still right to left.
    /// </summary>
    public static void ReorderLine(ReadOnlySpan<char> text, int start, int length, Span<char> visual)
    {
        int from = start == 0 ? -1 : text[..start].LastIndexOf('\n');
        int to = text[start..].IndexOf('\n');
        to = to < 0 ? text.Length : start + to;
        Reorder(text.Slice(start, length), ParagraphIsRightToLeft(text[(from + 1)..to]), visual);
    }

    /// <summary>
    /// Writes one line (already joined) in visual order into <paramref name="visual"/>, which must be
    /// as long as the line. Allocates nothing for lines up to 256 characters.
    /// </summary>
    public static void Reorder(ReadOnlySpan<char> line, bool rightToLeft, Span<char> visual)
    {
        int n = line.Length;
        if (visual.Length < n) throw new ArgumentException("the visual span is shorter than the line", nameof(visual));
        if (n == 0) return;
        Span<Kind> kinds = n <= 256 ? stackalloc Kind[n] : new Kind[n];
        Span<byte> levels = n <= 256 ? stackalloc byte[n] : new byte[n];
        Span<short> order = n <= 256 ? stackalloc short[n] : new short[n];
        var baseKind = rightToLeft ? Kind.R : Kind.L;
        byte baseLevel = rightToLeft ? (byte)1 : (byte)0;

        for (int i = 0; i < n; i++) kinds[i] = KindOf(line[i]);

        // Marks take the kind of what they sit on; numbers after Arabic letters read as Arabic numbers.
        bool afterArabic = false;
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] == Kind.NSM) kinds[i] = i == 0 ? baseKind : kinds[i - 1];
            if (kinds[i] is Kind.L or Kind.R) afterArabic = kinds[i] == Kind.R && IsArabic(line[i]);
            else if (kinds[i] == Kind.EN && afterArabic) kinds[i] = Kind.AN;
        }
        // A single separator inside a number belongs to it; terminators next to a number join it.
        for (int i = 1; i + 1 < n; i++)
        {
            if (kinds[i] == Kind.CS && kinds[i - 1] == kinds[i + 1] && kinds[i - 1] is Kind.EN or Kind.AN) kinds[i] = kinds[i - 1];
            else if (kinds[i] == Kind.ES && kinds[i - 1] == Kind.EN && kinds[i + 1] == Kind.EN) kinds[i] = Kind.EN;
        }
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] != Kind.ET) continue;
            int j = i;
            while (j < n && kinds[j] == Kind.ET) j++;
            bool number = (i > 0 && kinds[i - 1] == Kind.EN) || (j < n && kinds[j] == Kind.EN);
            for (int k = i; k < j; k++) kinds[k] = number ? Kind.EN : Kind.ON;
            i = j - 1;
        }
        // European numbers in left-to-right text are plain left-to-right text.
        var strong = baseKind;
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.L or Kind.R) strong = kinds[i];
            else if (kinds[i] == Kind.EN && strong == Kind.L) kinds[i] = Kind.L;
        }
        // Neutrals between two runs of one direction take it (numbers count as right to left), else the line's.
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(kinds[i])) continue;
            int j = i;
            while (j < n && IsNeutral(kinds[j])) j++;
            var before = i == 0 ? baseKind : Direction(kinds[i - 1]);
            var after = j == n ? baseKind : Direction(kinds[j]);
            var take = before == after ? before : baseKind;
            for (int k = i; k < j; k++) kinds[k] = take;
            i = j - 1;
        }

        byte highest = 0;
        for (int i = 0; i < n; i++)
        {
            var k = kinds[i];
            byte level = rightToLeft
                ? (byte)(k == Kind.R ? 1 : 2)
                : (byte)(k == Kind.R ? 1 : k is Kind.EN or Kind.AN ? 2 : 0);
            levels[i] = level;
            if (level > highest) highest = level;
        }
        // Spaces at the end of the line stay at its far end.
        for (int i = n - 1; i >= 0 && line[i] is ' ' or '\t'; i--) levels[i] = baseLevel;

        for (int i = 0; i < n; i++) order[i] = (short)i;
        for (int level = highest; level >= 1; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (levels[order[i]] < level) continue;
                int j = i;
                while (j < n && levels[order[j]] >= level) j++;
                order[i..j].Reverse();
                i = j;
            }
        }
        // Reversing put marks before their letter: bring each letter back in front of its marks.
        for (int i = 0; i < n; i++)
        {
            if (!IsMark(line[order[i]]) || (levels[order[i]] & 1) == 0) continue;
            int j = i;
            while (j < n && IsMark(line[order[j]])) j++;
            if (j < n && (levels[order[j]] & 1) == 1) order[i..(j + 1)].Reverse();
            i = j;
        }
        for (int i = 0; i < n; i++)
        {
            char c = line[order[i]];
            visual[i] = (levels[order[i]] & 1) == 1 ? Mirror(c) : c;
        }
    }

    private static bool IsArabic(char c) => c is >= '\u0600' and <= '\u08FF' or >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFE';

    private static bool IsNeutral(Kind k) => k is Kind.WS or Kind.ON or Kind.CS or Kind.ES or Kind.ET;

    private static Kind Direction(Kind k) => k is Kind.R or Kind.EN or Kind.AN ? Kind.R : Kind.L;

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '\u00AB' => '\u00BB',
        '\u00BB' => '\u00AB',
        _ => c,
    };
}
