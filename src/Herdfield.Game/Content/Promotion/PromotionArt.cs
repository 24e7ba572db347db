/*
 * Paints small pictures from signed distance functions, where a negative distance means inside the
 * shape. Each method makes a SpriteCanvas, lays shapes on it from back to front, so later ones
 * cover earlier ones, and converts it to a texture. Icon returns that texture itself, while
 * AdBadge and Sparkle wrap theirs in a Sprite. Coordinates are pixels with y growing downward, so
 * a negative offset from the centre is higher up. Nothing is cached here: each call paints anew,
 * and the caller should keep the result.
 */
using System.Numerics;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Content.Sprites;
using static Herdfield.Game.Content.Palette;

namespace Herdfield.Game.Content.Promotion;

/// <summary>
/// The pictures of the cross-promotion: an icon for each of the studio's titles (opaque squares, as
/// the widgets keep no transparency), the advertisement badge and the sparkle frames, painted in code.
/// </summary>
public static class PromotionArt
{
    /// <summary>
    /// The shapes in Icon use fixed pixel offsets chosen for this size, so changing it moves the
    /// centre and the background but does not scale the drawings.
    /// </summary>
    public const int IconSize = 128;

    /// <summary>Icon names, each the catalogue's "GameTextureName" without its extension.</summary>
    public static readonly string[] IconNames = ["herdfield", "coop", "orchard", "meadow", "tractor", "hive", "pond", "sheep"];

    /// <summary>
    /// Sparkle divides by this to place a frame in the cycle, so frames run from 0 to 7.
    /// </summary>
    public const int SparkleFrames = 8;

