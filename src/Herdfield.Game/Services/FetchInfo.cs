namespace Herdfield.Game.Services;

/// <summary>What the configuration service knows of its last fetch.</summary>
public readonly record struct FetchInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime FetchTime, DateTime ThrottledEndTime);
