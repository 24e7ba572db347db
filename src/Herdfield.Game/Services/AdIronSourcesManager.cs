namespace Herdfield.Game.Services;

/// <summary>
/// The ad mediation wrapper as the matches see it. Every caller tests <see cref="instance"/> first and
/// skips its ad step when it is null, which it is until the wrapper's long-lived object exists.
/// Without an ad network behind it, no video is ever loaded and no banner shows.
/// </summary>
public class AdIronSourcesManager : Herdfield.Engine.Objects.Component
{
    /// <summary>The running wrapper; null while the game runs without one.</summary>
    public static AdIronSourcesManager? instance;

    /// <summary>Low-end device: leaders cap their pools at 50.</summary>
    public bool isNeedLowNum;

    public virtual bool IsRewardVideoLoaded() => false;

    /// <summary>Shows a rewarded video; the completion receives whether it was watched.</summary>
    public virtual void ShowRewardVideo(Action<bool> callBack) => _ = callBack;

    /// <summary>The completion runs at once; no interstitial is shown.</summary>
    public virtual void ShowInterstitial(Action callBack) => callBack();

    public virtual bool ShowBanner() => false;

    public virtual void HideBanner()
    {
    }

    public virtual bool IsBannerLoaded() => false;
}
