/*
 * Holds the fast frustum tests to the answers of the plain one, with no tolerance. The first test
 * compares FrustumLanes with Frustum.Intersects; the second compares FrustumBlocks, which takes
 * eight boxes at once, with FrustumLanes, so its agreement with the plain test rests on the first.
 * Both run on seeded random boxes plus a few odd ones, under both projections.
 */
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
        // Without support there is nothing to compare, so the test ends here and counts as passed.
        if (!FrustumLanes.Supported) return;
        var rt = new GameRuntime();
        var o = rt.CreateObject("cam");
        o.Transform.Position = new Vector3(3f, 18f, -15.5f);
        o.Transform.EulerAngles = new Vector3(45f, 20f, 0f);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = ortho;
        var frustum = cam.Frustum;
        var lanes = new FrustumLanes(frustum);

        // Values where two ways of writing the same test can part: a box of no size, a centre that
        // is NaN and makes ordered comparisons false, infinite extents, which give NaN when
        // multiplied by zero, and a very large but finite centre.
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
            // Each third box shrinks to a point, where the extents no longer help and the centre
            // alone decides. The seed is fixed, so a failure comes back with the same boxes.
            var e = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * (i % 3 == 0 ? 0f : 2f);
            var b = new Bounds { Center = c, Extents = e };
            bool plain = frustum.Intersects(b);
            // The message is built only on a mismatch; passing it to an assert would make a string
            // for each of the 200,000 boxes.
            if (plain != lanes.Intersects(b)) Assert.Fail($"{b}: plain {plain}");
            if (plain) inside++;
        }
        // Both answers occur, so the comparison means something.
        Assert.InRange(inside, 1000, count - 1000);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Eight_boxes_at_once_answer_as_one_at_a_time_to_the_bit(bool ortho)
    {
        if (!FrustumBlocks.Supported) return;
        var rt = new GameRuntime();
        var o = rt.CreateObject("cam");
        o.Transform.Position = new Vector3(-4f, 12f, -9f);
        o.Transform.EulerAngles = new Vector3(50f, -15f, 0f);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = ortho;
        var frustum = cam.Frustum;
        var lanes = new FrustumLanes(frustum);
        var blocks = new FrustumBlocks();
        blocks.Set(frustum);

        var random = new Random(11);
        const int count = 80_000;
        var boxes = new Bounds[count];
        for (int i = 0; i < count; i++)
        {
            var c = new Vector3(random.NextSingle() * 120f - 60f, random.NextSingle() * 40f - 10f, random.NextSingle() * 120f - 40f);
            var e = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * (i % 3 == 0 ? 0f : 2f);
            boxes[i] = new Bounds { Center = c, Extents = e };
        }
        // The odd boxes replace ordinary ones at lane 3 of block 0, lane 1 of block 1, and lanes 1
        // and 6 of block 2, so a NaN or infinity must not disturb its neighbours in the block.
        boxes[3] = default;
        boxes[9] = new Bounds { Center = new Vector3(float.NaN, 0f, 0f), Extents = Vector3.One };
        boxes[17] = new Bounds { Center = Vector3.Zero, Extents = new Vector3(float.PositiveInfinity) };
        boxes[22] = new Bounds { Center = new Vector3(1e30f, 0f, 0f), Extents = Vector3.One };

        // Laid out as the render world keeps them: blocks of eight, field by field.
        var block = new float[RenderWorld.BlockFloats];
        int inside = 0;
        for (int b = 0; b < count / 8; b++)
        {
            for (int j = 0; j < 8; j++)
            {
                var x = boxes[b * 8 + j];
                block[j] = x.Center.X;
                block[8 + j] = x.Center.Y;
                block[16 + j] = x.Center.Z;
                block[24 + j] = x.Extents.X;
                block[32 + j] = x.Extents.Y;
                block[40 + j] = x.Extents.Z;
            }
            // Bit j of the result belongs to box j and is set when that box meets the frustum: 5,
            // or binary 101, would mean boxes 0 and 2. The shift binds tighter than the mask, so
            // the check below reads one bit.
            int bits = blocks.Test(block, 0);
            for (int j = 0; j < 8; j++)
            {
                bool one = lanes.Intersects(boxes[b * 8 + j]);
                if (one != ((bits >> j & 1) != 0)) Assert.Fail($"{boxes[b * 8 + j]}: one at a time {one}");
                if (one) inside++;
            }
        }
        // Both answers occur, so the comparison means something.
        Assert.InRange(inside, 500, count - 500);
    }
}
