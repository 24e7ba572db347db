using Herdfield.Engine.Rendering;

namespace VexoFramework.Services.Promotion;

/// <summary>An app of the rotating icon and the more-games panel.</summary>
public sealed class CommonPromotionGameInfo
{
    public Texture? commonGameIconTexture;
    public string gameName = "";
    public string commonGamePackageId = "";
    public PromotionTextureFrom iconTexturefrom = PromotionTextureFrom.Local;
    public string textureName = "";
    /// <summary>The entry's place in the catalogue, from 0.</summary>
    public int showWeight;
}
