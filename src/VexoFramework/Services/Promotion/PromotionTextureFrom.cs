namespace VexoFramework.Services.Promotion;

/// <summary>Where an entry's icon came from.</summary>
public enum PromotionTextureFrom
{
    Local = 0,
    Playfab = 1,
    Internet = 2,
}
