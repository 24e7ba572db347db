using System.Globalization;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.UI;

namespace Herdfield.Game.Services;

/// <summary>
/// The game's own stand-in for an ad network. There is no ad to show on a desktop, so a rewarded
/// video is a "bonus break": the game's own short break screen with a tip and a countdown, which
/// grants its reward when it runs to the end. Interstitials load but are never shown, there is no
/// banner and no offerwall, and nothing leaves the machine. Breaks count real time, since half time
/// and the extra-time offer stop the game's clock.
/// </summary>
public sealed class LocalAdNetwork : Component, IAdNetwork
{
    /// <summary>The placement name the rewarded event carries.</summary>
    public const string Placement = "BonusBreak";

    /// <summary>The file in the data folder that keeps the install's advertiser id.</summary>
    public const string AdvertiserIdFile = "advertiser-id";

    public LocalAdSettings Settings = new();

    /// <summary>The full-window break screen; switched off between breaks.</summary>
    public SceneObject? breakScreen;

    public UIText? countdownText;

    public UIText? tipText;

    /// <summary>The bar that empties as the break runs.</summary>
    public Image? progressFill;

    /// <summary>Appears after <see cref="LocalAdSettings.CloseAfterSeconds"/> and ends the break early.</summary>
    public SceneObject? closeButton;

    /// <summary>Tips shown on the break screen, one per break in turn.</summary>
    public string[] tips = [];

    private readonly AdNetworkEvents _events = new();
    private bool _initialised;
    private bool _rewardedReady;
    private float _rewardedLoadIn = -1f;
    private bool _interstitialReady;
    private float _interstitialLoadIn = -1f;
    private bool _showing;
    private float _shownFor;
    private bool _showFailPending;
    private bool _paused;
    private int _tip;
    private int _lastCountdown = -1;
    private string? _advertiserId;

    public AdNetworkEvents Events => _events;

    /// <summary>True while a break is on screen.</summary>
    public bool IsShowingBreak => _showing;

    /// <summary>Real seconds the current break has run.</summary>
    public float BreakTime => _shownFor;

    public void SetClientSideCallbacks(bool enabled) { }

    public string AdvertiserId() => _advertiserId ??= LoadOrMakeAdvertiserId(Settings.DataFolder);

    public void ValidateIntegration() { }

    public void SetUserId(string userId) { }

    public void Init(string appKey)
    {
        _initialised = true;
        if (Settings.Outcome != AdOutcome.NoFill) _rewardedLoadIn = Settings.LoadSeconds;
    }

    public bool IsInterstitialReady() => _interstitialReady;

    public void LoadInterstitial()
    {
        if (_interstitialReady || _interstitialLoadIn >= 0f) return;
        _interstitialLoadIn = Settings.LoadSeconds;
    }

    /// <summary>The game never shows an interstitial; asked anyway, it reports that it did not.</summary>
    public void ShowInterstitial() => _events.RaiseInterstitialShowFailed(new AdError(520, "interstitials are not shown in this game"));

