using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Timing;

namespace Herdfield.Game.Services;

/// <summary>
/// The only place the game talks to the ad network: rewarded videos with a completion that gets a
/// success flag, a throttled interstitial load, banner and offerwall calls, the low-end flag the
/// leaders read and the menu-visit counter that paces the rate panel. Lives on a long-lived object;
/// every caller tests <see cref="instance"/> first and skips its ad step when it is null.
/// </summary>
public class AdIronSourcesManager : Component
{
    /// <summary>Marks every line the wrapper writes.</summary>
    public const string Prefix = "[Herdfield] ";

    /// <summary>The running wrapper; null while the game runs without one.</summary>
    public static AdIronSourcesManager? instance;

    /// <summary>The network's application key: eight lowercase hex digits.</summary>
    public string appKey = "7b3d0c6e";

    public string userId = "";

    /// <summary>Whether the banner handlers are subscribed at start; nothing sets it.</summary>
    public bool isNeedBanner;

    /// <summary>Menu creations since the rate panel was last shown; lives for the run.</summary>
    public int hadPlayerTimes;

    /// <summary>Low-end device: leaders cap their pools at 50.</summary>
    public bool isNeedLowNum;

    public bool isBannerLoaded;

    public bool isCanReloadInterstitial = true;

    public Action<bool>? rewardVideoCallBack;

    /// <summary>The network behind the wrapper; the local one on the same object when unset.</summary>
    public IAdNetwork? network;

    /// <summary>Keeps the log on after start (the wrapper otherwise switches it off, for good).</summary>
    public bool keepLog;

    /// <summary>The operating-system description the low-end check reads; the machine's own when unset.</summary>
    public string? osDescription;

    private IAdNetwork Network => network ??= GetComponent<IAdNetwork>() ?? throw new InvalidOperationException("the ad wrapper has no network");

    protected override void OnCreated()
    {
        instance = this;
        // The phone's immersive mode has no desktop counterpart: the window keeps the player's
        // mode, and the game keeps running when its window loses focus.
        Runtime.KeepAcrossLoads(Object);
        APILevelCheck();
    }

    protected override void OnStart()
    {
        var log = Runtime.Log;
        var net = Network;
        log.Info(Prefix + "AdIronSourcesManager Start called");
        net.SetClientSideCallbacks(true);
        var id = net.AdvertiserId();
        log.Info(Prefix + "AdvertiserId : " + id);
        log.Info(Prefix + "ValidateIntegration");
        net.ValidateIntegration();
        log.Info(Prefix + "Engine version : " + typeof(Component).Assembly.GetName().Version);
        userId = id;
        log.Info(Prefix + "Init with appKey");
        net.SetUserId(userId);
        net.Init(appKey);
        InterstitialEventInit();
        RewardvideoEventInit();
        if (isNeedBanner)
        {
            BannerEventInit();
            LoadBanner();
        }
        if (!keepLog) log.Enabled = false;
    }

    // ---- low-end check ----------------------------------------------------------------------

    /// <summary>
    /// Reads the system's API level from an Android-form description ("... API-23 ..."); 23 or
    /// less, or unreadable, marks a low-end device. A desktop description carries a kernel version
    /// there instead, so a desktop is judged by the machine itself.
    /// </summary>
    public void APILevelCheck()
    {
        var s = osDescription ?? RuntimeInformation.OSDescription;
        if (s.StartsWith("Android", StringComparison.Ordinal))
        {
            if (ApiLevelIsLow(s, Runtime.Log)) isNeedLowNum = true;
            return;
        }
        int cores = Environment.ProcessorCount;
        long memory = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        bool low = DesktopIsLowEnd(cores, memory);
        if (low) isNeedLowNum = true;
        Runtime.Log.Info(Prefix + string.Format(CultureInfo.InvariantCulture,
            "low-end check: {0} cores, {1} MiB: {2}", cores, memory >> 20, low ? "crowds capped at 50 pets" : "full crowds"));
    }

