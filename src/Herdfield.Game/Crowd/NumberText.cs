namespace Herdfield.Game.Crowd;

/// <summary>Decimal texts of small whole numbers, made once, so counters can be shown every frame without garbage.</summary>
internal static class NumberText
{
    private const int Cached = 4096;
    private static readonly string?[] Texts = new string?[Cached];

    /// <summary>Makes every cached text now (at a match's start), so the first showing of a count makes none.</summary>
    public static void Prepare()
    {
        for (int i = 0; i < Cached; i++) Texts[i] ??= i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Texts[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
