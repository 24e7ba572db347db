namespace Herdfield.Engine.Raylib;

/// <summary>A rectangle of texels, from (X0, Y0) up to but not taking in (X1, Y1).</summary>
internal readonly record struct Box(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Area => IsEmpty ? 0 : (X1 - X0) * (Y1 - Y0);

    public bool Contains(float x, float y) => x >= X0 && x < X1 && y >= Y0 && y < Y1;

    public Box Shrink(int by) => new(X0 + by, Y0 + by, X1 - by, Y1 - by);
}
