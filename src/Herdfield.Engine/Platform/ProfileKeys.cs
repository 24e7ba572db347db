using System.Globalization;

namespace Herdfield.Engine.Platform;

/// <summary>Names of profile keys that come in families ("skin" 0.., "achi" 1..10, "skill" 1..4).</summary>
public static class ProfileKeys
{
    /// <summary>The prefix followed by the number in plain decimal digits: "skin" and 5 give "skin5", never "skin05".</summary>
    public static string Numbered(string prefix, int number)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentOutOfRangeException.ThrowIfNegative(number);
        return prefix + number.ToString(CultureInfo.InvariantCulture);
    }
}
