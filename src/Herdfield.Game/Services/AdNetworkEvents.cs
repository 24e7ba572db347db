/*
 * Relays an ad network's news to listeners through plain C# events, each paired with a Raise
 * method because only the declaring class can invoke an event. A Raise call runs the handlers
 * synchronously, in subscription order, on the caller's thread, and does nothing when there are
 * none. An exception from a handler skips the remaining ones and reaches the network that raised
 * the event. Nothing is stored or replayed, so a listener that subscribes late misses what came
 * before.
 */
namespace Herdfield.Game.Services;

/// <summary>
/// What an ad network tells the wrapper, between frames on the game thread. The wrapper subscribes
/// once at start; a network raises an event by calling the matching Raise method.
/// </summary>
public sealed class AdNetworkEvents
{
    public event Action? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded;
    /// <summary>
    /// LocalAdNetwork raises this inside ShowInterstitial, so handlers run before that call
    /// returns.
    /// </summary>
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;

    public event Action? RewardedOpened;
    /// <summary>
    /// Follows a skipped break as well as a watched one, so it does not by itself mean a reward was
    /// earned.
    /// </summary>
    public event Action? RewardedClosed;
    /// <summary>
    /// LocalAdNetwork sends false as a show begins, before RewardedOpened, and true once the next
    /// load time has run out, by default 1 second after a break.
    /// </summary>
    public event Action<bool>? RewardedAvailabilityChanged;
    public event Action? RewardedStarted;
    public event Action? RewardedEnded;
    /// <summary>
    /// Carries the placement name. LocalAdNetwork raises it only for a break that ran to its end,
    /// after RewardedEnded and before RewardedClosed.
    /// </summary>
    public event Action<string>? Rewarded;
    /// <summary>
    /// LocalAdNetwork raises this from OnFrame after ShowRewardedVideo has returned, with no
    /// RewardedOpened or RewardedClosed around it.
    /// </summary>
    public event Action<AdError>? RewardedShowFailed;
    public event Action<string>? RewardedClicked;

    public event Action? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action? BannerScreenPresented;
    public event Action? BannerScreenDismissed;
    public event Action? BannerLeftApplication;

    public event Action? OfferwallClosed;
    public event Action? OfferwallOpened;
    public event Action<AdError>? OfferwallShowFailed;
    public event Action<IReadOnlyDictionary<string, object>>? OfferwallCredited;
    /// <summary>
    /// Raised inside GetOfferwallCredits by LocalAdNetwork, with error 521.
    /// </summary>
    public event Action<AdError>? OfferwallGetCreditsFailed;
    public event Action<bool>? OfferwallAvailable;

    public void RaiseInterstitialReady() => InterstitialReady?.Invoke();
    public void RaiseInterstitialLoadFailed(AdError e) => InterstitialLoadFailed?.Invoke(e);
    public void RaiseInterstitialShowSucceeded() => InterstitialShowSucceeded?.Invoke();
    public void RaiseInterstitialShowFailed(AdError e) => InterstitialShowFailed?.Invoke(e);
    public void RaiseInterstitialClicked() => InterstitialClicked?.Invoke();
    public void RaiseInterstitialOpened() => InterstitialOpened?.Invoke();
    public void RaiseInterstitialClosed() => InterstitialClosed?.Invoke();

    public void RaiseRewardedOpened() => RewardedOpened?.Invoke();
    public void RaiseRewardedClosed() => RewardedClosed?.Invoke();
    public void RaiseRewardedAvailabilityChanged(bool available) => RewardedAvailabilityChanged?.Invoke(available);
    public void RaiseRewardedStarted() => RewardedStarted?.Invoke();
    public void RaiseRewardedEnded() => RewardedEnded?.Invoke();
    public void RaiseRewarded(string placement) => Rewarded?.Invoke(placement);
    public void RaiseRewardedShowFailed(AdError e) => RewardedShowFailed?.Invoke(e);
    public void RaiseRewardedClicked(string placement) => RewardedClicked?.Invoke(placement);

    public void RaiseBannerLoaded() => BannerLoaded?.Invoke();
    public void RaiseBannerLoadFailed(AdError e) => BannerLoadFailed?.Invoke(e);
    public void RaiseBannerClicked() => BannerClicked?.Invoke();
    public void RaiseBannerScreenPresented() => BannerScreenPresented?.Invoke();
    public void RaiseBannerScreenDismissed() => BannerScreenDismissed?.Invoke();
    public void RaiseBannerLeftApplication() => BannerLeftApplication?.Invoke();

    public void RaiseOfferwallClosed() => OfferwallClosed?.Invoke();
    public void RaiseOfferwallOpened() => OfferwallOpened?.Invoke();
    public void RaiseOfferwallShowFailed(AdError e) => OfferwallShowFailed?.Invoke(e);
    public void RaiseOfferwallCredited(IReadOnlyDictionary<string, object> data) => OfferwallCredited?.Invoke(data);
    public void RaiseOfferwallGetCreditsFailed(AdError e) => OfferwallGetCreditsFailed?.Invoke(e);
    public void RaiseOfferwallAvailable(bool available) => OfferwallAvailable?.Invoke(available);
}
