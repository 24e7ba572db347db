using System.Numerics;
using Herdfield.Engine.Raylib;

namespace Herdfield.Game.Tests.Content;

/// <summary>The shadow map must darken the ground as the blended squares did: same falloff, size and overlap.</summary>
public class ShadowMapTests
{
    private const float Opacity = 0.35f;

    // A texel's centre sits at the world's (0.0625, 0.0625) once the map is centred on the origin.
    private const float OnTexel = ShadowMap.Texel * 0.5f;

    private static byte At(ShadowMap map, float x, float z)
    {
        int col = (int)MathF.Floor((x - map.Origin.X) / ShadowMap.Texel);
        int row = (int)MathF.Floor((z - map.Origin.Y) / ShadowMap.Texel);
        return map.Light[row * ShadowMap.Size + col];
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1.25f)]
    public void A_blob_darkens_by_the_squares_falloff_at_its_distance(float share)
    {
        var map = new ShadowMap();
        map.Begin(Vector2.Zero, Opacity);
        const float radius = 1f;
        map.Splat(OnTexel, OnTexel, radius);
        // Whole texels along x: the share of the radius from the middle.
        float expected = 255f * (1f - ShadowMap.Darkness(Opacity, share));
        Assert.InRange(At(map, OnTexel + share * radius, OnTexel), expected - 2f, expected + 2f);
    }

    [Fact]
    public void Overlapping_blobs_multiply_as_blended_squares_over_each_other_did()
    {
        var map = new ShadowMap();
        map.Begin(Vector2.Zero, Opacity);
        map.Splat(OnTexel, OnTexel, 0.8f);
        map.Splat(OnTexel, OnTexel, 0.8f);
        float expected = 255f * (1f - Opacity) * (1f - Opacity);
        Assert.InRange(At(map, OnTexel, OnTexel), expected - 2f, expected + 2f);
    }

    [Fact]
    public void The_next_frame_clears_the_last_ones_blobs_and_sends_both_frames_rows()
    {
        var map = new ShadowMap();
        map.Begin(Vector2.Zero, Opacity);
        map.Splat(-30f, -30f, 0.6f);
        Assert.True(map.TakeRows(out _, out _));

        map.Begin(Vector2.Zero, Opacity);
        map.Splat(30f, 30f, 0.6f);
        Assert.Equal(255, At(map, -30f, -30f));
        Assert.True(At(map, 30f, 30f) < 200);
        Assert.True(map.TakeRows(out int first, out int count));
        // The old blob's rows must go too, or the texture keeps its shadow.
        int oldRow = (int)((-30f - map.Origin.Y) / ShadowMap.Texel);
        int newRow = (int)((30f - map.Origin.Y) / ShadowMap.Texel);
        Assert.InRange(oldRow, first, first + count - 1);
        Assert.InRange(newRow, first, first + count - 1);
    }

    [Theory]
    // Centred on whole units: a texel stays over the same place of the field.
    [InlineData(10.4f, 10.4f, 10f, true)]
    [InlineData(10.6f, 10.6f, 11f, true)]
    // A blob over the map's last texel, or past it, is left to its square.
    [InlineData(0f, 63.7f, 0f, false)]
    [InlineData(0f, -63.7f, 0f, false)]
    [InlineData(0f, 63.2f, 0f, true)]
    public void The_map_keeps_to_whole_units_and_a_clear_rim(float centreX, float blobX, float roundedX, bool fits)
    {
        var map = new ShadowMap();
        map.Begin(new Vector2(centreX, 0f), Opacity);
        Assert.Equal(roundedX - ShadowMap.Size * 0.5f * ShadowMap.Texel, map.Origin.X);
        Assert.Equal(fits, map.Fits(blobX, 0f, 0.5f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_map_kept_from_frame_to_frame_equals_one_laid_afresh(int seed)
    {
        // A herd where some blobs stand, some move, one leaves from the middle (the rest move up in
        // the order) and new ones come; overlaps everywhere, so the order of each texel's blobs counts.
        var random = new Random(seed);
        var blobs = new List<Vector3>();
        for (int i = 0; i < 400; i++) blobs.Add(new Vector3(random.NextSingle() * 20f - 10f, random.NextSingle() * 20f - 10f, 0.3f + random.NextSingle() * 0.5f));
        var kept = new ShadowMap();
        for (int frame = 0; frame < 8; frame++)
        {
            if (frame > 0)
            {
                for (int k = 0; k < 10; k++)
                {
                    int i = random.Next(blobs.Count);
                    blobs[i] += new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0f);
                }
                if (frame % 3 == 0) blobs.RemoveAt(random.Next(blobs.Count));
                if (frame % 2 == 0) blobs.Add(new Vector3(random.NextSingle() * 20f - 10f, random.NextSingle() * 20f - 10f, 0.6f));
            }
            kept.Begin(Vector2.Zero, Opacity);
            foreach (var b in blobs) kept.Splat(b.X, b.Y, b.Z);
            var fresh = new ShadowMap();
            fresh.Begin(Vector2.Zero, Opacity);
            foreach (var b in blobs) fresh.Splat(b.X, b.Y, b.Z);
            Assert.True(kept.Light.SequenceEqual(fresh.Light), $"frame {frame}");
            for (int row = 0; row < ShadowMap.Tiles; row++)
            {
                for (int col = 0; col < ShadowMap.Tiles; col++) Assert.Equal(fresh.Shaded(row, col), kept.Shaded(row, col));
            }
        }
    }

    [Fact]
    public void The_same_blobs_again_send_no_rows_and_one_moved_sends_its_own()
    {
        var map = new ShadowMap();
        map.Begin(Vector2.Zero, Opacity);
        map.Splat(-30f, -30f, 0.6f);
        map.Splat(30f, 30f, 0.6f);
        Assert.True(map.TakeRows(out _, out _));

        map.Begin(Vector2.Zero, Opacity);
        map.Splat(-30f, -30f, 0.6f);
        map.Splat(30f, 30f, 0.6f);
        Assert.False(map.TakeRows(out _, out _));

        map.Begin(Vector2.Zero, Opacity);
        map.Splat(-30f, -30f, 0.6f);
        map.Splat(30f, 31f, 0.6f);
        Assert.True(map.TakeRows(out int first, out int count));
        int stillRow = (int)((-30f - map.Origin.Y) / ShadowMap.Texel);
        Assert.True(stillRow < first, "the blob that stood still is not sent again");
        Assert.InRange((int)((31f - map.Origin.Y) / ShadowMap.Texel), first, first + count - 1);
        Assert.Equal(255, At(map, 30f, 29.5f));
    }
}
