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
            for (int i = 3; i < t.Pixels.Length; i += 4) if (t.Pixels[i] > 100) opaque++;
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
            var mid = t.GetPixel(t.Width / 2, name == "ring" ? 8 : t.Height / 2);
            Assert.True(mid.R > 0.98f && mid.G > 0.98f && mid.B > 0.98f && mid.A > 0.9f, $"{name}: {mid}");
        }
    }
}
