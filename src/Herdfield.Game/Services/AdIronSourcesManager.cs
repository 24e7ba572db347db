namespace Herdfield.Game.Services;

/// <summary>
/// The ad mediation wrapper as the matches see it. Every caller tests <see cref="instance"/> first and
/// skips its ad step when it is null, which it is until the wrapper's long-lived object exists.
/// </summary>
public sealed class AdIronSourcesManager : Herdfield.Engine.Objects.Component
{
    /// <summary>The running wrapper; null while the game runs without one.</summary>
    public static AdIronSourcesManager? instance;

    /// <summary>Low-end device: leaders cap their pools at 50.</summary>
    public bool isNeedLowNum;

    public bool IsRewardVideoLoaded() => false;

    public void ShowRewardVideo(Action<bool> callBack) => _ = callBack;

    public void ShowInterstitial(Action callBack) => callBack();

    public bool ShowBanner() => false;

    public void HideBanner()
    {
    }

    public bool IsBannerLoaded() => false;
}
