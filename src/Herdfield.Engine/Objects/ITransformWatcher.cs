namespace Herdfield.Engine.Objects;

/// <summary>
/// Hears every change of a watched transform's world place (the render world: its next pass
/// re-reads only what moved).
/// </summary>
public interface ITransformWatcher
{
    /// <param name="transform">the transform that moved, itself or through a parent</param>
    /// <param name="slot">the slot the watcher gave when it began watching</param>
    /// <param name="several">whether the watcher keeps more than one thing on this transform</param>
    void Moved(Transform transform, int slot, bool several);
}
