namespace Herdfield.Game.Services;

/// <summary>The ad network as the wrapper uses it. The game ships a local one, <see cref="LocalAdNetwork"/>.</summary>
public interface IAdNetwork
{
    AdNetworkEvents Events { get; }

    void SetClientSideCallbacks(bool enabled);

    /// <summary>The install's advertiser id.</summary>
    string AdvertiserId();

    void ValidateIntegration();

    void SetUserId(string userId);

    void Init(string appKey);

    bool IsInterstitialReady();

    void LoadInterstitial();

    void ShowInterstitial();

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo();

    void HideBanner();

    bool IsOfferwallAvailable();

    void ShowOfferwall();

    void GetOfferwallCredits();

    void OnApplicationPause(bool paused);
}
