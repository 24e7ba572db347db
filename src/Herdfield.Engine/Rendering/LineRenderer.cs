using System.Numerics;

namespace Herdfield.Engine.Rendering;

/// <summary>A straight band between two points (a hook's rope), in world space or the object's local space.</summary>
public sealed class LineRenderer : Renderer
{
    public Vector3 Start;

    public Vector3 End;

    public float Width = 0.1f;

    public Color Colour = Color.White;

    /// <summary>The points are world positions; when off they are local to the object.</summary>
    public bool UseWorldSpace = true;

    public Vector3 WorldStart => UseWorldSpace ? Start : Transform.TransformPoint(Start);

    public Vector3 WorldEnd => UseWorldSpace ? End : Transform.TransformPoint(End);

    public void SetPositions(Vector3 start, Vector3 end)
    {
        Start = start;
        End = end;
    }

    public override Bounds WorldBounds
    {
        get
        {
            var a = WorldStart;
            var b = WorldEnd;
            var box = Bounds.FromMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
            box.Extents += new Vector3(Width);
            return box;
        }
    }
}
