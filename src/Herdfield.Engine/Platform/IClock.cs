namespace Herdfield.Engine.Platform;

/// <summary>
/// The device's wall clock. Game time comes from the runtime; this is only for what the player's
/// calendar decides (the day of the month of a gift) and for time stamps on files.
/// </summary>
public interface IClock
{
    /// <summary>The local date and time of the device.</summary>
    DateTime LocalNow { get; }

    /// <summary>The current time in UTC, for time stamps that must not depend on the time zone.</summary>
    DateTime UtcNow { get; }
}
