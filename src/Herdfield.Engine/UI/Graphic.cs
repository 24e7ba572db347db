using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Engine.UI;

/// <summary>Something a canvas draws in its object's rectangle; the pointer finds widgets through their graphics.</summary>
public abstract class Graphic : Component
{
    public Color Colour = Color.White;

    /// <summary>Catches the pointer; off for decorations the pointer should pass through.</summary>
    public bool RaycastTarget = true;

    /// <summary>Multiplied with the colour: a button's pressed and disabled shades.</summary>
    public Color Tint { get; set; } = Color.White;

    public Color DrawColour => Colour * Tint;

    public RectTransform Rect => RectTransform.Of(Object);
}
