/*
 * Builds a world-space box from the stored size and the transform's current world place each time
 * the shape is computed; setting the size only stores it and calls ShapeChanged.
 */
using System.Numerics;

namespace Herdfield.Engine.Physics;

/// <summary>A box turned with its object; <see cref="Size"/> is the full extent along each local axis.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override void ComputeShape(ref ShapeData shape)
    {
        Transform.GetWorld(out var position, out var rot, out var scale);
        shape.Kind = ShapeKind.Box;
        // Scaled before turning, so the offset stretches along the object's own axes.
        shape.Center = position + Vector3.Transform(Center * scale, rot);
        // Abs keeps the half extents from going negative under a mirroring scale: size 2 at scale
        // -3 gives 3.
        shape.Half = Vector3.Abs(_size * scale) * 0.5f;
        shape.Rotation = rot;
        shape.AxisX = Vector3.Transform(Vector3.UnitX, rot);
        shape.AxisY = Vector3.Transform(Vector3.UnitY, rot);
        shape.AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
        shape.SetBoxBounds();
    }
}
