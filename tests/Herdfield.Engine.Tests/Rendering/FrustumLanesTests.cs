using System.Numerics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Tests.Rendering;

public class FrustumLanesTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_wide_box_test_answers_as_the_plain_one_to_the_bit(bool ortho)
    {
        if (!FrustumLanes.Supported) return;
        var rt = new GameRuntime();
        var o = rt.CreateObject("cam");
        o.Transform.Position = new Vector3(3f, 18f, -15.5f);
        o.Transform.EulerAngles = new Vector3(45f, 20f, 0f);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = ortho;
        var frustum = cam.Frustum;
        var lanes = new FrustumLanes(frustum);

        var odd = new Bounds[]
        {
            default,
            new() { Center = new Vector3(float.NaN, 0f, 0f), Extents = Vector3.One },
            new() { Center = Vector3.Zero, Extents = new Vector3(float.PositiveInfinity) },
            new() { Center = new Vector3(1e30f, 0f, 0f), Extents = Vector3.One },
        };
        foreach (var b in odd) Assert.True(frustum.Intersects(b) == lanes.Intersects(b), $"{b}");

        // Boxes made on the fly: other tests count what their threads allocate.
        var random = new Random(5);
        const int count = 200_000;
        int inside = 0;
        for (int i = 0; i < count; i++)
        {
            var c = new Vector3(random.NextSingle() * 120f - 60f, random.NextSingle() * 40f - 10f, random.NextSingle() * 120f - 40f);
            var e = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * (i % 3 == 0 ? 0f : 2f);
            var b = new Bounds { Center = c, Extents = e };
            bool plain = frustum.Intersects(b);
            if (plain != lanes.Intersects(b)) Assert.Fail($"{b}: plain {plain}");
            if (plain) inside++;
        }
        // Both answers occur, so the comparison means something.
        Assert.InRange(inside, 1000, count - 1000);
    }
}