    /// <summary>
    /// A name without a case of its own gets the default background and the default picture.
    /// "sheep" relies on this, and a misspelt name gives the same icon rather than an error.
    /// </summary>
    public static Texture Icon(string name)
    {
        var c = new SpriteCanvas(IconSize, IconSize);
        var mid = c.Center;
        (Color top, Color bottom) = name switch
        {
            "herdfield" => (Hex("8FD35A"), Hex("4E9E35")),
            "coop" => (Hex("FFD36B"), Hex("F08A2C")),
            "orchard" => (Hex("B7E38A"), Hex("5DA33A")),
            "meadow" => (Hex("C9A6F2"), Hex("7B5CC9")),
            "tractor" => (Hex("9FD8F5"), Hex("3D8FD6")),
            "hive" => (Hex("FFE48A"), Hex("E8A520")),
            "pond" => (Hex("7FD6E8"), Hex("2A88B8")),
            _ => (Hex("C6EFA0"), Hex("72B84A")),
        };
        // The constant -100 puts every pixel deep inside the shape, so the gradient covers the
        // whole square and leaves no soft or transparent edge.
        c.FillGradient(_ => -100f, top, bottom, 0, IconSize);
        // A soft highlight above the centre, painted before the picture so that it lights the
        // background alone.
        c.Glow(p => Sdf.Circle(p, mid + new Vector2(0, -20), 10), new Color(1, 1, 1, 0.35f), 0, 60);
        switch (name)
        {
            // A pale round head with two smaller circles at its upper corners, then eyes and a
            // pink muzzle on top.
            case "herdfield":
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(0, 6), 36), Trim);
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(-30, -22), 14), Trim);
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(30, -22), 14), Trim);
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(-13, 0), 5), Ink);
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(13, 0), 5), Ink);
                c.Fill(p => Sdf.RoundBox(p, mid + new Vector2(0, 20), new Vector2(14, 9), 8), Blossom);
                break;
            case "coop":
                // The roof's eaves reach y 60 and the wall starts at y 58, so the wall, painted
                // second, overlaps them and no background shows between.
                c.Fill(p => Sdf.Polygon(p, [mid + new Vector2(-44, -4), mid + new Vector2(0, -42), mid + new Vector2(44, -4)]), BarnRedDark);
                c.Fill(p => Sdf.RoundBox(p, mid + new Vector2(0, 22), new Vector2(36, 28), 4), BarnRed);
                c.Fill(p => Sdf.RoundBox(p, mid + new Vector2(0, 32), new Vector2(10, 18), 8), Ink);
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(28, 40), 12), Trim);
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(28, 26), 4), Hex("E43D4F"));
                break;
            case "orchard":
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(-10, 10), 30), Berry);
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(12, 10), 30), Berry);
                c.Fill(p => Sdf.Segment(p, mid + new Vector2(0, -20), mid + new Vector2(4, -40), 6), Trunk);
                c.Fill(p => Sdf.RoundBox(p, mid + new Vector2(18, -36), new Vector2(14, 6), 6), Leaf);
                c.Glow(p => Sdf.Circle(p, mid + new Vector2(-16, -4), 3), new Color(1, 1, 1, 0.7f), 0, 10);
                break;
            case "meadow":
                for (int i = 0; i < 5; i++)
                {
                    // Flowers stand 19 apart, from x 26 to x 102, and alternate between y 86 and y
                    // 60, so neighbouring heads do not collide.
                    var at = mid + new Vector2(-38 + i * 19, 22 - (i % 2) * 26);
                    c.Fill(p => Sdf.Segment(p, at, at + new Vector2(0, 40), 4), LeafDark);
                    for (int k = 0; k < 5; k++)
                    {
                        float a = k * MathF.Tau / 5f;
                        // Petal centres lie 9 out and about 10.6 apart. With a radius of 7 they
                        // overlap into one flower, and the centre dot is painted last to cover
                        // where they meet.
                        var petal = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 9f;
                        c.Fill(p => Sdf.Circle(p, petal, 7), i % 2 == 0 ? Trim : Blossom);
                    }
                    c.Fill(p => Sdf.Circle(p, at, 5), Hay);
                }
                break;
            case "tractor":
                c.Fill(p => Sdf.RoundBox(p, mid + new Vector2(-4, 0), new Vector2(36, 18), 6), BarnRed);
                c.Fill(p => Sdf.RoundBox(p, mid + new Vector2(14, -26), new Vector2(16, 16), 4), BarnRedDark);
                c.Fill(p => Sdf.RoundBox(p, mid + new Vector2(14, -26), new Vector2(10, 10), 2), Hex("BDE8FA"));
                // The wheels come after the body and cab so that they overlap them; each grey hub
                // must follow its dark tyre.
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(20, 24), 24), Ink);
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(20, 24), 10), Stone);
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(-28, 30), 16), Ink);
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(-28, 30), 6), Stone);
                break;
            case "hive":
                for (int i = 0; i < 4; i++)
                {
                    // Widest in the middle: the half-widths come out as 28, 36, 36 and 28. Bands
                    // are 20 apart with a half-height of 10, so they just touch.
                    float w = 40 - Math.Abs(i - 1.5f) * 8;
                    var at = mid + new Vector2(0, -30 + i * 20);
                    c.Fill(p => Sdf.RoundBox(p, at, new Vector2(w, 10), 9), i % 2 == 0 ? Hay : HayDark);
                }
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(0, 32), 8), Ink);
                c.Fill(p => Sdf.RoundBox(p, mid + new Vector2(38, -38), new Vector2(10, 7), 7), Ink);
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(34, -48), 6), new Color(1, 1, 1, 0.8f));
                break;
            case "pond":
                // The water goes first, so the body painted next stands in front of it.
                c.Fill(p => Sdf.RoundBox(p, mid + new Vector2(0, 30), new Vector2(54, 16), 16), Hex("1F6E9C"));
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(-6, 8), 26), Hay);
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(14, -22), 17), Hay);
                c.Fill(p => Sdf.RoundBox(p, mid + new Vector2(34, -20), new Vector2(10, 5), 5), Pumpkin);
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(18, -26), 4), Ink);
                break;
            default:
                // Seven overlapping puffs on a flattened ring, 24 wide and 16 high from its
                // centre, make one woolly outline; the dark face and its eye go over the left
                // side.
                for (int i = 0; i < 7; i++)
                {
                    float a = i * MathF.Tau / 7f;
                    var puff = mid + new Vector2(MathF.Cos(a) * 24, MathF.Sin(a) * 16 + 6);
                    c.Fill(p => Sdf.Circle(p, puff, 18), Trim);
                }
                c.Fill(p => Sdf.RoundBox(p, mid + new Vector2(-34, -8), new Vector2(14, 17), 12), Ink);
                c.Fill(p => Sdf.Circle(p, mid + new Vector2(-38, -12), 3), Trim);
                break;
        }
        var t = c.ToTexture(name);
        t.Name = name;
        return t;
    }

    /// <summary>The "AD" badge in the rotating icon's corner.</summary>
    public static Sprite AdBadge()
    {
        var c = new SpriteCanvas(64, 40);
        // The box is given by half its size: 30 by 18 about the centre leaves a 2-pixel margin on
        // the 64 by 40 canvas.
        c.Fill(p => Sdf.RoundBox(p, c.Center, new Vector2(30, 18), 16), Hex("FF5A4E"));
        c.Outline(p => Sdf.RoundBox(p, c.Center, new Vector2(30, 18), 16), Trim, 3);
        // "A" and "D" in strokes.
        c.Fill(p => Sdf.Segment(p, new Vector2(14, 30), new Vector2(21, 10), 4.5f), Trim);
        c.Fill(p => Sdf.Segment(p, new Vector2(21, 10), new Vector2(28, 30), 4.5f), Trim);
        c.Fill(p => Sdf.Segment(p, new Vector2(17, 23), new Vector2(25, 23), 4), Trim);
        c.Fill(p => Sdf.Segment(p, new Vector2(35, 10), new Vector2(35, 30), 4.5f), Trim);
        // Taking the larger of two distances keeps what lies inside both shapes, here the ring and
        // the half-plane right of x 35. At x 30 the second term is 5, so that part of the ring is
        // cut away; at x 40 it is -5 and the ring decides. What remains is the bowl of the D,
        // against its upright.
        c.Fill(p => MathF.Max(Sdf.Ring(p, new Vector2(38, 20), 10, 4.5f), 35 - p.X), Trim);
        return new Sprite(c.ToTexture("adBadge"), "adBadge");
    }

    /// <summary>A sparkle frame: a four-point star that turns and swells over the frames.</summary>
    public static Sprite Sparkle(int frame)
    {
        var c = new SpriteCanvas(64, 64);
        // The cast matters: dividing two integers would give 0 for each frame from 0 to 7.
        float t = frame / (float)SparkleFrames;
        // The size runs from 0.65 at frame 0 to 1 at frame 2 and down to 0.3 at frame 6.
        float swell = 0.65f + 0.35f * MathF.Sin(t * MathF.Tau);
        // A quarter turn over the whole cycle is enough, because a four-point star looks the same
        // after 90 degrees; frame 7 therefore leads back into frame 0 without a jump.
        float turn = t * MathF.PI / 2f;
        var pts = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            float a = turn + i * MathF.PI / 4f;
            // Even corners are the long points and odd ones the notches between them. At full
            // swell a point reaches 28 of the 32 pixels to the edge, so the star is not clipped.
            float r = (i % 2 == 0 ? 28f : 8f) * swell;
            pts[i] = c.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        c.Glow(p => Sdf.Circle(p, c.Center, 4), new Color(1f, 0.95f, 0.6f, 0.8f * swell), 0, 26);
        c.Fill(p => Sdf.Polygon(p, pts), new Color(1f, 0.97f, 0.75f));
        // Two digits keep the names in frame order when sorted, as in bling_03.
        string name = "bling_" + frame.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        return new Sprite(c.ToTexture(name), name);
    }
}
