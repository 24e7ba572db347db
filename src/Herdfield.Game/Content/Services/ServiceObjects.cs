using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Services;
using VexoFramework.Services.Promotion;

namespace Herdfield.Game.Content.Services;

/// <summary>
/// The long-lived objects of the services: the ad wrapper with the game's local ad network and its
/// break screen, the remote configuration and crash reporting. Made once per run, before the first menu; they survive every scene load.
/// </summary>
public static class ServiceObjects
{
    public const string AdsName = "AdsManager";
    public const string RemoteConfigName = "RemoteConfig";
    public const string CrashName = "Crashlytics";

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

        var clock = rt.Service<IClock>(static _ => new SystemClock());
        var config = new RemoteConfigService(clock, settings.DataFolder, settings.RemoteConfigUrl);
        var remote = rt.CreateObject(RemoteConfigName).AddComponent<FirebaseRemoteConfig>();
        remote.service = config;
        remote.fetchAtStart = settings.RemoteConfigUrl != null || HasConfigFile(settings.DataFolder);
        // A fetched promotion text replaces the catalogue's common list; one that does not parse leaves it.
        remote.promotionMessages = static text => PromotionGameManager.instance?.ApplyRemoteCommonMessages(text);

        var crash = rt.CreateObject(CrashName).AddComponent<CrashlyticsInit>();
        crash.service = config;
        if (settings.DataFolder != null) crash.reporter = new CrashReporter(settings.DataFolder, clock);

        var rate = RateManager.GetInstance();
        rate.opener = DesktopLinkOpener.Of(rt);
        rate.log = rt.Log;
        rate.packageId = settings.PackageId;
        rate.emailUrl = settings.FeedbackMail;
    }

    private static bool HasConfigFile(string? folder) =>
        folder != null && File.Exists(Path.Combine(folder, RemoteConfigService.FileName));
}
