namespace Herdfield.Game.Services;

/// <summary>How the local ad service's bonus breaks turn out; anything but <see cref="Normal"/> is for tests and trials.</summary>
public enum AdOutcome
{
    /// <summary>A break is available after a short load and plays to its end unless closed.</summary>
    Normal,

    /// <summary>No break is ever available.</summary>
    NoFill,

    /// <summary>Breaks are offered but fail to show.</summary>
    ShowFailure,

    /// <summary>Every break is closed before its end, as a player who skips it would.</summary>
    ClosedEarly,
}
