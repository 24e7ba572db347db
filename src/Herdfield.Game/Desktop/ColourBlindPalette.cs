using Herdfield.Engine.Rendering;
using Herdfield.Game.Content;

namespace Herdfield.Game.Desktop;

/// <summary>
/// Colours for crowds and teams that stay apart for red-, green- and blue-weak eyes alike: the nine
/// bots' crowds take one each, the hook arena's two sides blue and orange.
/// </summary>
public static class ColourBlindPalette
{
    private static readonly Color[] Crowds =
    [
        Palette.Hex("E69F00"), Palette.Hex("56B4E9"), Palette.Hex("009E73"),
        Palette.Hex("F0E442"), Palette.Hex("0072B2"), Palette.Hex("D55E00"),
        Palette.Hex("CC79A7"), Palette.Hex("FFFFFF"), Palette.Hex("3A3A3A"),
    ];

    public static readonly Color Team1 = Palette.Hex("0072B2");
    public static readonly Color Team2 = Palette.Hex("E69F00");

    public static int CrowdCount => Crowds.Length;

    /// <summary>The colour of the bot crowd at that index (0 for bot "1"), wrapping past the ninth.</summary>
    public static Color Crowd(int index) => Crowds[((index % Crowds.Length) + Crowds.Length) % Crowds.Length];
}
