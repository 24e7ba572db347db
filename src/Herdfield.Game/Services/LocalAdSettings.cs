namespace Herdfield.Game.Services;

/// <summary>Settings of the local ad service. Times are real seconds: breaks run while the game is paused.</summary>
public sealed class LocalAdSettings
{
    /// <summary>How long a bonus break lasts.</summary>
    public float BreakSeconds { get; set; } = 5f;

    /// <summary>When the close button appears.</summary>
    public float CloseAfterSeconds { get; set; } = 2.5f;

    /// <summary>How long the next break takes to become available, at start and after a break.</summary>
    public float LoadSeconds { get; set; } = 1f;

    public AdOutcome Outcome { get; set; } = AdOutcome.Normal;

    /// <summary>The folder where the install's advertiser id is kept; none keeps it in memory for the run.</summary>
    public string? DataFolder { get; set; }
}
