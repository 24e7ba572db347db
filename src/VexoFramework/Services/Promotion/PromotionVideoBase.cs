/*
 * Rotates through the promotion videos and opens store pages. A second after enabling, a job shows
 * the first app not installed; later presses reach OnClickShowAdsBtn, which advances through
 * CheckShowVideoPlayer and opens the page. Callers add one to showIndex after that check, so
 * between calls it names the next candidate. Subclasses supply the display object and the name
 * text.
 */
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using VexoFramework.Utilities;

namespace VexoFramework.Services.Promotion;

/// <summary>
/// The rotation both promotion video players share: a list of apps set up in the scene, skipping
/// installed ones; each press moves to the next and opens its store page.
/// </summary>
public abstract class PromotionVideoBase : Component
{
    public string gameStore = StoreLink.Plain;
    public List<PromotionItemInfo> videoList = new();
    public VideoPlayer? videoPlayer;
    public int showIndex = -1;
    public PromotionItemInfo? currentPromotionInfo;
    /// <summary>
    /// Keeps the missing-decoder warning to one per component, since the check runs at every press.
    /// </summary>
    private bool _toldNoDecoder;

    /// <summary>The object the video shows on.</summary>
    protected abstract SceneObject? Display { get; }

    protected abstract void ShowName(string gameName);

    protected override void OnCreated()
    {
        videoPlayer?.Object.SetActive(false);
        Display?.SetActive(false);
    }

    protected override void OnCopied(CopyMap map) => videoList = new List<PromotionItemInfo>(videoList);

    protected override void OnEnabled() => StartJob(Delay.Call(1f, () =>
    {
        showIndex = 0;
        CheckShowVideoPlayer();
        showIndex++;
    }));

    public void CheckShowVideoPlayer()
    {
        if (videoList.Count == 0)
        {
            Hide();
            return;
        }
        // Past the end or on an installed app, the index returns to 0, where the search below
        // takes the first app not installed. With three videos and none installed, 0, 1 and 2 are
        // shown, then 3 wraps to 0.
        if (showIndex >= videoList.Count) showIndex = 0;
        else if (showIndex >= 0 && PackageManager.IsPackageInstalled(videoList[showIndex].packageId)) showIndex = 0;

        int chosen = -1;
        if (showIndex == 0)
        {
            for (int i = 0; i < videoList.Count; i++)
            {
                if (!PackageManager.IsPackageInstalled(videoList[i].packageId))
                {
                    chosen = i;
                    break;
                }
            }
        }
        else if (showIndex > 0)
        {
            chosen = showIndex;
        }
        if (chosen < 0)
        {
            Hide();
            currentPromotionInfo = null;
            return;
        }
        showIndex = chosen;
        var entry = videoList[chosen];
        // The same entry again leaves the playing video alone instead of restarting it.
        if (ReferenceEquals(entry, currentPromotionInfo)) return;
        // Set before the clip and decoder checks, so a press can open a store page even when no
        // video can play.
        currentPromotionInfo = entry;
        string? clipPath = SafeFileName.IsPlain(entry.videoName) ? GameResources.Of(Runtime).VideoClipPath("Video/" + entry.videoName) : null;
        if (clipPath == null) return;
        if (videoPlayer == null || !videoPlayer.Decoder.Available)
        {
            if (!_toldNoDecoder) Runtime.Log.Warning("no video decoder, the promotion video stays hidden: " + (videoPlayer?.Decoder.Missing ?? "no player"));
            _toldNoDecoder = true;
            Hide();
            return;
        }
        ShowName(entry.gameName);
        videoPlayer.Object.SetActive(true);
        videoPlayer.clip = clipPath;
        videoPlayer.Play();
        Display?.SetActive(true);
    }

    public void ChangeShowVideoAds()
    {
        CheckShowVideoPlayer();
        showIndex++;
    }

    public void OnClickShowAdsBtn()
    {
        if (currentPromotionInfo == null) return;
        // Advances first, so the page opened belongs to the newly chosen entry.
        CheckShowVideoPlayer();
        showIndex++;
        // Tested again because the check clears the entry when it finds no app left to show.
        if (currentPromotionInfo == null) return;
        var link = StoreLink.IsPackageId(currentPromotionInfo.packageId) ? gameStore + currentPromotionInfo.packageId : null;
        if (link == null) Runtime.Log.Warning("not a package identifier, no store link: " + currentPromotionInfo.packageId);
        else DesktopLinkOpener.Of(Runtime).Open(link);
    }

    private void Hide()
    {
        videoPlayer?.Stop();
        videoPlayer?.Object.SetActive(false);
        Display?.SetActive(false);
    }
}
