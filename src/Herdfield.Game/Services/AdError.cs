using System.Globalization;

namespace Herdfield.Game.Services;

/// <summary>An ad unit's error: a numeric code and a description.</summary>
public readonly record struct AdError(int Code, string Description)
{
    /// <summary>The code, " : ", then the description.</summary>
    public override string ToString() => Code.ToString(CultureInfo.InvariantCulture) + " : " + Description;
}