    public bool IsRewardedVideoAvailable() => _initialised && _rewardedReady && !_showing;

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable()) return;
        _rewardedReady = false;
        _events.RaiseRewardedAvailabilityChanged(false);
        if (Settings.Outcome == AdOutcome.ShowFailure)
        {
            // Reported on the next frame, as a network reports between frames.
            _showFailPending = true;
            return;
        }
        OpenBreak();
    }

    public void HideBanner() { }

    public bool IsOfferwallAvailable() => false;

    public void ShowOfferwall() => _events.RaiseOfferwallShowFailed(new AdError(521, "there is no offerwall in this game"));

    public void GetOfferwallCredits() => _events.RaiseOfferwallGetCreditsFailed(new AdError(521, "there is no offerwall in this game"));

    public void OnApplicationPause(bool paused) => _paused = paused;

    /// <summary>Ends the break before its time: the player closed it, so no reward.</summary>
    public void CloseBreak()
    {
        if (!_showing) return;
        EndBreak(watched: false);
    }

    // A break counts real time, over any pause.
    protected override bool RunsWhilePaused => true;

    protected override void OnFrame()
    {
        if (_paused) return;
        float dt = Time.RealDeltaTime;

        if (_interstitialLoadIn >= 0f)
        {
            _interstitialLoadIn -= dt;
            if (_interstitialLoadIn < 0f)
            {
                if (Settings.Outcome == AdOutcome.NoFill)
                {
                    _events.RaiseInterstitialLoadFailed(new AdError(509, "no break is available"));
                }
                else
                {
                    _interstitialReady = true;
                    _events.RaiseInterstitialReady();
                }
            }
        }

        if (_rewardedLoadIn >= 0f)
        {
            _rewardedLoadIn -= dt;
            if (_rewardedLoadIn < 0f)
            {
                _rewardedReady = true;
                _events.RaiseRewardedAvailabilityChanged(true);
            }
        }

        if (_showFailPending)
        {
            _showFailPending = false;
            _events.RaiseRewardedShowFailed(new AdError(520, "the break could not be shown"));
            _rewardedLoadIn = Settings.LoadSeconds;
        }

        if (_showing) RunBreak(dt);
    }

    protected override void OnDisabled()
    {
        if (_showing) EndBreak(watched: false);
    }

    private void OpenBreak()
    {
        _showing = true;
        _shownFor = 0f;
        _lastCountdown = -1;
        Runtime.Input.GameBlocked = true;
        if (tipText != null && tips.Length > 0)
        {
            tipText.Text = tips[_tip % tips.Length];
            _tip++;
        }
        closeButton?.SetActive(false);
        breakScreen?.SetActive(true);
        ShowTime();
        _events.RaiseRewardedOpened();
        _events.RaiseRewardedStarted();
    }

    private void RunBreak(float dt)
    {
        _shownFor += dt;
        if (Settings.Outcome == AdOutcome.ClosedEarly && _shownFor >= Settings.CloseAfterSeconds)
        {
            EndBreak(watched: false);
            return;
        }
        if (_shownFor >= Settings.BreakSeconds)
        {
            EndBreak(watched: true);
            return;
        }
        if (closeButton != null && !closeButton.IsActiveSelf && _shownFor >= Settings.CloseAfterSeconds) closeButton.SetActive(true);
        if (closeButton != null && closeButton.IsActiveSelf && Runtime.Input.RawKeyDown(Key.Escape)) CloseBreak();
        else ShowTime();
    }

    private void ShowTime()
    {
        float left = MathF.Max(0f, Settings.BreakSeconds - _shownFor);
        int whole = (int)MathF.Ceiling(left);
        if (countdownText != null && whole != _lastCountdown)
        {
            _lastCountdown = whole;
            countdownText.Text = whole.ToString(CultureInfo.InvariantCulture);
        }
        if (progressFill != null) progressFill.FillAmount = Settings.BreakSeconds > 0f ? left / Settings.BreakSeconds : 0f;
    }

    private void EndBreak(bool watched)
    {
        _showing = false;
        Runtime.Input.GameBlocked = false;
        breakScreen?.SetActive(false);
        if (watched)
        {
            _events.RaiseRewardedEnded();
            _events.RaiseRewarded(Placement);
        }
        _events.RaiseRewardedClosed();
        if (Settings.Outcome != AdOutcome.NoFill) _rewardedLoadIn = Settings.LoadSeconds;
    }

    /// <summary>
    /// The install's advertiser id: made once and kept in the data folder, never sent anywhere. A
    /// folder that cannot be read or written gives an id for this run only.
    /// </summary>
    internal static string LoadOrMakeAdvertiserId(string? folder)
    {
        if (folder != null)
        {
            var path = Path.Combine(folder, AdvertiserIdFile);
            try
            {
                if (File.Exists(path))
                {
                    var kept = File.ReadAllText(path).Trim();
                    if (Guid.TryParse(kept, out var g)) return g.ToString("D");
                }
                var made = Guid.NewGuid().ToString("D");
                Directory.CreateDirectory(folder);
                var temp = path + ".tmp";
                File.WriteAllText(temp, made);
                File.Move(temp, path, overwrite: true);
                return made;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A run-only id is fine: nothing depends on it surviving.
            }
        }
        return Guid.NewGuid().ToString("D");
    }
}
