namespace Herdfield.Engine.Rendering;

/// <summary>A rectangle by its corner and size; screen rectangles have their origin at the top left.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool Contains(float px, float py) => px >= X && px < X + Width && py >= Y && py < Y + Height;
}
