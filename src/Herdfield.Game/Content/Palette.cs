/*
 * Parses fixed hex strings into shared Color values when the type is initialised, so later reads
 * are plain field access with no parsing. Each named colour goes through Hex, which throws on text
 * that Color.FromHex cannot read. Other code takes the fields by name, as SkinPalette does for its
 * defaults, or imports the class statically and also calls Hex for one-off shades, as PromotionArt
 * does. Leaders is one shared array whose elements readonly does not protect, so treat it as
 * read-only.
 */
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Content;

/// <summary>
/// The farm's colours: warm and saturated, a little lighter than they look on paper because one
/// directional light and a modest ambient darken every side that faces away from the sun.
/// </summary>
public static class Palette
{
    // Field and ground
    public static readonly Color Grass = Hex("7CC24A");
    public static readonly Color GrassDark = Hex("5DA33A");
    public static readonly Color GrassLight = Hex("9AD65E");
    public static readonly Color Soil = Hex("8A5A36");
    public static readonly Color SoilDark = Hex("6B4226");
    public static readonly Color Path = Hex("D9B77E");
    public static readonly Color Sky = Hex("9FD8F5");
    /// <summary>
    /// The settings scene pairs this with Sky: SkyDeep is the sky's main colour and Sky its horizon
    /// colour, so changing one alters that blend.
    /// </summary>
    public static readonly Color SkyDeep = Hex("5CB8EC");

    // Wood and buildings
    public static readonly Color Wood = Hex("B77B45");
    public static readonly Color WoodLight = Hex("D8A366");
    public static readonly Color WoodDark = Hex("7E5230");
    public static readonly Color BarnRed = Hex("D2423A");
    public static readonly Color BarnRedDark = Hex("A8302B");
    public static readonly Color Roof = Hex("5B4A48");
    public static readonly Color Trim = Hex("FFF6E6");
    public static readonly Color Stone = Hex("A9A6A0");
    public static readonly Color StoneDark = Hex("84807A");
    public static readonly Color Hay = Hex("F2C75C");
    public static readonly Color HayDark = Hex("D9A83E");

    // Plants
    public static readonly Color Leaf = Hex("4FAE3C");
    public static readonly Color LeafDark = Hex("3A8E33");
    public static readonly Color LeafLight = Hex("8BD05A");
    public static readonly Color Trunk = Hex("8B5A32");
    public static readonly Color Blossom = Hex("FF8FB1");
    public static readonly Color Berry = Hex("E43D4F");

    // Crops
    public static readonly Color Cabbage = Hex("9EDB6A");
    public static readonly Color CabbageDark = Hex("6FBF4A");
    public static readonly Color Pumpkin = Hex("FF8A1E");
    public static readonly Color PumpkinDark = Hex("E0681A");
    public static readonly Color Carrot = Hex("FF7A1A");
    public static readonly Color Corn = Hex("FFD23A");
    public static readonly Color CornHusk = Hex("9BCB52");
    public static readonly Color Watermelon = Hex("3FA84A");
    public static readonly Color WatermelonStripe = Hex("24783A");
    public static readonly Color MelonFlesh = Hex("FF4F5E");
    public static readonly Color Tomato = Hex("F0382E");

    // Characters
    public static readonly Color Skin = Hex("FFC9A0");
    public static readonly Color Denim = Hex("3C6FC4");
    public static readonly Color Shirt = Hex("E8463C");
    public static readonly Color StrawHat = Hex("F4CF6A");
    public static readonly Color Boot = Hex("5A3A24");
    /// <summary>
    /// SkinPalette falls back to this for its Dark slot when a skin gives none, so a change here
    /// also recolours those skins.
    /// </summary>
    public static readonly Color Eye = Hex("2A211E");
    /// <summary>
    /// The fallback for a skin's Light slot, and so not just a neutral interface colour.
    /// </summary>
    public static readonly Color White = Hex("FFFFFF");
    /// <summary>
    /// The fallback for a skin's Cheek slot.
    /// </summary>
    public static readonly Color Blush = Hex("FF9BAA");

    // Pickups and UI accents
    public static readonly Color Gold = Hex("FFC61A");
    public static readonly Color GoldDark = Hex("E09A0C");
    public static readonly Color SpeedBlue = Hex("2FA8FF");
    public static readonly Color ShieldViolet = Hex("8A5CFF");
    public static readonly Color CrowdPink = Hex("FF4FA0");
    public static readonly Color ButtonGreen = Hex("5CC93C");
    public static readonly Color ButtonGreenDark = Hex("3F9E2A");
    public static readonly Color ButtonOrange = Hex("FF9A1F");
    public static readonly Color ButtonBlue = Hex("3EA6F2");
    public static readonly Color ButtonRed = Hex("F2544B");
    public static readonly Color PanelCream = Hex("FFF3D6");
    public static readonly Color PanelBrown = Hex("8C5A34");
    public static readonly Color Ink = Hex("3B2A20");
    public static readonly Color Lock = Hex("8E8A99");

    /// <summary>The colours the nine bots and the player wear on the leaderboard, easy to tell apart.</summary>
    public static readonly Color[] Leaders =
    [
        Hex("3EA6F2"), Hex("F2544B"), Hex("5CC93C"), Hex("FFB020"), Hex("A66BFF"),
        Hex("FF6FB5"), Hex("25C2B4"), Hex("FF7F2A"), Hex("8C6239"), Hex("4A5BD6"),
    ];

    /// <summary>
    /// Turns the null that FromHex returns for unreadable text into an exception naming that text.
    /// From a field initialiser the exception surfaces as a TypeInitializationException, and the
    /// runtime then refuses every later use of Palette too, so one unreadable entry disables all
    /// the colours. A call from outside, such as those in PromotionArt.Icon, gets the plain
    /// ArgumentException and leaves the class usable.
    /// </summary>
    public static Color Hex(string hex) => Color.FromHex(hex) ?? throw new ArgumentException("bad colour " + hex, nameof(hex));
}
