/*
 * Checks the boxes that FlatMiddle.Find reports as one plain colour inside a picture. Baked panels
 * must give a large box whose every pixel matches the reported colour, while busy or small
 * pictures must give none. AssertFlat does the pixel check for both the wide and the tall box.
 */
using System.Numerics;
using Herdfield.Engine.Raylib;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Content.Sprites;

namespace Herdfield.Game.Tests.Content;

/// <summary>A picture's plain middle, which the window fills with one colour instead of reading the texture.</summary>
public class FlatMiddleTests
{
    [Theory]
    [InlineData("panelDark", 4.3f, 5.5f, 58f)]
    [InlineData("panel", 8f, 5.6f, 60f)]
    [InlineData("panelDark", 1.9f, 0.72f, 160f)]
    [InlineData("pill", 3f, 1f, 100f)]
    public void The_middle_and_the_margin_kept_around_it_are_all_the_one_colour(string name, float w, float h, float pixels)
    {
        var sprite = SpriteLibrary.Baked(name, new Vector2(w, h), pixels);
        var flat = FlatMiddle.Find(sprite.Texture, sprite.Rect);
        Assert.False(flat.IsEmpty);
        // Most of a big panel goes without texture reads.
        Assert.True(flat.Wide.Area >= sprite.Rect.Width * sprite.Rect.Height * 0.3f, flat.ToString());
        // A negative shrink grows the box by the inset, so the margin around it is checked as
        // well.
        AssertFlat(sprite.Texture, flat.Wide.Shrink(-FlatMiddle.Inset), flat.Rgba);
        if (!flat.Tall.IsEmpty) AssertFlat(sprite.Texture, flat.Tall.Shrink(-FlatMiddle.Inset), flat.Rgba);
    }

    [Fact]
    public void A_picture_with_detail_in_its_middle_or_too_small_has_none()
    {
        var dotted = new Texture(128, 128);
        dotted.Fill(Color.White);
        // Dots 9 pixels apart leave plain strips only 8 pixels thick, too thin to count as a
        // middle.
        for (int y = 0; y < 128; y += 9)
            for (int x = 0; x < 128; x += 9) dotted.SetPixel(x, y, Color.Black);
        Assert.True(FlatMiddle.Find(dotted, new RectangleF(0, 0, 128, 128)).IsEmpty);

        var small = new Texture(40, 40);
        small.Fill(Color.White);
        Assert.True(FlatMiddle.Find(small, new RectangleF(0, 0, 40, 40)).IsEmpty);
    }

    [Fact]
    public void In_an_atlas_the_middle_stays_inside_the_pictures_own_rectangle()
    {
        // The atlas is white all over, so colour can't stop the search at x = 128; only the
        // rectangle can.
        var atlas = new Texture(256, 128);
        atlas.Fill(Color.White);
        var rect = new RectangleF(128, 0, 128, 128);
        var flat = FlatMiddle.Find(atlas, rect);
        Assert.Equal(new Box(128 + FlatMiddle.Inset, FlatMiddle.Inset, 256 - FlatMiddle.Inset, 128 - FlatMiddle.Inset), flat.Wide);
        Assert.Equal(0xFFFFFFFFu, flat.Rgba);
    }

    /// <summary>
    /// X1 and Y1 lie just outside the box, so an empty box would pass without a single check.
    /// </summary>
    private static void AssertFlat(Texture t, Box box, uint rgba)
    {
        for (int y = box.Y0; y < box.Y1; y++)
            for (int x = box.X0; x < box.X1; x++)
                Assert.Equal(rgba, t.GetPixel(x, y).ToRgba32());
    }
}
