using System.Numerics;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// Draws a sprite in the world, in its object's local XY plane (seen from −Z), or turned toward
/// the camera when it is a billboard. Both sides show.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;

    public Color Colour = Color.White;

    /// <summary>The size in world units before the object's scale; zero uses the sprite's own size.</summary>
    public Vector2 Size;

    public bool Billboard;

    public bool FlipX;

    /// <summary>Drawn ignoring the light.</summary>
    public bool Unlit = true;

    public Vector2 DrawSize => Size != Vector2.Zero ? Size : Sprite?.WorldSize ?? Vector2.One;

    public override Bounds WorldBounds
    {
        get
        {
            Transform.GetWorld(out var position, out _, out var s);
            var d = DrawSize;
            float r = MathF.Max(MathF.Abs(d.X * s.X), MathF.Abs(d.Y * s.Y));
            return new Bounds(position, new Vector3(r));
        }
    }
}
