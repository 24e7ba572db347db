namespace Herdfield.Game.Content.Models;

/// <summary>
/// The colour roles every animal mesh is painted with. A skin is eight colours, one per role, held
/// in a tiny texture; any animal mesh drawn with a skin's material takes that skin's colours.
/// </summary>
public enum PaletteSlot
{
    /// <summary>Fur, feathers or skin over most of the body.</summary>
    Main,
    /// <summary>Belly, muzzle, face patch.</summary>
    Second,
    /// <summary>Inner ears, nose, beak, comb.</summary>
    Accent,
    /// <summary>Eyes and nostrils.</summary>
    Dark,
    /// <summary>Hooves, paws, feet.</summary>
    Feet,
    /// <summary>Eye shine, teeth, tips.</summary>
    Light,
    /// <summary>Spots, stripes, mane, spines.</summary>
    Pattern,
    /// <summary>Blush on the cheeks.</summary>
    Cheek,
}
