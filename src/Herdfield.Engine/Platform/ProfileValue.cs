using System.Globalization;

namespace Herdfield.Engine.Platform;

/// <summary>
/// How a stored value of whatever kind becomes one the game reads: a number is a number whether it was
/// kept as an integer, a real or text, saturated to the 32-bit range.
/// </summary>
public static class ProfileValue
{
    /// <summary>The game's own kind for a value read from a file (an int or a string), or null when it has none.</summary>
    public static object? FromStored(object? stored) => stored switch
    {
        long l => Saturate(l),
        int i => i,
        double d when double.IsFinite(d) => Saturate(d),
        string s => s,
        _ => null,
    };

    /// <summary>The integer a value reads as, or null when it holds no number.</summary>
    public static int? AsInt(object? value)
    {
        switch (value)
        {
            case int i: return i;
            case string s:
                {
                    var t = s.AsSpan().Trim();
                    if (t.Length == 0 || t.Length > 400) return null;
                    if (long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l)) return Saturate(l);
                    if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)) return Saturate(d);
                    // A run of digits too long for a long still has a sign.
                    if (IsInteger(t)) return t[0] == '-' ? int.MinValue : int.MaxValue;
                    return null;
                }
            default: return null;
        }
    }

    private static bool IsInteger(ReadOnlySpan<char> t)
    {
        int start = t[0] is '-' or '+' ? 1 : 0;
        if (start == t.Length) return false;
        foreach (char c in t[start..])
        {
            if (c is < '0' or > '9') return false;
        }
        return true;
    }

    private static int Saturate(long l) => (int)Math.Clamp(l, int.MinValue, int.MaxValue);

    private static int Saturate(double d) => (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
}
