/*
 * Paints the game's interface pictures from distance functions and hands them out by name as
 * shared sprites. Get finds or adds a lazy entry under the gate, then runs Build outside it; Build
 * uses a stretching recipe if the name has one, and otherwise a one-off painter or Icon. Baked
 * takes the same recipes but paints them for one pixel size, lays them out with Slice and keeps
 * them in a cache of their own. Offer can fill a name beforehand, and only counts if it comes
 * before the first Get of that name. Both dictionaries are shared between threads and are touched
 * only while Gate is held.
 */
using System.Numerics;
using Herdfield.Engine.Rendering;
using static Herdfield.Game.Content.Palette;

namespace Herdfield.Game.Content.Sprites;

/// <summary>
/// Every picture of the game's screens, painted in code: buttons and panels that stretch by their
/// borders, badges, the joystick, soft circles, and icons with a dark rim so they read on any
/// background. Built once per process on first use.
/// </summary>
public static class SpriteLibrary
{
    /// <summary>
    /// Rim width in design units. Inked grows a shape by this much, while thin rings and arcs use
    /// half of it.
    /// </summary>
    private const float Ink = 7f;
    private static readonly Color InkColour = Palette.Ink;
    /// <summary>
    /// Baked pictures by name and pixel size, such as "panel@300x200". Entries are never removed,
    /// so each distinct size asked for stays in memory.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    // Named pictures are painted outside the gate, one at a time each, so start-up can paint several at once.
    private static readonly Dictionary<string, Lazy<Sprite>> Named = new(StringComparer.Ordinal);
    /// <summary>
    /// Guards both dictionaries. Get holds it only for the lookup, but Baked holds it while
    /// painting, so other callers wait for that long.
    /// </summary>
    private static readonly Lock Gate = new();

    /// <summary>Every sprite name, in gallery order.</summary>
    public static readonly string[] Names =
    [
        "button", "buttonGreen", "buttonOrange", "buttonBlue", "buttonRed", "panel", "panelDark", "pill", "bar", "badge",
        "circle", "circleSoft", "ring", "joystickBase", "joystickKnob", "white",
        "icon_coin", "icon_star", "icon_play", "icon_soundOn", "icon_soundOff", "icon_gift", "icon_lock", "icon_crown",
        "icon_arrow", "icon_speed", "icon_shield", "icon_crowd", "icon_video", "icon_check", "icon_left", "icon_right",
        "icon_trophy", "icon_heart", "icon_home", "icon_restart",
    ];

    /// <summary>
    /// Returns the same Sprite instance to every caller of a name, so a change made to it shows
    /// wherever it is used.
    /// </summary>
    public static Sprite Get(string name)
    {
        Lazy<Sprite>? entry;
        lock (Gate)
        {
            if (!Named.TryGetValue(name, out entry))
            {
                // Creating the Lazy paints nothing. The first thread to read Value runs Build and
                // others asking for the same name wait for it. An exception from Build is kept
                // too, so an unknown name throws again on each later call.
                entry = new Lazy<Sprite>(() => Build(name), LazyThreadSafetyMode.ExecutionAndPublication);
                Named[name] = entry;
            }
        }
        return entry.Value;
    }

    /// <summary>Takes a picture read from the content cache, unless the name has one already.</summary>
    internal static void Offer(string name, Sprite sprite)
    {
        // The first entry wins, even one whose picture is still being painted, so a sprite already
        // handed out is never swapped for another.
        lock (Gate)
        {
            if (!Named.ContainsKey(name)) Named[name] = Ready(sprite);
        }
    }

    private static Lazy<Sprite> Ready(Sprite sprite)
    {
        var entry = new Lazy<Sprite>(() => sprite, LazyThreadSafetyMode.ExecutionAndPublication);
        // Reading Value here settles the entry at once, so a later Get finds it finished and has
        // nothing to run.
        _ = entry.Value;
        return entry;
    }

