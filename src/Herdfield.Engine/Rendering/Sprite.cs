using System.Numerics;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// A rectangle of a texture to draw as a picture: in the world (sprite renderer) or on the screen
/// (image). Borders make it stretch like a panel: the corners keep their size, the edges and the
/// middle stretch.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string name = "sprite")
        : this(texture, new RectangleF(0, 0, texture.Width, texture.Height), name)
    {
    }

    public Sprite(Texture texture, RectangleF rect, string name = "sprite")
    {
        Texture = texture;
        Rect = rect;
        Name = name;
    }

    public string Name { get; set; }

    public Texture Texture { get; }

    /// <summary>The part of the texture in pixels, origin at the top left.</summary>
    public RectangleF Rect { get; }

    /// <summary>Texture pixels per world unit when drawn in the world.</summary>
    public float PixelsPerUnit
    {
        get => _pixelsPerUnit;
        set
        {
            _pixelsPerUnit = value;
            RenderWorld.ShapesEdited();
        }
    }

    private float _pixelsPerUnit = 100f;

    /// <summary>The point the sprite turns and sits on, 0 to 1 across its rectangle, (0.5, 0.5) its middle.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Borders in texture pixels (left, bottom, right, top) that keep their size when the sprite stretches.</summary>
    public Vector4 Border { get; set; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The size in world units at one unit of scale.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => $"Sprite '{Name}' {Rect.Width}x{Rect.Height}";
}
