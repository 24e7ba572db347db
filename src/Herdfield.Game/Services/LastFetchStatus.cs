/*
 * Tells FetchComplete whether to read the promotion text or only log.
 */
namespace Herdfield.Game.Services;

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}
