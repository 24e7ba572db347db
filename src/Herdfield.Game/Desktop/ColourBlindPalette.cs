using Herdfield.Engine.Rendering;
using Herdfield.Game.Content;

namespace Herdfield.Game.Desktop;

/// <summary>
/// Colours for crowds and teams that stay apart for red-, green- and blue-weak eyes alike: the nine
/// bots' crowds take one each, none near the player's yellow, the hook arena's two sides blue and orange.
/// </summary>
public static class ColourBlindPalette
{
    private static readonly Color[] Crowds =
    [
        Palette.Hex("56B4E9"), Palette.Hex("CC3311"), Palette.Hex("FFFFFF"),
        Palette.Hex("332288"), Palette.Hex("CC6677"), Palette.Hex("000000"),
        Palette.Hex("0072B2"), Palette.Hex("BBBBBB"), Palette.Hex("882255"),
    ];

    /// <summary>The player's own yellow, which no bot's crowd may come near.</summary>
    public static readonly Color Hero = Palette.Hex("FFD433");

    public static readonly Color Team1 = Palette.Hex("0072B2");
    public static readonly Color Team2 = Palette.Hex("E69F00");

    public static int CrowdCount => Crowds.Length;

    /// <summary>The colour of the bot crowd at that index (0 for bot "1"), wrapping past the ninth.</summary>
    public static Color Crowd(int index) => Crowds[((index % Crowds.Length) + Crowds.Length) % Crowds.Length];
}
