namespace Herdfield.Game.Services;

public enum FetchFailureReason
{
    /// <summary>No failure (yet).</summary>
    Invalid,
    Throttled,
    Error,
}
