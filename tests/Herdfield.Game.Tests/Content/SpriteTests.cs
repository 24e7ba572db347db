/*
 * Inspects the pixels of the sprites in SpriteLibrary, both as painted and as baked for a given
 * size. The checks read coverage, margins, colour and corners straight from the textures, without
 * drawing anything. Reference comparisons show that Get and Baked hand back the same sprite when
 * asked again for the same thing.
 */
using Herdfield.Game.Content.Sprites;

namespace Herdfield.Game.Tests.Content;

public class SpriteTests
{
    [Fact]
    public void Every_sprite_paints_something_inside_a_clear_margin()
    {
        foreach (var name in SpriteLibrary.Names)
        {
            var s = SpriteLibrary.Get(name);
            var t = s.Texture;
            int opaque = 0;
            // Pixels holds four bytes each with alpha last, so starting at 3 and stepping by 4
            // reads alpha alone.
            for (int i = 3; i < t.Pixels.Length; i += 4) if (t.Pixels[i] > 100) opaque++;
            // More than a twentieth must be painted: a 64 by 64 sprite has 4096 pixels, so at
            // least 205. The soft circle is exempt from this share.
            Assert.True(opaque > t.Width * t.Height / 20 || name == "circleSoft", $"{name}: {opaque} opaque pixels");
            if (name != "white")
                Assert.True(t.GetPixel(0, 0).A < 0.05f, $"{name} has a painted corner");
            if (s.HasBorder)
            {
                // Sliced sprites keep a middle to stretch.
                Assert.True(s.Border.X + s.Border.Z < t.Width && s.Border.Y + s.Border.W < t.Height, name);
            }
        }
        Assert.Same(SpriteLibrary.Get("icon_coin"), SpriteLibrary.Get("icon_coin"));
        Assert.Throws<ArgumentException>(() => SpriteLibrary.Get("icon_nothing"));
    }

    [Fact]
    public void Tinted_sprites_are_white_so_the_colour_comes_from_the_widget()
    {
        foreach (var name in new[] { "pill", "bar", "circle", "white", "ring" })
        {
            var t = SpriteLibrary.Get(name).Texture;
            // The ring is sampled at row 8 of its middle column, the others at their centre.
            var mid = t.GetPixel(t.Width / 2, name == "ring" ? 8 : t.Height / 2);
            Assert.True(mid.R > 0.98f && mid.G > 0.98f && mid.B > 0.98f && mid.A > 0.9f, $"{name}: {mid}");
        }
    }

    [Theory]
    [InlineData("panel", 2.7f, 1.75f, 2.8f, 2.55f, 64)]
    [InlineData("buttonGreen", 1.9f, 0.42f, 1.3f, 0.42f, 41)]
    [InlineData("panelDark", 4.3f, 4.5f, 4.3f, 1f, 64)]
    public void A_picture_baked_for_a_size_keeps_its_corners_as_painted_whatever_the_size(string name, float w1, float h1, float w2, float h2, int corner)
    {
        const float Ppu = 200f;
        var a = SpriteLibrary.Baked(name, new System.Numerics.Vector2(w1, h1), Ppu).Texture;
        var b = SpriteLibrary.Baked(name, new System.Numerics.Vector2(w2, h2), Ppu).Texture;
        // Size in units times pixels per unit: the first panel is 2.7 * 200 = 540 wide and 1.75 *
        // 200 = 350 high.
        Assert.Equal((int)MathF.Round(w1 * Ppu), a.Width);
        Assert.Equal((int)MathF.Round(h1 * Ppu), a.Height);

        // The corners are copied at their painted size, not stretched with the picture.
        for (int y = 0; y < corner; y++)
            for (int x = 0; x < corner; x++)
            {
                Assert.Equal(a.GetPixel(x, y), b.GetPixel(x, y));
                // Counted back from the far edges, since the two pictures differ in size and share
                // coordinates only relative to a corner. The button is 84 pixels high, so its
                // corner of 41 stays just under half.
                Assert.Equal(a.GetPixel(a.Width - 1 - x, a.Height - 1 - y), b.GetPixel(b.Width - 1 - x, b.Height - 1 - y));
            }
        Assert.True(a.GetPixel(0, 0).A < 0.05f, "the rounded corner stays see-through");
        Assert.True(a.GetPixel(a.Width / 2, a.Height / 2).A > 0.3f, "the middle is painted");
        Assert.Same(SpriteLibrary.Baked(name, new System.Numerics.Vector2(w1, h1), Ppu), SpriteLibrary.Baked(name, new System.Numerics.Vector2(w1, h1), Ppu));
    }

    [Fact]
    public void A_picture_that_does_not_stretch_is_not_baked()
    {
        // Baked returns the painted sprite itself here, so its texture does not take on the
        // requested size.
        Assert.Same(SpriteLibrary.Get("icon_coin"), SpriteLibrary.Baked("icon_coin", new System.Numerics.Vector2(3f, 3f), 200f));
    }
}
