namespace Herdfield.Game.Crowd;

/// <summary>The match clock's texts ("1:05", "0:00") and the half-time countdown's ("4 sec"), each made once.</summary>
internal static class ClockText
{
    private const int Cached = 3600;
    private static readonly string?[] Clocks = new string?[Cached];
    private static readonly string?[] Secs = new string?[60];

    /// <summary>m:ss for whole seconds; "0:00" below zero.</summary>
    public static string Clock(int seconds)
    {
        if (seconds < 0) return "0:00";
        if (seconds >= Cached) return Build(seconds);
        return Clocks[seconds] ??= Build(seconds);
    }

    private static string Build(int seconds)
    {
        int m = seconds / 60;
        int s = seconds - 60 * m;
        return NumberText.Of(m) + ":" + (s < 10 ? "0" : "") + NumberText.Of(s);
    }

    /// <summary>The seconds beyond the full minute followed by " sec".</summary>
    public static string Seconds(int s)
    {
        if ((uint)s >= 60) return NumberText.Of(s) + " sec";
        return Secs[s] ??= NumberText.Of(s) + " sec";
    }
}
