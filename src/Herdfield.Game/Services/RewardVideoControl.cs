using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.UI;
using Herdfield.Game.Hook;

namespace Herdfield.Game.Services;

/// <summary>
/// The hook arena's double-reward button: it shows once a video can be watched, slides the panel
/// row aside to make room, and grants the doubled gold only when the video was watched to the end.
/// </summary>
public sealed class RewardVideoControl : Component
{
    /// <summary>How often the finish panel asks whether a video is there, in game seconds.</summary>
    public const float PollSeconds = 0.5f;

    public RectTransform? targetTransform;
    public Vector3 targetPosition;
    public Vector3 startPosition;
    public Button? doubleBtn;

    protected override void OnStart()
    {
        if (doubleBtn != null) doubleBtn.Clicked += OnClickDoubleBtn;
        // Nothing else asks; the panel keeps asking until a video is there or the button is pressed.
        CallRepeating(nameof(CheckIsRewardvideoLoaded), 0f, PollSeconds);
    }

    public void CheckIsRewardvideoLoaded()
    {
        var ads = AdIronSourcesManager.instance;
        if (ads == null || !ads.IsRewardVideoLoaded()) return;
        if (targetTransform != null) targetTransform.AnchoredPosition = new Vector2(targetPosition.X, targetPosition.Y);
        doubleBtn?.Object.SetActive(true);
        CancelCall(nameof(CheckIsRewardvideoLoaded));
    }

    public void OnClickDoubleBtn()
    {
        CancelCall(nameof(CheckIsRewardvideoLoaded));
        doubleBtn?.Object.SetActive(false);
        if (targetTransform != null) targetTransform.AnchoredPosition = new Vector2(startPosition.X, startPosition.Y);
        AdIronSourcesManager.instance?.ShowRewardVideo(success =>
        {
            if (success) HookSceneManager.instance?.DoubleReward();
        });
    }
}
