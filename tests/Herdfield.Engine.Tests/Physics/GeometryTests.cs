/*
 * Checks the depth and normal that Geometry.Collide gives for pairs of spheres, capsules and
 * boxes. The helpers build each ShapeData by hand, and its bounds are set last because they depend
 * on the other fields. The named cases are run in both orders, and a separate test covers spheres
 * whose centres coincide. A positive depth is overlap, a negative one is a gap, and the normal
 * points from the second shape toward the first.
 */
using System.Numerics;
using Herdfield.Engine.Physics;

namespace Herdfield.Engine.Tests.Physics;

public class GeometryTests
{
    private static ShapeData Sphere(Vector3 c, float r)
    {
        var s = new ShapeData { Kind = ShapeKind.Sphere, Center = c, Radius = r };
        s.SetRoundBounds();
        return s;
    }

    /// <summary>
    /// The segment runs from the centre to one end, so the capsule's full length is twice the
    /// segment plus twice the radius.
    /// </summary>
    private static ShapeData Capsule(Vector3 c, Vector3 halfSegment, float r)
    {
        var s = new ShapeData { Kind = ShapeKind.Capsule, Center = c, Segment = halfSegment, Radius = r };
        s.SetRoundBounds();
        return s;
    }

    /// <summary>
    /// The three axes are turned by the same quaternion that is stored as Rotation. They must
    /// agree, or the box would have two different orientations.
    /// </summary>
    private static ShapeData Box(Vector3 c, Vector3 half, float yaw = 0f)
    {
        var q = MathX.Yaw(yaw);
        var s = new ShapeData
        {
            Kind = ShapeKind.Box,
            Center = c,
            Half = half,
            Rotation = q,
            AxisX = Vector3.Transform(Vector3.UnitX, q),
            AxisY = Vector3.Transform(Vector3.UnitY, q),
            AxisZ = Vector3.Transform(Vector3.UnitZ, q),
        };
        s.SetBoxBounds();
        return s;
    }

    public static TheoryData<string, float, Vector3> Cases()
    {
        // The depths follow from the sizes in the test below. With the sphere's centre inside the
        // box, the nearest face is 0.1 away and the radius is 1, giving 1.1. The box turned by 45
        // degrees reaches 0.7071 toward the other, so 0.5 + 0.7071 - 1.2 leaves 0.0071. Spheres
        // 1.5 apart with radii adding up to 1 give -0.5.
        var data = new TheoryData<string, float, Vector3>
        {
            { "sphere-sphere", 0.2f, Vector3.UnitX },
            { "capsule-sphere side", 0.3f, -Vector3.UnitX },
            { "capsule-capsule crossed", 0.1f, Vector3.UnitY },
            { "sphere-box face", 0.25f, Vector3.UnitX },
            { "sphere-box centre inside", 1.1f, Vector3.UnitZ },
            { "capsule-box lying through", 0.6f, Vector3.UnitY },
            { "box-box", 0.5f, Vector3.UnitX },
            { "box-box turned corner", 0.0071f, Vector3.UnitX },
            { "apart", -0.5f, Vector3.UnitX },
        };
        return data;
    }

    /// <summary>
    /// The name picks the pair of shapes, and "apart" is handled by the last arm. A new row without
    /// an arm of its own would be tested against those separated spheres.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Depths_and_normals_of_shape_pairs(string name, float depth, Vector3 normal)
    {
        (ShapeData a, ShapeData b) = name switch
        {
            "sphere-sphere" => (Sphere(new Vector3(0.8f, 0f, 0f), 0.5f), Sphere(Vector3.Zero, 0.5f)),
            "capsule-sphere side" => (Capsule(Vector3.Zero, new Vector3(0f, 1f, 0f), 0.5f), Sphere(new Vector3(0.7f, 0.5f, 0f), 0.5f)),
            "capsule-capsule crossed" => (Capsule(new Vector3(0f, 0.9f, 0f), new Vector3(1f, 0f, 0f), 0.5f), Capsule(Vector3.Zero, new Vector3(0f, 0f, 1f), 0.5f)),
            "sphere-box face" => (Sphere(new Vector3(0.75f, 0f, 0f), 0.5f), Box(Vector3.Zero, new Vector3(0.5f))),
            "sphere-box centre inside" => (Sphere(new Vector3(0f, 0f, 0.4f), 1f), Box(Vector3.Zero, new Vector3(1f, 1f, 0.5f))),
            "capsule-box lying through" => (Capsule(new Vector3(0f, 0.4f, 0f), new Vector3(2f, 0f, 0f), 0.5f), Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f))),
            "box-box" => (Box(new Vector3(0.5f, 0f, 0f), new Vector3(0.5f)), Box(Vector3.Zero, new Vector3(0.5f))),
            "box-box turned corner" => (Box(new Vector3(1.2f, 0f, 0f), new Vector3(0.5f), 45f), Box(Vector3.Zero, new Vector3(0.5f))),
            _ => (Sphere(new Vector3(1.5f, 0f, 0f), 0.5f), Sphere(Vector3.Zero, 0.5f)),
        };
        float d = Geometry.Collide(a, Vector3.Zero, b, Vector3.Zero, 1, out var n, out _);
        Assert.Equal(depth, d, 3);
        Assert.Equal(normal, n, new Vector3Tolerance(1e-3f));

        // The same pair seen from the other side: same depth, opposite normal.
        float back = Geometry.Collide(b, Vector3.Zero, a, Vector3.Zero, 1, out var nb, out _);
        Assert.Equal(depth, back, 3);
        Assert.Equal(-normal, nb, new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void Coinciding_centres_still_get_a_flat_normal_that_differs_by_pair()
    {
        // Coinciding centres give no direction to push in, though the depth is still the sum of
        // the radii. The two calls differ only in the number passed, 7 or 8, so that number must
        // be what changes the normal.
        float d = Geometry.Collide(Sphere(Vector3.Zero, 0.5f), Vector3.Zero, Sphere(Vector3.Zero, 0.5f), Vector3.Zero, 7, out var n1, out _);
        Geometry.Collide(Sphere(Vector3.Zero, 0.5f), Vector3.Zero, Sphere(Vector3.Zero, 0.5f), Vector3.Zero, 8, out var n2, out _);
        Assert.Equal(1f, d, 5);
        // The normal must have no height at all, so that such a pair is parted sideways.
        Assert.Equal(0f, n1.Y);
        Assert.Equal(1f, n1.Length(), 4);
        Assert.NotEqual(n1, n2);
    }
}
