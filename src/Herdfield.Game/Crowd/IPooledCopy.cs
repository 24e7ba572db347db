namespace Herdfield.Game.Crowd;

/// <summary>
/// A component of a copy the pool hands out again: it goes back to the state a fresh copy of the
/// template starts in, redoing what its start would have done at the new place.
/// </summary>
internal interface IPooledCopy
{
    void Renewed();
}