    /// <summary>The check as the phone build runs it, on one description string.</summary>
    public static bool ApiLevelIsLow(string s, Herdfield.Engine.Runtime.Log log)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(log);
        int p = s.IndexOf('-', StringComparison.Ordinal);
        if (s.Length < 4 || s.Length <= p + 3) return false;
        bool ok = int.TryParse(s.AsSpan(p + 1, 2), NumberStyles.Integer, CultureInfo.InvariantCulture, out int number);
        if (!ok) number = 0;
        log.Info("isInt   " + (ok ? "True" : "False") + "   " + (ok ? number.ToString(CultureInfo.InvariantCulture) : ""));
        return number <= 23;
    }

    /// <summary>Fewer than four cores, or under 2 GiB of memory, makes full crowds too heavy.</summary>
    public static bool DesktopIsLowEnd(int cores, long memoryBytes) => cores < 4 || (memoryBytes > 0 && memoryBytes < 2L << 30);

    // ---- interstitial -------------------------------------------------------------------------

    protected void InterstitialEventInit()
    {
        var e = Network.Events;
        var log = Runtime.Log;
        e.InterstitialReady += () => log.Info(Prefix + "AdIronSourcesManager onInterstitialAdReadyEvent");
        e.InterstitialLoadFailed += err => log.Info(Prefix + "AdIronSourcesManager onInterstitialAdLoadFailedEvent : " + err.Description);
        e.InterstitialShowSucceeded += () =>
        {
            IsInterstitialReady();
            log.Info(Prefix + "AdIronSourcesManager onInterstitialAdShowSucceededEvent");
        };
        e.InterstitialShowFailed += err =>
        {
            IsInterstitialReady();
            log.Info(Prefix + "AdIronSourcesManager onInterstitialAdShowFailedEvent : " + err);
        };
        e.InterstitialClicked += () => log.Info(Prefix + "AdIronSourcesManager onInterstitialAdClickedEvent");
        e.InterstitialOpened += () => log.Info(Prefix + "AdIronSourcesManager onInterstitialAdOpenedEvent");
        e.InterstitialClosed += () =>
        {
            IsInterstitialReady();
            log.Info(Prefix + "AdIronSourcesManager onInterstitialAdClosedEvent");
        };
        CallLater(nameof(CheckInterstitial), 2f);
    }

    public void CheckInterstitial() => IsInterstitialReady();

    public virtual bool IsInterstitialReady()
    {
        if (Network.IsInterstitialReady()) return true;
        LoadInterstitial();
        return false;
    }

    public void LoadInterstitial()
    {
        Runtime.Log.Info(Prefix + "LoadInterstitial");
        if (!isCanReloadInterstitial || Network.IsInterstitialReady()) return;
        isCanReloadInterstitial = false;
        Network.LoadInterstitial();
        DelayTimeCallback(30f, () =>
        {
            isCanReloadInterstitial = true;
            LoadInterstitial();
        });
    }

    /// <summary>The completion runs at once; no interstitial is shown.</summary>
    public virtual void ShowInterstitial(Action callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        callBack();
    }

    // ---- rewarded video -----------------------------------------------------------------------

    protected void RewardvideoEventInit()
    {
        var e = Network.Events;
        var log = Runtime.Log;
        e.RewardedOpened += () => log.Info(Prefix + "AdIronSourcesManager onRewardedVideoAdOpenedEvent");
        e.RewardedClosed += () =>
        {
            Complete(false);
            log.Info(Prefix + "AdIronSourcesManager onRewardedVideoAdClosedEvent");
        };
        e.RewardedAvailabilityChanged += available =>
            log.Info(Prefix + "AdIronSourcesManager onRewardedVideoAvailabilityChangedEvent isChanged : " + (available ? "True" : "False"));
        e.RewardedStarted += () => log.Info(Prefix + "AdIronSourcesManager onRewardedVideoAdStartedEvent");
        e.RewardedEnded += () => log.Info(Prefix + "AdIronSourcesManager onRewardedVideoAdEndedEvent");
        e.Rewarded += _ =>
        {
            Complete(true);
            log.Info(Prefix + "AdIronSourcesManager onRewardedVideoAdRewardedEvent");
        };
        e.RewardedShowFailed += err =>
        {
            Complete(false);
            log.Info(Prefix + "AdIronSourcesManager onRewardedVideoAdShowFailedEvent : " + err.Description);
        };
        e.RewardedClicked += _ => log.Info(Prefix + "AdIronSourcesManager onRewardedVideoAdClickedEvent");
    }

    /// <summary>Whichever of closed, rewarded and show-failed comes first decides the flag.</summary>
    private void Complete(bool success)
    {
        var pending = rewardVideoCallBack;
        rewardVideoCallBack = null;
        pending?.Invoke(success);
    }

    public virtual bool IsRewardVideoLoaded() => Network.IsRewardedVideoAvailable();

    /// <summary>Shows a rewarded video; the completion receives whether it was watched. A second call replaces a pending completion.</summary>
    public virtual void ShowRewardVideo(Action<bool> callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        rewardVideoCallBack = callBack;
        if (IsRewardVideoLoaded())
        {
            Network.ShowRewardedVideo();
            return;
        }
        rewardVideoCallBack = null;
        callBack(false);
        Runtime.Log.Info(Prefix + "ShowRewardVideo : no rewarded video is available");
    }

    // ---- banner ---------------------------------------------------------------------------------

    protected void BannerEventInit()
    {
        var e = Network.Events;
        var log = Runtime.Log;
        e.BannerLoaded += () =>
        {
            isBannerLoaded = true;
            Network.HideBanner();
            log.Info(Prefix + "AdIronSourcesManager onBannerAdLoadedEvent");
        };
        e.BannerLoadFailed += err =>
        {
            isBannerLoaded = false;
            log.Info(Prefix + "AdIronSourcesManager onBannerAdLoadFailedEvent : " + err.Description);
        };
        e.BannerClicked += () => log.Info(Prefix + "AdIronSourcesManager onBannerAdClickedEvent");
        e.BannerScreenPresented += () => log.Info(Prefix + "AdIronSourcesManager onBannerAdScreenPresentedEvent");
        e.BannerScreenDismissed += () => log.Info(Prefix + "AdIronSourcesManager onBannerAdScreenDismissedEvent");
        e.BannerLeftApplication += () => log.Info(Prefix + "AdIronSourcesManager onBannerAdLeftApplicationEvent");
    }

    public virtual bool ShowBanner()
    {
        Runtime.Log.Info(Prefix + "ShowBanner");
        return false;
    }

    public virtual void HideBanner() => Runtime.Log.Info(Prefix + "HideBanner");

    public virtual bool IsBannerLoaded()
    {
        if (!isBannerLoaded) LoadBanner();
        return isBannerLoaded;
    }

    public void LoadBanner() => Runtime.Log.Info(Prefix + "LoadBanner");

    // ---- offerwall ------------------------------------------------------------------------------

    public void ShowOfferWall()
    {
        if (Network.IsOfferwallAvailable())
        {
            Runtime.Log.Info(Prefix + "ShowOfferWall");
            Network.ShowOfferwall();
        }
        else
        {
            Runtime.Log.Info(Prefix + "ShowOfferWall : the offerwall is not available");
        }
    }

    public bool IsOfferwallAvailable() => Network.IsOfferwallAvailable();

    public void GetOfferwallCredits() => Network.GetOfferwallCredits();

    public void OfferWallEventInit()
    {
        var e = Network.Events;
        var log = Runtime.Log;
        e.OfferwallClosed += () => log.Error(Prefix + "onOfferwallClosedEvent ");
        e.OfferwallOpened += () => log.Error(Prefix + "onOfferwallOpenedEvent ");
        e.OfferwallShowFailed += err => log.Error(Prefix + "onOfferwallShowFailedEvent code  " + err.Code.ToString(CultureInfo.InvariantCulture) + "   des " + err.Description);
        e.OfferwallCredited += data =>
        {
            int credits = CreditValue(data, "credits");
            int total = CreditValue(data, "totalCredits");
            log.Error(Prefix + "onOfferwallAdCreditedEvent  rewardNum : credits " + credits.ToString(CultureInfo.InvariantCulture)
                + "  totalRewardNum : totalCredits   " + total.ToString(CultureInfo.InvariantCulture));
        };
        e.OfferwallGetCreditsFailed += err => log.Error(Prefix + "onGetOfferwallCreditsFailedEvent code  " + err.Code.ToString(CultureInfo.InvariantCulture) + "   des " + err.Description);
        e.OfferwallAvailable += available => log.Error(Prefix + "onOfferwallAvailableEvent  isAvaulabe   " + (available ? "True" : "False"));
    }

    private static int CreditValue(IReadOnlyDictionary<string, object> data, string key) =>
        data.TryGetValue(key, out var v) && int.TryParse(Convert.ToString(v, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    // ---- pause and delays -----------------------------------------------------------------------

    /// <summary>The window was minimised (true) or restored (false).</summary>
    public void OnApplicationPause(bool pause)
    {
        Runtime.Log.Info(Prefix + "AdIronSourcesManager OnApplicationPause");
        Network.OnApplicationPause(pause);
        if (pause)
        {
            Runtime.Log.Info("Game Pause 一切停止");
        }
        else
        {
            Time.TimeScale = 1f;
            Runtime.Log.Info("Game Enter 一切开始");
        }
    }

    /// <summary>Runs the callback once after that many seconds of game time.</summary>
    public void DelayTimeCallback(float time, Action callback) => StartJob(Delay(time, callback));

    private static IEnumerator Delay(float time, Action callback)
    {
        yield return Wait.Seconds(time);
        callback();
    }
}