    /// <summary>
    /// A stretching picture painted for one size in the world, so its corners and rim stay sharp
    /// where a stretched texture would smear them: corners at their painted size, edges and middle
    /// stretched along their length only. <paramref name="pixelsPerUnit"/> is how many screen
    /// pixels a world unit covers where it is shown. Pictures that do not stretch come back as they are.
    /// </summary>
    public static Sprite Baked(string name, Vector2 size, float pixelsPerUnit)
    {
        // A null recipe marks a picture that does not stretch. It goes to Get below, which ignores
        // the size and throws for an unknown name.
        var recipe = SlicedRecipe(name);
        // World size becomes whole pixels: 3 x 2 units at 100 pixels per unit give 300 x 200. Each
        // side is clamped by itself, from 4 up to MaxBaked.
        int w = Math.Clamp((int)MathF.Round(size.X * pixelsPerUnit), 4, MaxBaked);
        int h = Math.Clamp((int)MathF.Round(size.Y * pixelsPerUnit), 4, MaxBaked);
        if (recipe == null) return Get(name);
        string key = name + "@" + w.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + h.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Looking up, painting and storing under one lock means two threads asking for the same
        // size get one picture, not two.
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            var (rw, rh, border, paint) = recipe.Value;
            // Corners twice their design size where they fit, smaller on narrow pictures.
            float scale = MathF.Max(0.25f, MathF.Min(2f, MathF.Min(w, h) * 0.5f / border));
            // A button at 300 x 200 has room for scale 2, so its 96 x 96 design is painted at 192
            // x 192. At 300 x 50 the scale is 25 / 34, about 0.74, so that two corners fit in the
            // height. The floor of 0.25 takes over when the shorter side is under 17 pixels.
            var canvas = new SpriteCanvas(rw, rh, scale);
            paint(canvas);
            var source = canvas.ToTexture(name);
            // The border in source pixels: 34 x 2 = 68 for the button above. Rounding down keeps
            // the two borders from overlapping when the scale was chosen to just fit them.
            int b = Math.Max(1, (int)MathF.Floor(border * scale));
            var t = Slice(source, b, w, h);
            t.Name = key;
            // The sprite gets the density that w and h were computed with. It gets no Border,
            // because the stretching is already in its pixels.
            s = new Sprite(t, key) { PixelsPerUnit = pixelsPerUnit };
            Cache[key] = s;
            return s;
        }
    }

    /// <summary>
    /// Longest side of a baked picture in pixels, which bounds the memory and the time spent
    /// painting under the gate.
    /// </summary>
    private const int MaxBaked = 1024;

    // The nine parts of the source laid out over w x h: a border of b pixels keeps its size.
    private static Texture Slice(Texture source, int b, int w, int h)
    {
        // Each target pixel copies exactly one source pixel, four bytes in the order SpriteCanvas
        // writes them, with no blending. Rows and columns are mapped independently, which is what
        // yields corners, edges and middle without separate cases.
        var t = new Texture(w, h, "baked");
        var src = source.Pixels;
        var dst = t.Pixels;
        for (int y = 0; y < h; y++)
        {
            int sy = Map(y, h, source.Height, b);
            for (int x = 0; x < w; x++)
            {
                int sx = Map(x, w, source.Width, b);
                int si = (sy * source.Width + sx) * 4, di = (y * w + x) * 4;
                dst[di] = src[si];
                dst[di + 1] = src[si + 1];
                dst[di + 2] = src[si + 2];
                dst[di + 3] = src[si + 3];
            }
        }
        return t;
    }

    /// <summary>
    /// Maps a target row or column to its source one. With length 300, source 192 and border 68, i
    /// = 10 stays 10, i = 299 becomes 191, and i = 150 falls in the middle and becomes 96.
    /// </summary>
    private static int Map(int i, int length, int sourceLength, int border)
    {
        if (i < border) return Math.Min(i, sourceLength - 1);
        // The far border is counted from the end, so the last target pixel meets the last source
        // pixel whatever the two lengths are.
        if (i >= length - border) return Math.Clamp(sourceLength - (length - i), 0, sourceLength - 1);
        int inner = sourceLength - 2 * border;
        // Borders that meet leave no middle to stretch, so the centre pixel is repeated.
        if (inner <= 0) return sourceLength / 2;
        // The half samples at the pixel's middle. For i = 150 above, 82.5 x 56 / 164 is 28.2, cut
        // to 28, and 68 + 28 = 96.
        int along = (int)((i - border + 0.5f) * inner / Math.Max(1, length - 2 * border));
        return Math.Clamp(border + along, 0, sourceLength - 1);
    }

    /// <summary>The design size, the border that keeps its size, and the painting of every stretching picture.</summary>
    private static (int W, int H, float Border, Action<SpriteCanvas> Paint)? SlicedRecipe(string name) => name switch
    {
        "button" => (96, 96, 34f, ButtonPaint(Hex("F4F4F4"), Hex("C8C8C8"))),
        "buttonGreen" => (96, 96, 34f, ButtonPaint(ButtonGreen, ButtonGreenDark)),
        "buttonOrange" => (96, 96, 34f, ButtonPaint(ButtonOrange, Hex("D9760E"))),
        "buttonBlue" => (96, 96, 34f, ButtonPaint(ButtonBlue, Hex("2A7FC4"))),
        "buttonRed" => (96, 96, 34f, ButtonPaint(ButtonRed, Hex("C23A33"))),
        "panel" => (96, 96, 32f, PanelPaint),
        "panelDark" => (96, 96, 32f, PanelDarkPaint),
        "pill" => (128, 80, 34f, c => c.Fill(p => Sdf.RoundBox(p, c.Center, new Vector2(62, 38), 30), White)),
        "bar" => (64, 32, 15f, c => c.Fill(p => Sdf.RoundBox(p, c.Center, new Vector2(31, 15), 15), White)),
        _ => null,
    };

    /// <summary>
    /// Recipes are tried first, so a name that has one never reaches the switch below. A name added
    /// to Names needs a recipe, an arm here or, with the "icon_" prefix, a case in Icon; otherwise
    /// Get throws for it.
    /// </summary>
    private static Sprite Build(string name) => SlicedRecipe(name) is { } r
        ? Sliced(Paint(r.W, r.H, r.Paint), name, r.Border)
        : name switch
    {
        "badge" => Badge(name),
        "circle" => Plain(Paint(64, 64, c => c.Fill(p => Sdf.Circle(p, c.Center, 31), White)), name),
        "circleSoft" => Plain(Paint(128, 128, c => c.Glow(p => Sdf.Circle(p, c.Center, 4), White, 0, 60)), name),
        "ring" => Plain(Paint(128, 128, c => c.Fill(p => Sdf.Ring(p, c.Center, 56, 10), White)), name),
        "joystickBase" => JoystickBase(name),
        "joystickKnob" => JoystickKnob(name),
        "white" => Plain(Paint(4, 4, c => c.Fill(_ => -10f, White)), name),
        _ when name.StartsWith("icon_", StringComparison.Ordinal) => Plain(Icon(name[5..]), name),
        _ => throw new ArgumentException("no such sprite: " + name, nameof(name)),
    };

    /// <summary>
    /// Paints at scale 1, so one design unit is one pixel here. The texture's name is only
    /// temporary: Plain and Sliced replace it.
    /// </summary>
    private static Texture Paint(int w, int h, Action<SpriteCanvas> paint)
    {
        var c = new SpriteCanvas(w, h);
        paint(c);
        return c.ToTexture("canvas");
    }

    private static Sprite Plain(Texture t, string name)
    {
        t.Name = name;
        return new Sprite(t, name);
    }

    /// <summary>
    /// The one border value applies to all four sides. It can be passed straight from the recipe
    /// because Paint works at one pixel per unit.
    /// </summary>
    private static Sprite Sliced(Texture t, string name, float border)
    {
        t.Name = name;
        return new Sprite(t, name) { Border = new Vector4(border) };
    }

    // A chunky button: a darker lip at the bottom, a lighter face, a soft shine across the top.
    private static Action<SpriteCanvas> ButtonPaint(Color face, Color lip) => c =>
    {
        // Coordinates are fixed to the 96 x 96 design in SlicedRecipe, so a change of size there
        // means moving these too. Body runs from y 3 to 93 and top only from 3 to 85; the
        // difference of 8 units is the visible lip.
        var body = new Func<Vector2, float>(p => Sdf.RoundBox(p, new Vector2(48, 48), new Vector2(46, 45), 26));
        var top = new Func<Vector2, float>(p => Sdf.RoundBox(p, new Vector2(48, 44), new Vector2(46, 41), 26));
        c.Fill(body, InkColour.WithAlpha(0.9f));
        // Adding 3 to a distance shrinks the shape by 3 units on every side, which leaves the dark
        // body showing as a rim.
        c.Fill(p => body(p) + 3f, lip);
        c.FillGradient(p => top(p) + 3f, Color.Lerp(face, White, 0.25f), face, 6, 80);
        c.Fill(p => Sdf.RoundBox(p, new Vector2(48, 20), new Vector2(34, 7), 7), White.WithAlpha(0.35f));
    };

    /// <summary>
    /// Three layers, each covering the middle of the last. The brown rim is 6 units wide, and the
    /// pale inner box sits low, so the cream band is 10 units at the top, 4 at the sides and 2 at
    /// the bottom.
    /// </summary>
    private static void PanelPaint(SpriteCanvas c)
    {
        var box = new Func<Vector2, float>(p => Sdf.RoundBox(p, new Vector2(48, 48), new Vector2(46, 46), 24));
        c.Fill(box, PanelBrown);
        c.Fill(p => box(p) + 6f, PanelCream);
        c.Fill(p => Sdf.RoundBox(p, new Vector2(48, 52), new Vector2(36, 34), 16), Hex("FFF8E8"));
    }

    private static void PanelDarkPaint(SpriteCanvas c)
    {
        var box = new Func<Vector2, float>(p => Sdf.RoundBox(p, new Vector2(48, 48), new Vector2(46, 46), 24));
        c.Fill(box, new Color(0.1f, 0.07f, 0.05f, 0.55f));
        // The line is centred 2 units inside the edge and is 2 wide, so it covers the band from 1
        // to 3 units in.
        c.Outline(p => box(p) + 2f, White.WithAlpha(0.18f), 2f);
    }

    private static Sprite Badge(string name)
    {
        var t = Paint(64, 64, c =>
        {
            c.Fill(p => Sdf.Circle(p, c.Center, 30), White);
            c.Fill(p => Sdf.Circle(p, c.Center, 25), ButtonRed);
            // A stroke and a dot below it make an exclamation mark. The red disc is 5 units
            // smaller than the white one, which leaves a white rim.
            c.Fill(p => Sdf.Segment(p, new Vector2(32, 17), new Vector2(32, 35), 8), White);
            c.Fill(p => Sdf.Circle(p, new Vector2(32, 45), 4.5f), White);
        });
        return Plain(t, name);
    }

    private static Sprite JoystickBase(string name)
    {
        var t = Paint(256, 256, c =>
        {
            var ctr = c.Center;
            c.Fill(p => Sdf.Circle(p, ctr, 124), new Color(1f, 1f, 1f, 0.22f));
            c.Fill(p => Sdf.Ring(p, ctr, 118, 9), new Color(1f, 1f, 1f, 0.75f));
            for (int i = 0; i < 4; i++)
            {
                // Quarter turns starting from straight up, since y grows downwards: i = 0 gives
                // direction (0, -1) and a tip at (128, 28), i = 1 points right.
                float a = i * MathF.PI / 2f;
                var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
                var perp = new Vector2(-dir.Y, dir.X);
                var tip = ctr + dir * 100f;
                // The tip, then the two base corners 18 units back towards the centre and 14 to
                // each side.
                Span<Vector2> tri = [tip, tip - dir * 18f + perp * 14f, tip - dir * 18f - perp * 14f];
                // A lambda cannot capture a span, so the points move to an array that Fill's
                // callback can hold.
                var pts = tri.ToArray();
                c.Fill(p => Sdf.Polygon(p, pts), new Color(1f, 1f, 1f, 0.7f));
            }
        });
        return Plain(t, name);
    }

    private static Sprite JoystickKnob(string name)
    {
        var t = Paint(128, 128, c =>
        {
            var ctr = c.Center;
            // The shadow goes first so that the knob hides all but its lower edge. Shifted 4 down
            // with radius 52, it ends at y 120 and fades out over 8 units, just at the canvas
            // edge.
            c.Glow(p => Sdf.Circle(p, ctr + new Vector2(0, 4), 52), new Color(0, 0, 0, 0.3f), 0, 8);
            c.FillGradient(p => Sdf.Circle(p, ctr, 54), White, Hex("D8E2EA"), 10, 118);
            c.Outline(p => Sdf.Circle(p, ctr, 54), Hex("9FB0BE"), 4f);
            c.Fill(p => Sdf.Circle(p, ctr + new Vector2(-14, -16), 16), White.WithAlpha(0.8f));
        });
        return Plain(t, name);
    }

    // ---- icons ----------------------------------------------------------------------------------

    /// <summary>Paints a shape with the dark rim under it.</summary>
    private static void Inked(SpriteCanvas c, Func<Vector2, float> shape, Color colour, float ink = Ink)
    {
        // Subtracting from a distance grows the shape, so the rim lies wholly outside it: a disc
        // of radius 52 gets a rim out to 59. The rim also covers whatever was painted before,
        // which is why the order of Inked calls matters in Icon.
        c.Fill(p => shape(p) - ink, InkColour);
        c.Fill(shape, colour);
    }

    /// <summary>
    /// Paints one icon on a 128 x 128 canvas, from back to front. Callers pass the name without its
    /// "icon_" prefix. Outline points are built before the lambdas that use them, because a lambda
    /// runs once for each of the 16,384 pixels.
    /// </summary>
    private static Texture Icon(string which)
    {
        var c = new SpriteCanvas(128, 128);
        var m = c.Center;
        switch (which)
        {
            case "coin":
                Inked(c, p => Sdf.Circle(p, m, 52), GoldDark);
                // Moving the smaller face up by 3 leaves 3 units of dark gold at the top and 9 at
                // the bottom, which reads as thickness.
                c.Fill(p => Sdf.Circle(p, m + new Vector2(0, -3), 46), Gold);
                c.Outline(p => Sdf.Circle(p, m, 36), GoldDark, 4f);
                {
                    var star = Sdf.StarPoints(m, 26, 11);
                    c.Fill(p => Sdf.Polygon(p, star), Hex("FFE680"));
                }
                c.Fill(p => Sdf.Circle(p, m + new Vector2(-22, -24), 7), White.WithAlpha(0.8f));
                break;
            case "star":
                {
                    var star = Sdf.StarPoints(m + new Vector2(0, 4), 56, 25);
                    // The 4 units taken off here count against the rim of 7, so the dark edge ends
                    // about 3 units outside the star's points and stays on the canvas.
                    Inked(c, p => Sdf.Polygon(p, star) + 4f, Gold);
                    c.Fill(p => Sdf.Circle(p, m + new Vector2(-12, -10), 9), White.WithAlpha(0.7f));
                    break;
                }
            case "play":
                {
                    Vector2[] tri = [new(40, 22), new(104, 64), new(40, 106)];
                    Inked(c, p => Sdf.Polygon(p, tri) + 6f, White);
                    break;
                }
            case "soundOn":
            case "soundOff":
                {
                    Vector2[] speaker = [new(18, 48), new(40, 48), new(66, 24), new(66, 104), new(40, 80), new(18, 80)];
                    Inked(c, p => Sdf.Polygon(p, speaker) + 4f, White);
                    if (which == "soundOn")
                    {
                        // Half the usual rim keeps the arcs apart: the inner one ends at 20 + 4 +
                        // 3.5 = 27.5 from the centre and the outer one starts at 38 - 4 - 3.5 =
                        // 30.5. A full rim would make them touch.
                        c.Fill(p => WaveArc(p, new Vector2(66, 64), 20, 8) - Ink * 0.5f, InkColour);
                        c.Fill(p => WaveArc(p, new Vector2(66, 64), 38, 8) - Ink * 0.5f, InkColour);
                        c.Fill(p => WaveArc(p, new Vector2(66, 64), 20, 8), White);
                        c.Fill(p => WaveArc(p, new Vector2(66, 64), 38, 8), White);
                    }
                    else
                    {
                        Inked(c, p => Sdf.Segment(p, new Vector2(80, 46), new Vector2(112, 82), 12), ButtonRed, 5f);
                        Inked(c, p => Sdf.Segment(p, new Vector2(112, 46), new Vector2(80, 82), 12), ButtonRed, 5f);
                        // The second stroke's rim has just cut across the first, so the first is
                        // painted again in red to close the cross.
                        c.Fill(p => Sdf.Segment(p, new Vector2(80, 46), new Vector2(112, 82), 12), ButtonRed);
                    }
                    break;
                }
            case "gift":
                Inked(c, p => Sdf.RoundBox(p, new Vector2(64, 80), new Vector2(44, 34), 6), ButtonRed);
                Inked(c, p => Sdf.RoundBox(p, new Vector2(64, 50), new Vector2(50, 12), 5), Hex("FF6F66"));
                c.Fill(p => Sdf.RoundBox(p, new Vector2(64, 78), new Vector2(9, 38), 2), Gold);
                // The bow: two loops above the lid.
                Inked(c, p => MathF.Min(Sdf.Circle(p, new Vector2(48, 28), 14), Sdf.Circle(p, new Vector2(80, 28), 14)), Gold, 5f);
                // The knot overlaps the lower parts of both loops and the top of the lid, tying
                // the three together.
                c.Fill(p => Sdf.Circle(p, new Vector2(64, 36), 8), GoldDark);
                break;
            case "lock":
                c.Fill(p => Sdf.Ring(p, new Vector2(64, 50), 24, 12) - Ink * 0.5f, InkColour);
                // The larger of two distances is the overlap of two shapes. This line colours the
                // ring above y 62 and the next one the ring below y 48, so together they cover all
                // of it. The body painted afterwards hides the lower part and leaves the shackle.
                c.Fill(p => MathF.Max(Sdf.Ring(p, new Vector2(64, 50), 24, 12), p.Y - 62), Hex("C9CCD6"));
                c.Fill(p => MathF.Max(Sdf.Ring(p, new Vector2(64, 50), 24, 12), -(p.Y - 48)), Hex("C9CCD6"));
                Inked(c, p => Sdf.RoundBox(p, new Vector2(64, 82), new Vector2(40, 30), 8), Gold);
                c.Fill(p => Sdf.Circle(p, new Vector2(64, 76), 8), InkColour);
                c.Fill(p => Sdf.Segment(p, new Vector2(64, 78), new Vector2(64, 94), 7), InkColour);
                break;
            case "crown":
                {
                    Vector2[] crown = [new(16, 96), new(12, 38), new(40, 62), new(64, 26), new(88, 62), new(116, 38), new(112, 96)];
                    Inked(c, p => Sdf.Polygon(p, crown) + 2f, Gold);
                    c.Fill(p => Sdf.RoundBox(p, new Vector2(64, 90), new Vector2(48, 8), 3), GoldDark);
                    c.Fill(p => Sdf.Circle(p, new Vector2(64, 70), 9), Berry);
                    c.Fill(p => Sdf.Circle(p, new Vector2(36, 76), 6), SpeedBlue);
                    c.Fill(p => Sdf.Circle(p, new Vector2(92, 76), 6), SpeedBlue);
                    // These points repeat the three raised tips of the crown outline above; move
                    // both together or the balls come off their spikes.
                    foreach (var tip in (ReadOnlySpan<Vector2>)[new(12, 38), new(64, 26), new(116, 38)])
                    {
                        var at = tip;
                        Inked(c, p => Sdf.Circle(p, at, 7), White, 5f);
                    }
                    break;
                }
            case "arrow":
                {
                    Vector2[] arrow = [new(64, 12), new(112, 62), new(82, 62), new(82, 114), new(46, 114), new(46, 62), new(16, 62)];
                    Inked(c, p => Sdf.Polygon(p, arrow) + 3f, White);
                    break;
                }
            case "speed":
                {
                    Vector2[] bolt = [new(74, 8), new(30, 70), new(60, 70), new(48, 120), new(98, 52), new(68, 52), new(84, 8)];
                    Inked(c, p => Sdf.Polygon(p, bolt) + 2f, Gold);
                    break;
                }
            case "shield":
                {
                    Vector2[] shield = [new(64, 12), new(108, 28), new(104, 70), new(64, 116), new(24, 70), new(20, 28)];
                    Inked(c, p => Sdf.Polygon(p, shield) + 3f, ShieldViolet);
                    // The right half only: x = 64 is the shield's middle line, so the lighter
                    // colour gives it a lit side and a shaded side.
                    Vector2[] inner = [new(64, 26), new(94, 37), new(91, 68), new(64, 100)];
                    c.Fill(p => Sdf.Polygon(p, inner), Hex("A986FF"));
                    break;
                }
            case "crowd":
                // A paw: a pad and four toes.
                Inked(c, p => Sdf.Circle(p, new Vector2(64, 82), 28), CrowdPink);
                foreach (var toe in (ReadOnlySpan<Vector2>)[new(28, 54), new(50, 32), new(78, 32), new(100, 54)])
                {
                    var at = toe;
                    Inked(c, p => Sdf.Circle(p, at, 13), CrowdPink);
                }
                // The rims of the two outer toes reach 20 units from their centres while the pad
                // is only about 17.6 away, so they bite into it. Painting the pad again, without a
                // rim, restores its edge.
                c.Fill(p => Sdf.Circle(p, new Vector2(64, 82), 28), CrowdPink);
                break;
            case "video":
                Inked(c, p => Sdf.RoundBox(p, new Vector2(54, 66), new Vector2(38, 30), 10), ButtonBlue);
                {
                    // The lens tip at x 92 touches the right edge of the body, 54 + 38.
                    Vector2[] lens = [new(92, 66), new(118, 44), new(118, 88)];
                    Inked(c, p => Sdf.Polygon(p, lens) + 2f, ButtonBlue);
                }
                {
                    Vector2[] tri = [new(44, 50), new(70, 66), new(44, 82)];
                    c.Fill(p => Sdf.Polygon(p, tri), White);
                }
                break;
            case "check":
                // Both strokes are rimmed as one shape, so no dark line crosses the corner of the
                // tick.
                c.Fill(p => CheckShape(p) - Ink, InkColour);
                c.Fill(CheckShape, ButtonGreen);
                break;
            case "left":
            case "right":
                {
                    // Mirrors the chevron about x = 64. For "left" the ends are at x 82 and the
                    // corner at 42; for "right" they are at 46 and 86.
                    float s = which == "left" ? 1f : -1f;
                    var a = new Vector2(64 + 18 * s, 22);
                    var b = new Vector2(64 - 22 * s, 64);
                    var d = new Vector2(64 + 18 * s, 106);
                    c.Fill(p => MathF.Min(Sdf.Segment(p, a, b, 22), Sdf.Segment(p, b, d, 22)) - Ink, InkColour);
                    c.Fill(p => MathF.Min(Sdf.Segment(p, a, b, 22), Sdf.Segment(p, b, d, 22)), White);
                    break;
                }
            case "trophy":
                Inked(c, p => Sdf.RoundBox(p, new Vector2(64, 108), new Vector2(30, 8), 3), WoodDark);
                Inked(c, p => Sdf.RoundBox(p, new Vector2(64, 90), new Vector2(8, 14), 2), Gold);
                // The handles are whole rings. The cup is painted after them and covers their
                // inner halves.
                c.Fill(p => Sdf.Ring(p, new Vector2(30, 44), 16, 8) - Ink * 0.5f, InkColour);
                c.Fill(p => Sdf.Ring(p, new Vector2(98, 44), 16, 8) - Ink * 0.5f, InkColour);
                c.Fill(p => Sdf.Ring(p, new Vector2(30, 44), 16, 8), GoldDark);
                c.Fill(p => Sdf.Ring(p, new Vector2(98, 44), 16, 8), GoldDark);
                // The second term cuts away everything above y 28, so the disc becomes a bowl; the
                // band painted next covers the straight cut.
                Inked(c, p => MathF.Max(Sdf.Circle(p, new Vector2(64, 36), 34), -(p.Y - 28) - 0f), Gold);
                Inked(c, p => Sdf.RoundBox(p, new Vector2(64, 30), new Vector2(34, 10), 3), Gold);
                c.Fill(p => Sdf.RoundBox(p, new Vector2(52, 44), new Vector2(5, 14), 4), White.WithAlpha(0.6f));
                break;
            case "heart":
                Inked(c, HeartShape, Berry);
                c.Fill(p => Sdf.Circle(p, new Vector2(42, 44), 9), White.WithAlpha(0.6f));
                break;
            case "home":
                {
                    Vector2[] roof = [new(64, 14), new(116, 60), new(12, 60)];
                    // Roof and walls are joined by the smaller distance before inking, so the rim
                    // runs round the whole house and not between its parts.
                    Inked(c, p => MathF.Min(Sdf.Polygon(p, roof), Sdf.RoundBox(p, new Vector2(64, 84), new Vector2(38, 30), 4)) + 2f, White);
                    c.Fill(p => Sdf.RoundBox(p, new Vector2(64, 96), new Vector2(11, 18), 3), InkColour);
                    break;
                }
            case "restart":
                // The larger of the ring and the negated triangle is the ring with the triangle
                // cut out, which opens a gap between the right and the upper-right diagonal. The
                // white pass below repeats the same shape, so change both together.
                c.Fill(p => MathF.Max(Sdf.Ring(p, m, 36, 16), -(Sdf.Polygon(p, [new(64, 64), new(128, 0), new(128, 64)]))) - Ink * 0.5f, InkColour);
                {
                    Vector2[] head = [new(80, 6), new(110, 34), new(72, 44)];
                    Inked(c, p => Sdf.Polygon(p, head) + 2f, White, 5f);
                }
                // Painted after the arrow head, so the ring's white covers the head's dark rim
                // where they meet.
                c.Fill(p => MathF.Max(Sdf.Ring(p, m, 36, 16), -(Sdf.Polygon(p, [new(64, 64), new(128, 0), new(128, 64)]))), White);
                break;
            default:
                throw new ArgumentException("no such icon: " + which, nameof(which));
        }
        return c.ToTexture("icon_" + which);
    }

    // A quarter-circle sound wave to the right of the speaker.
    private static float WaveArc(Vector2 p, Vector2 c, float r, float width)
    {
        // The overlap of a ring and a wedge opening to the right, where |dy| is at most 0.9 dx,
        // about 42 degrees either way. The wedge value rises about 1.35 per unit of true distance,
        // so a rim grown from it is thinner at the arc's ends: 3.5 becomes about 2.6.
        float ring = Sdf.Ring(p, c, r, width);
        var d = p - c;
        float wedge = MathF.Abs(d.Y) - d.X * 0.9f;
        return MathF.Max(ring, wedge);
    }

    /// <summary>
    /// The strokes share the point (52, 94), where their round ends merge into a smooth corner.
    /// </summary>
    private static float CheckShape(Vector2 p) =>
        MathF.Min(Sdf.Segment(p, new Vector2(24, 66), new Vector2(52, 94), 24), Sdf.Segment(p, new Vector2(52, 94), new Vector2(104, 34), 24));

    /// <summary>
    /// Two discs form the lobes and a triangle, starting at y 60 where the discs are still wide,
    /// forms the point. The smallest of the three distances joins them into one outline for Inked.
    /// </summary>
    private static float HeartShape(Vector2 p)
    {
        float a = Sdf.Circle(p, new Vector2(44, 48), 28);
        float b = Sdf.Circle(p, new Vector2(84, 48), 28);
        Vector2[] tip = [new(18, 60), new(110, 60), new(64, 112)];
        return MathF.Min(MathF.Min(a, b), Sdf.Polygon(p, tip));
    }
}
