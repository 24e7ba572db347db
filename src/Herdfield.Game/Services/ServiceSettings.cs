namespace Herdfield.Game.Services;

/// <summary>
/// Settings of the long-lived services, filled from the command line by the executable and read
/// when the services' object is built. Tests make their own.
/// </summary>
public sealed class ServiceSettings
{
    public LocalAdSettings Ads { get; } = new();

    /// <summary>Keeps the log on after the ad wrapper's start.</summary>
    public bool KeepLog { get; set; }

    /// <summary>The data folder: advertiser id, crash reports, the remote configuration file.</summary>
    public string? DataFolder { get; set; }

    /// <summary>An HTTP address the remote configuration is fetched from; none by default.</summary>
    public Uri? RemoteConfigUrl { get; set; }

    /// <summary>The game's package identifier, for store links.</summary>
    public string PackageId { get; set; } = "com.herdfieldgames.herdfield";

    /// <summary>Where the rate prompt's feedback mail goes.</summary>
    public string FeedbackMail { get; set; } = "feedback@herdfield.example";
}
