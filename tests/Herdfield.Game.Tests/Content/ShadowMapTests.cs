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
}
