/*
 * Selects the catalogue, queue and cache folder a downloaded icon belongs to.
 */
namespace VexoFramework.Services.Promotion;

public enum PromotionType
{
    Common = 0,
    Highly = 1,
}
