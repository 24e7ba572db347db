using Herdfield.Engine.Objects;
using Herdfield.Engine.UI;
using VexoFramework.Events;

namespace VexoFramework.Services.Promotion;

/// <summary>The promotion video on a screen: a raw image shows it, a button opens the app's store page.</summary>
public sealed class PromotionGameVideo : PromotionVideoBase
{
    public SceneObject? rawImageVideo;
    public Button? openVideoAdsBtn;
    public UIText? gameNameTxt;

    protected override SceneObject? Display => rawImageVideo;

    protected override void ShowName(string gameName)
    {
        if (gameNameTxt != null) gameNameTxt.Text = gameName;
    }

    protected override void OnCreated()
    {
        EventTriggerListener.OnClickAddListener(openVideoAdsBtn, OnClickShowAdsBtn);
        base.OnCreated();
        var image = rawImageVideo?.GetComponent<RawImage>();
        if (image != null && videoPlayer != null) image.Texture = videoPlayer.Texture;
    }
}
