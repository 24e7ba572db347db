using Herdfield.Engine.Rendering;

namespace Herdfield.Engine.UI;

/// <summary>Text on the screen in its object's rectangle: scores, timers, labels. Long lines wrap.</summary>
public sealed class UIText : Graphic
{
    public UIText() => RaycastTarget = false;

    public string Text = "";

    /// <summary>Line height in canvas units.</summary>
    public float FontSize = 28f;

    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    public bool Bold;

    /// <summary>A rim around the letters (alpha 0: none).</summary>
    public Color OutlineColour = Color.Clear;

    /// <summary>Breaks lines that are wider than the rectangle at spaces.</summary>
    public bool Wrap = true;

    /// <summary>Shrinks the font until the text fits the rectangle.</summary>
    public bool ShrinkToFit;
}
