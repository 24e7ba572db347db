using System.Numerics;

namespace Herdfield.Engine.Raylib;

/// <summary>Where text goes: text space (pixels of the font size, x right, y down) mapped to the screen or the world.</summary>
internal readonly struct TextFrame
{
    public TextFrame(Vector3 origin, Vector3 axisX, Vector3 axisY)
    {
        Origin = origin;
        AxisX = axisX;
        AxisY = axisY;
    }

    public Vector3 Origin { get; }

    public Vector3 AxisX { get; }

    public Vector3 AxisY { get; }

    public Vector3 Map(float x, float y) => Origin + AxisX * x + AxisY * y;
}
