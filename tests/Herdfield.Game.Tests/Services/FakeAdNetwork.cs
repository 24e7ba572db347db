/*
 * Answers the wrapper's questions from flags the test sets, and counts or lists the calls that
 * tests check; the other calls do nothing.
 */
using Herdfield.Game.Services;

namespace Herdfield.Game.Tests.Services;

/// <summary>A network the test drives by hand: it records the wrapper's calls and raises what the test asks.</summary>
internal sealed class FakeAdNetwork : IAdNetwork
{
    public AdNetworkEvents Events { get; } = new();
    public bool VideoAvailable { get; set; }
    public bool InterstitialReady { get; set; }
    public int InterstitialLoads { get; private set; }
    public int VideosShown { get; private set; }
    public List<bool> Pauses { get; } = new();

    public void SetClientSideCallbacks(bool enabled) { }
    public string AdvertiserId() => "test-advertiser";
    public void ValidateIntegration() { }
    public void SetUserId(string userId) { }
    public void Init(string appKey) { }
    public bool IsInterstitialReady() => InterstitialReady;
    /// <summary>
    /// Loading does not make an interstitial ready. InterstitialReady changes only when the test
    /// sets it, so the wrapper's load cycle can be watched for as long as needed.
    /// </summary>
    public void LoadInterstitial() => InterstitialLoads++;
    public void ShowInterstitial() { }
    public bool IsRewardedVideoAvailable() => VideoAvailable;
    /// <summary>
    /// No event is raised here, so a shown video stays pending until the test raises a reward or a
    /// close through Events.
    /// </summary>
    public void ShowRewardedVideo() => VideosShown++;
    public void HideBanner() { }
    public bool IsOfferwallAvailable() => false;
    public void ShowOfferwall() { }
    public void GetOfferwallCredits() { }
    public void OnApplicationPause(bool paused) => Pauses.Add(paused);
}
