using Herdfield.Engine.Rendering;

namespace VexoFramework.Services.Promotion;

/// <summary>An app of the recommended-app window.</summary>
public sealed class HighlyPromotionGameInfo
{
    public Texture? highlyGameIconTexture;
    public string gameName = "";
    public string highlyGamePackageId = "";
    public PromotionTextureFrom iconTexturefrom = PromotionTextureFrom.Local;
    public string textureName = "";
    /// <summary>The entry's weight in the window's draw ("DisplayWeight").</summary>
    public int showWeight;
}
