namespace Herdfield.Engine.Platform;

/// <summary>A clock that shows whatever a test sets, so calendar rules can be checked on any date.</summary>
public sealed class FixedClock(DateTime localNow) : IClock
{
    public DateTime LocalNow { get; set; } = localNow;

    /// <summary>The local time taken as UTC: tests have no time zone.</summary>
    public DateTime UtcNow => DateTime.SpecifyKind(LocalNow, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => LocalNow += by;
}
