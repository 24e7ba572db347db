namespace Herdfield.Engine.Platform;

/// <summary>
/// Another clock's time of day on a date of the player's choosing, so the calendar's rules can be
/// tried on any day: the date stays put while the hours run on.
/// </summary>
public sealed class DatedClock : IClock
{
    private readonly IClock _inner;
    private readonly DateOnly _date;

    public DatedClock(IClock inner, DateOnly date)
    {
        _inner = inner;
        _date = date;
    }

    public DateTime LocalNow => _date.ToDateTime(TimeOnly.FromTimeSpan(_inner.LocalNow.TimeOfDay), DateTimeKind.Local);

    public DateTime UtcNow => _inner.UtcNow;
}
