/*
 * Turns the radius, height and axis into a world-space capsule when ComputeShape runs, reading the
 * object's position, rotation and scale afresh. The setters end in ShapeChanged, so a registered
 * collider is dropped from the world's cached shapes. A capsule with no straight part left is
 * handed on as a sphere, so the computed kind can differ from Kind.
 */
using System.Numerics;

namespace Herdfield.Engine.Physics;

/// <summary>
/// A cylinder with round ends along one local axis (0 = X, 1 = Y, 2 = Z); <see cref="Height"/> is
/// the full length including the ends.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    /// <summary>The local axis the capsule runs along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "the axis is 0, 1 or 2");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override void ComputeShape(ref ShapeData shape)
    {
        Transform.GetWorld(out var position, out var rot, out var lossy);
        var scale = Vector3.Abs(lossy);
        float along, across;
        Vector3 axis;
        switch (_direction)
        {
            case 0: along = scale.X; across = MathF.Max(scale.Y, scale.Z); axis = Vector3.UnitX; break;
            case 2: along = scale.Z; across = MathF.Max(scale.X, scale.Y); axis = Vector3.UnitZ; break;
            default: along = scale.Y; across = MathF.Max(scale.X, scale.Z); axis = Vector3.UnitY; break;
        }
        float r = MathF.Abs(_radius) * across;
        // Half the straight part, from the centre to an end ball's centre: height 2 and radius 0.5
        // at scale 1 give 1 - 0.5 = 0.5. Height 1 gives 0, which becomes a sphere.
        float half = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - r);
        shape.Kind = half > 0f ? ShapeKind.Capsule : ShapeKind.Sphere;
        // The offset uses the signed scale, so a mirrored object mirrors it, while the sizes use
        // the absolute one.
        shape.Center = position + Vector3.Transform(Center * lossy, rot);
        shape.Radius = r;
        shape.Segment = half > 0f ? Vector3.Transform(axis, rot) * half : Vector3.Zero;
        shape.SetRoundBounds();
    }
}
