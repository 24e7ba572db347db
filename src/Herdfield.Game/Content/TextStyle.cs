using Herdfield.Engine.Rendering;
using Herdfield.Engine.UI;

namespace Herdfield.Game.Content;

/// <summary>The game's text looks, for world texts and screen texts alike.</summary>
public sealed record TextStyle(string Name, float WorldSize, float ScreenSize, Color Colour, Color Outline, bool Bold)
{
    /// <summary>Big headings: "You win!", screen titles.</summary>
    public static readonly TextStyle Title = new("title", 1.1f, 64f, Palette.Gold, Palette.Ink.WithAlpha(0.95f), true);
    /// <summary>The crowd size over a leader.</summary>
    public static readonly TextStyle Count = new("count", 0.7f, 40f, Palette.White, Palette.Ink.WithAlpha(0.85f), true);
    /// <summary>Floating "+1" over a pet that ate.</summary>
    public static readonly TextStyle Floating = new("floating", 0.55f, 36f, Palette.Gold, Palette.Ink.WithAlpha(0.8f), true);
    /// <summary>Nicknames over leaders and rows of the board.</summary>
    public static readonly TextStyle Label = new("name", 0.42f, 26f, Palette.White, Palette.Ink.WithAlpha(0.7f), false);
    /// <summary>Text on buttons.</summary>
    public static readonly TextStyle ButtonLabel = new("button", 0.5f, 34f, Palette.White, Palette.Ink.WithAlpha(0.75f), true);
    /// <summary>Plain body text on a cream panel.</summary>
    public static readonly TextStyle Body = new("body", 0.4f, 26f, Palette.Ink, Color.Clear, false);
    /// <summary>Prices and gold amounts.</summary>
    public static readonly TextStyle Gold = new("gold", 0.5f, 34f, Palette.Gold, Palette.Ink.WithAlpha(0.85f), true);

    public static readonly TextStyle[] All = [Title, Count, Floating, Label, ButtonLabel, Body, Gold];

    public void ApplyTo(TextMesh t)
    {
        t.Size = WorldSize;
        t.Colour = Colour;
        t.OutlineColour = Outline;
        t.Bold = Bold;
    }

    public void ApplyTo(UIText t)
    {
        t.FontSize = ScreenSize;
        t.Colour = Colour;
        t.OutlineColour = Outline;
        t.Bold = Bold;
    }
}
