namespace Herdfield.Engine.Platform;

/// <summary>Whether the player's progress is reaching the disk, for a scene to tell the player.</summary>
public enum SaveHealth
{
    /// <summary>Every write is saved, or on its way.</summary>
    Saving,

    /// <summary>Writes can't reach the disk right now (a lock held elsewhere, a full disk); they are kept and retried.</summary>
    Retrying,

    /// <summary>The profile can't be written this run; the game plays from memory.</summary>
    MemoryOnly,
}
