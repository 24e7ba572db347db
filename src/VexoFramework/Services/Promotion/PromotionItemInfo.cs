namespace VexoFramework.Services.Promotion;

/// <summary>One video of the promotion player: the app's name, its clip under "Video/" and its store identifier.</summary>
public sealed class PromotionItemInfo
{
    public string gameName = "";
    public string videoName = "";
    public string packageId = "";
}
