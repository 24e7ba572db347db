/*
 * Checks that the colour-blind palette can be told apart and that both kinds of match put it on
 * screen. The first two tests work on bare colours: Apart passes a pair through Seen under each
 * matrix in Visions and keeps the smallest distance, so a pair is judged by the eye that separates
 * it worst. The other two turn the ColourBlind setting on in a running match, step some frames and
 * read the colours back from the sprites.
 */
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Crowd;
using Herdfield.Game.Desktop;
using Herdfield.Game.Hook;
using Herdfield.Game.Tests.Crowd;
using Herdfield.Game.Tests.Hook;

namespace Herdfield.Game.Tests.Desktop;

[Collection(CrowdCollection.Name)]
public class ColourTests
{
    // Colour vision of full red, green and blue weakness as matrices on linear RGB, and none.
    private static readonly float[][,] Visions =
    [
        new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
        new[,] { { 1f, 0f, 0f }, { 0f, 1f, 0f }, { 0f, 0f, 1f } },
    ];

    /// <summary>
    /// Undoes the sRGB curve, because the matrices act on linear light. Takes a channel from 0 to
    /// 1; 0.5 comes out near 0.214.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    // CIELAB of the colour as an eye of that vision sees it.
    private static (float L, float A, float B) Seen(Color c, float[,] m)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        // The rows can leave the range: pure green under the first matrix gives red 1.0526 and
        // blue -0.0481, so each channel is clamped before the conversion.
        float R = Math.Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b, 0f, 1f);
        float G = Math.Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b, 0f, 1f);
        float B = Math.Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b, 0f, 1f);
        // Dividing x and z by the white point brings white to about 1 on all three axes, which
        // gives it L 100 and A and B near 0.
        float x = (0.4124f * R + 0.3576f * G + 0.1805f * B) / 0.95047f;
        float y = 0.2126f * R + 0.7152f * G + 0.0722f * B;
        float z = (0.0193f * R + 0.1192f * G + 0.9505f * B) / 1.08883f;
        // Below the threshold a straight line replaces the cube root; the two meet there at about
        // 0.2069. Black gives 16/116, hence L 0.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return (116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    private static float Apart(Color a, Color b)
    {
        float worst = float.MaxValue;
        foreach (var m in Visions)
        {
            var p = Seen(a, m);
            var q = Seen(b, m);
            float d = MathF.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
            worst = MathF.Min(worst, d);
        }
        return worst;
    }

    [Fact]
    public void Every_two_crowd_colours_stay_apart_for_every_colour_vision_and_the_teams_far_apart()
    {
        // The hero takes index 0, so index k in a failure message means Crowd(k - 1).
        var all = new List<Color> { ColourBlindPalette.Hero };
        for (int i = 0; i < ColourBlindPalette.CrowdCount; i++) all.Add(ColourBlindPalette.Crowd(i));
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.True(Apart(all[i], all[j]) >= 20f, $"colours {i} and {j} run together (0 is the player's)");
        Assert.True(Apart(ColourBlindPalette.Team1, ColourBlindPalette.Team2) >= 40f);
        Assert.True(ColourBlindPalette.CrowdCount >= Herdfield.Game.Content.GameScene.BotNames.Length);
    }

    [Fact]
    public void The_check_catches_a_red_green_pair()
    {
        // Tests the measure itself: if Apart rated even this pair at 20 or more, the test above
        // would prove little.
        Assert.True(Apart(Herdfield.Game.Content.Palette.Hex("D03030"), Herdfield.Game.Content.Palette.Hex("3A8A30")) < 20f);
    }

    [Fact]
    public void Each_arrow_carries_its_bots_name_and_size_and_the_palette_when_asked()
    {
        using var m = new CrowdMatch(profile: null, start: false);
        m.Runtime.Settings.ColourBlind = true;
        m.Frame(5);
        var arrows = m.Runtime.FindComponents<ArrowGUI>().ToList();
        Assert.Equal(Herdfield.Game.Content.GameScene.BotNames.Length, arrows.Count);
        foreach (var arrow in arrows)
        {
            var bot = arrow.Bot!.GetComponent<Controll>()!;
            Assert.Equal(bot.names, arrow.nameText!.Text);
            Assert.Equal(bot.countPet.ToString(System.Globalization.CultureInfo.InvariantCulture), arrow.countText!.Text);
            // Bot objects are named from 1 and Crowd counts from 0, so the bot named "3" must show
            // Crowd(2).
            int index = int.Parse(arrow.Bot.Name, System.Globalization.CultureInfo.InvariantCulture) - 1;
            var want = ColourBlindPalette.Crowd(index);
            var shown = arrow.sprite!.GetComponent<SpriteRenderer>()!.Colour;
            // Alpha is left out, so an arrow may be drawn with another opacity than its palette
            // colour.
            Assert.Equal((want.R, want.G, want.B), (shown.R, shown.G, shown.B));
        }
    }

    [Fact]
    public void The_arenas_sides_take_the_palette_and_keep_their_shapes()
    {
        using var m = new HookMatch(before: manager => manager.Runtime.Settings.ColourBlind = true);
        m.Frame(3);
        var looks = m.Runtime.FindComponents<HookTeamLook>().ToList();
        Assert.NotEmpty(looks);
        foreach (var look in looks)
        {
            // A look whose object has no HookControll is expected to dress as side 1.
            var team = look.GetComponent<HookControll>()?.team ?? 1;
            var marker = look.marker!.GetComponent<SpriteRenderer>()!;
            Assert.Equal(team == 2 ? ColourBlindPalette.Team2 : ColourBlindPalette.Team1, marker.Colour);
            Assert.Same(team == 2 ? look.side2Shape : look.side1Shape, marker.Sprite);
        }
    }
}
