using Herdfield.Engine.Runtime;
using Herdfield.Game.Services;

namespace Herdfield.Game.Content.Services;

/// <summary>
/// The long-lived objects of the services: the ad wrapper with the game's local ad network and its
/// break screen. Made once per run, before the first menu; they survive every scene load.
/// </summary>
public static class ServiceObjects
{
    public const string AdsName = "AdsManager";

    /// <summary>Makes the services' objects unless this run already has them.</summary>
    public static void Ensure(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        if (AdIronSourcesManager.instance is { Exists: true } live && live.Runtime == rt) return;
        var settings = rt.Service(static _ => new ServiceSettings());

        var ads = rt.CreateObject(AdsName);
        var network = ads.AddComponent<LocalAdNetwork>();
        network.Settings = settings.Ads;
        settings.Ads.DataFolder ??= settings.DataFolder;
        BonusBreakScreen.Build(rt, ads.Transform, network);
        var wrapper = ads.AddComponent<AdIronSourcesManager>();
        wrapper.network = network;
        wrapper.keepLog = settings.KeepLog;
    }
}
