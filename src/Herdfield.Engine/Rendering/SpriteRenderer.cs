using System.Numerics;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// Draws a sprite in the world, in its object's local XY plane (seen from −Z), or turned toward
/// the camera when it is a billboard. Both sides show.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private Vector2 _size;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            BoundsChanged();
        }
    }

    public Color Colour = Color.White;

    /// <summary>The size in world units before the object's scale; zero uses the sprite's own size.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            BoundsChanged();
        }
    }

    public bool Billboard;

    public bool FlipX;

    /// <summary>Drawn ignoring the light.</summary>
    public bool Unlit = true;

    public Vector2 DrawSize => Size != Vector2.Zero ? Size : Sprite?.WorldSize ?? Vector2.One;

    internal override RenderWorld.ShapeKind DescribeShape(out Bounds shape)
    {
        var d = DrawSize;
        shape = new Bounds { Extents = new Vector3(d.X, d.Y, 0f) };
        return RenderWorld.ShapeKind.Square;
    }

    public override Bounds WorldBounds
    {
        get
        {
            Transform.GetWorld(out var position, out _, out var s);
            var d = DrawSize;
            return WorldBox(new Vector3(d.X, d.Y, 0f), position, s);
        }
    }

    /// <summary>A cube around the place, as wide as the larger side of the drawn size after scale.</summary>
    internal static Bounds WorldBox(Vector3 drawSize, Vector3 position, Vector3 scale)
    {
        float r = MathF.Max(MathF.Abs(drawSize.X * scale.X), MathF.Abs(drawSize.Y * scale.Y));
        return new Bounds(position, new Vector3(r));
    }
}
