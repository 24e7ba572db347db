using Herdfield.Engine.Runtime;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// The game's fonts: DejaVu Sans regular and bold with Latin, Vietnamese, Cyrillic and Arabic letters, or
/// the built-in font when no TrueType file is found. Draws text glyph by glyph into any frame, on
/// the screen or in the world, without allocating.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private const int BaseSize = 64;

    private readonly Face _regular;
    private readonly Face _bold;

    private sealed class Face
    {
        public Raylib_cs.Font Font;
        public readonly Dictionary<int, int> Index = new();
        public int Fallback;
        // Combining marks take no room of their own: they sit over the letter before them.
        public bool[] Marks = [];
        public bool Owned;
        public float Scale => 1f / Math.Max(1, Font.BaseSize);
    }

    private FontSet(Face regular, Face bold)
    {
        _regular = regular;
        _bold = bold;
    }

    public bool IsTrueType => _regular.Owned;

    /// <summary>
    /// A face read and laid out on the CPU, ready for its texture: finding the files, reading them
    /// and painting some 1,400 glyphs into an atlas need no window, so they run while it opens.
    /// </summary>
    private sealed class Prepared
    {
        public string? Path;
        public Raylib_cs.Font Font;
        public Raylib_cs.Image Atlas;
        public bool Ok;
    }

    private static Task<(Prepared Regular, Prepared? Bold)>? _preparing;
    private static readonly Lock PrepareGate = new();

    /// <summary>Starts reading and laying out the faces on a worker thread; <see cref="Load"/> takes them over.</summary>
    public static void Prepare()
    {
        lock (PrepareGate) _preparing ??= Task.Run(PrepareBoth);
    }

    private static (Prepared Regular, Prepared? Bold) PrepareBoth()
    {
        var codepoints = Codepoints();
        var regular = Task.Run(() => PrepareFace(FontLocator.Find("DejaVu Sans", bold: false), codepoints));
        var boldPath = FontLocator.Find("DejaVu Sans:style=Bold", bold: true);
        var bold = boldPath != null ? PrepareFace(boldPath, codepoints) : null;
        return (regular.Result, bold);
    }

    // What LoadFontEx does, but for the texture: the glyphs, their atlas, each glyph's picture cut
    // from it, and the atlas's smaller levels, which the window would otherwise make after upload.
    private static Prepared PrepareFace(string? path, int[] codepoints)
    {
        var p = new Prepared { Path = path };
        if (path == null) return p;
        int size = 0;
        byte* data = Rl.LoadFileData(path, ref size);
        if (data == null || size <= 0) return p;
        try
        {
            var font = new Raylib_cs.Font { BaseSize = BaseSize, GlyphCount = codepoints.Length, GlyphPadding = 0 };
            fixed (int* cps = codepoints)
                font.Glyphs = Rl.LoadFontData(data, size, BaseSize, cps, codepoints.Length, Raylib_cs.FontType.Default);
            if (font.Glyphs == null) return p;
            font.GlyphPadding = GlyphPadding;
            Raylib_cs.Rectangle* recs = null;
            var atlas = Rl.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, font.BaseSize, font.GlyphPadding, 0);
            font.Recs = recs;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                Rl.UnloadImage(font.Glyphs[i].Image);
                font.Glyphs[i].Image = Rl.ImageFromImage(atlas, font.Recs[i]);
            }
            if (atlas.Data != null) Rl.ImageMipmaps(ref atlas);
            p.Font = font;
            p.Atlas = atlas;
            p.Ok = atlas.Data != null;
            return p;
        }
        finally
        {
            Rl.UnloadFileData(data);
        }
    }

    // The padding LoadFontEx leaves around each glyph.
    private const int GlyphPadding = 4;

    public static FontSet Load(Log log)
    {
        Prepare();
        var (regularPrep, boldPrep) = _preparing!.Result;
        var regular = LoadFace(regularPrep, log);
        var bold = boldPrep != null ? LoadFace(boldPrep, log) : regular;
        if (!bold.Owned && regular.Owned) bold = regular;
        if (!regular.Owned) log.Info("no TrueType font found; texts use the built-in font");
        return new FontSet(regular, bold);
    }

    private static Face LoadFace(Prepared prep, Log log)
    {
        var face = new Face();
        if (prep.Path != null)
        {
            var f = prep.Font;
            if (prep.Ok)
            {
                f.Texture = Rl.LoadTextureFromImage(prep.Atlas);
                Rl.UnloadImage(prep.Atlas);
            }
            if (f.GlyphCount > 0 && f.Texture.Id != 0)
            {
                face.Font = f;
                face.Owned = true;
                // The atlas came with its smaller levels, made on the worker; software GL makes them slowly.
                if (face.Font.Texture.Mipmaps <= 1) Rl.GenTextureMipmaps(ref face.Font.Texture);
                GpuTextures.Smooth(face.Font.Texture);
            }
            else
            {
                log.Error($"font '{prep.Path}' couldn't be loaded; texts use the built-in font");
            }
        }
        if (!face.Owned) face.Font = Rl.GetFontDefault();
        for (int i = 0; i < face.Font.GlyphCount; i++) face.Index[face.Font.Glyphs[i].Value] = i;
        face.Fallback = face.Index.TryGetValue('?', out var q) ? q : 0;
        face.Marks = new bool[face.Font.GlyphCount];
        for (int i = 0; i < face.Marks.Length; i++)
        {
            int cp = face.Font.Glyphs[i].Value;
            face.Marks[i] = cp >= 0x300 && cp <= 0x10FFFF && System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp)
                is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark;
        }
        return face;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>(1400);
        void Range(int a, int b)
        {
            for (int c = a; c <= b; c++) list.Add(c);
        }
        Range(0x20, 0x7E);      // ASCII
        Range(0xA0, 0x24F);     // Latin-1, Latin Extended-A and -B (Đ, Ơ, Ư)
        Range(0x300, 0x323);    // combining accents
        Range(0x400, 0x482);    // Cyrillic (without the combining number signs)
        Range(0x48A, 0x4FF);
        Range(0x1EA0, 0x1EF9);  // Vietnamese letters with tone marks
        list.Add(0x60C);        // Arabic comma, semicolon, question mark
        list.Add(0x61B);
        list.Add(0x61F);
        Range(0x621, 0x63A);    // Arabic letters, tatweel, marks and digits: what joining leaves as it is
        Range(0x640, 0x652);
        Range(0x660, 0x66C);
        list.Add(0x670);
        Range(0xFE80, 0xFEFC);  // Arabic presentation forms: every letter's joined forms, lam-alef
        Range(0x2010, 0x2027);  // dashes, quotes, bullet, ellipsis
        Range(0x20A0, 0x20BF);  // currency signs
        Range(0x2190, 0x2193);  // arrows
        list.Add(0x2605);       // star
        list.Add(0x2665);       // heart
        list.Add(0x2713);       // check mark
        return list.ToArray();
    }

    private Face FaceOf(bool bold) => bold ? _bold : _regular;

    /// <summary>Whether bold has its own face (else it is drawn twice, a pixel apart).</summary>
    /// <summary>A rim of <paramref name="texels"/> atlas texels of the face as texture coordinates, for the one-pass rim.</summary>
    public System.Numerics.Vector2 RimOffset(bool bold, float texels)
    {
        var tex = FaceOf(bold).Font.Texture;
        return new System.Numerics.Vector2(texels / Math.Max(1, tex.Width), texels / Math.Max(1, tex.Height));
    }

    /// <summary>How far a rim of <paramref name="px"/> at <paramref name="size"/> reaches in the face's atlas texels.</summary>
    public float RimTexels(bool bold, float size, float px) => size > 0f ? px / (size * FaceOf(bold).Scale) : 0f;

    /// <summary>Atlas texels each glyph's quad holds around the glyph.</summary>
    public float Padding(bool bold) => FaceOf(bold).Font.GlyphPadding;

    public bool HasBoldFace => !ReferenceEquals(_bold, _regular);

    public static float LineHeight(float size) => size * 1.18f;

    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i += 2;
            return cp;
        }
        i++;
        return c;
    }

    private static int Glyph(Face f, int cp) => f.Index.TryGetValue(cp, out var g) ? g : f.Fallback;

    private static float Advance(Face f, int g, float k)
    {
        var info = f.Font.Glyphs[g];
        float adv = info.AdvanceX != 0 ? info.AdvanceX : f.Font.Recs[g].Width;
        return adv * k;
    }

    /// <summary>Width of a single line of text at a size (the size is the font's pixel height).</summary>
    public float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        var f = FaceOf(bold);
        float k = size * f.Scale;
        float spacing = Spacing(f, size);
        float w = 0f;
        int i = 0;
        int n = 0;
        while (i < text.Length)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') break;
            int g = Glyph(f, cp);
            if (f.Marks[g]) continue;
            w += Advance(f, g, k) + spacing;
            n++;
        }
        return n > 0 ? w - spacing : 0f;
    }

    private static float Spacing(Face f, float size) => f.Owned ? 0f : size / 10f;

    /// <summary>Breaks text into lines at newlines and, when a width is given, at spaces before it is exceeded.</summary>
    public void Layout(ReadOnlySpan<char> text, float size, bool bold, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        int lineStart = 0;
        int i = 0;
        while (lineStart <= text.Length)
        {
            int end = text[lineStart..].IndexOf('\n');
            end = end < 0 ? text.Length : lineStart + end;
            var para = text[lineStart..end];
            if (maxWidth <= 0f || Measure(para, size, bold) <= maxWidth)
            {
                lines.Add(new TextLine(lineStart, para.Length, Measure(para, size, bold)));
            }
            else
            {
                int s = 0;
                while (s < para.Length)
                {
                    // Grow word by word while it fits; a single long word is cut where it overflows.
                    int fit = s, lastSpace = -1;
                    for (int j = s; j < para.Length; j++)
                    {
                        if (para[j] == ' ') lastSpace = j;
                        if (Measure(para[s..(j + 1)], size, bold) > maxWidth && j > s) break;
                        fit = j + 1;
                    }
                    int cut = fit >= para.Length ? para.Length : lastSpace > s ? lastSpace : Math.Max(fit, s + 1);
                    var piece = para[s..cut];
                    lines.Add(new TextLine(lineStart + s, piece.Length, Measure(piece, size, bold)));
                    s = cut;
                    while (s < para.Length && para[s] == ' ') s++;
                }
            }
            lineStart = end + 1;
            if (end >= text.Length) break;
            i++;
        }
    }

    /// <summary>
    /// Where each glyph of a line goes, in text space (font pixels at the size, x right, y down),
    /// and which part of the atlas it shows; spaces give none.
    /// </summary>
    private ref struct Glyphs
    {
        private readonly Face _f;
        private readonly ReadOnlySpan<char> _text;
        private readonly float _k, _spacing, _pad, _tw, _th, _y;
        private float _x, _baseX, _baseAdvance;
        private int _i;

        public float X0, Y0, X1, Y1, U0, V0, U1, V1;

        public Glyphs(Face f, ReadOnlySpan<char> text, float x, float y, float size)
        {
            _f = f;
            _text = text;
            _k = size * f.Scale;
            _spacing = Spacing(f, size);
            _pad = f.Font.GlyphPadding;
            _tw = f.Font.Texture.Width;
            _th = f.Font.Texture.Height;
            _x = x;
            _y = y;
            _baseX = x;
        }

        public bool Next()
        {
            var f = _f;
            float k = _k, pad = _pad;
            while (_i < _text.Length)
            {
                int cp = NextCodepoint(_text, ref _i);
                if (cp == '\n') break;
                int g = Glyph(f, cp);
                bool mark = f.Marks[g];
                bool shown = cp != ' ' && cp != '\t';
                if (shown)
                {
                    var info = f.Font.Glyphs[g];
                    var rec = f.Font.Recs[g];
                    // A mark is centred over the letter drawn before it (text comes here in visual order, letter first).
                    X0 = mark
                        ? _baseX + (_baseAdvance - rec.Width * k) * 0.5f - pad * k
                        : _x + (info.OffsetX - pad) * k;
                    Y0 = _y + (info.OffsetY - pad) * k;
                    X1 = X0 + (rec.Width + 2f * pad) * k;
                    Y1 = Y0 + (rec.Height + 2f * pad) * k;
                    U0 = (rec.X - pad) / _tw;
                    V0 = (rec.Y - pad) / _th;
                    U1 = (rec.X + rec.Width + pad) / _tw;
                    V1 = (rec.Y + rec.Height + pad) / _th;
                }
                if (!mark)
                {
                    _baseX = _x;
                    _baseAdvance = Advance(f, g, k);
                    _x += _baseAdvance + _spacing;
                }
                if (shown) return true;
            }
            _i = _text.Length;
            return false;
        }
    }

    /// <summary>Draws one line with its top left at (x, y) of the frame; text space runs in font pixels at the given size.</summary>
    public void DrawLine(ReadOnlySpan<char> text, float x, float y, float size, bool bold, in TextFrame frame, Raylib_cs.Color colour)
    {
        var f = FaceOf(bold);
        Rlgl.SetTexture(f.Font.Texture.Id);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        var glyphs = new Glyphs(f, text, x, y, size);
        while (glyphs.Next())
        {
            Rlgl.CheckRenderBatchLimit(4);
            var p0 = frame.Map(glyphs.X0, glyphs.Y0);
            var p1 = frame.Map(glyphs.X0, glyphs.Y1);
            var p2 = frame.Map(glyphs.X1, glyphs.Y1);
            var p3 = frame.Map(glyphs.X1, glyphs.Y0);
            Rlgl.TexCoord2f(glyphs.U0, glyphs.V0); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
            Rlgl.TexCoord2f(glyphs.U0, glyphs.V1); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
            Rlgl.TexCoord2f(glyphs.U1, glyphs.V1); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
            Rlgl.TexCoord2f(glyphs.U1, glyphs.V0); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Lays one line into <paramref name="into"/> as <see cref="DrawLine"/> draws it, drawn with
    /// <paramref name="shader"/>; a rim (colour and reach in atlas coordinates) goes with each glyph.
    /// </summary>
    public void AddLine(QuadBatch into, Raylib_cs.Shader shader, ReadOnlySpan<char> text, float x, float y, float size, bool bold,
        in TextFrame frame, uint colour, uint rimColour = 0, System.Numerics.Vector2 rimOffset = default)
    {
        var f = FaceOf(bold);
        into.Use(shader, f.Font.Texture.Id);
        var glyphs = new Glyphs(f, text, x, y, size);
        while (glyphs.Next())
        {
            into.Add(frame.Map(glyphs.X0, glyphs.Y0), frame.Map(glyphs.X0, glyphs.Y1), frame.Map(glyphs.X1, glyphs.Y1), frame.Map(glyphs.X1, glyphs.Y0),
                glyphs.U0, glyphs.V0, glyphs.U1, glyphs.V1, colour, rimColour, rimOffset);
        }
    }

    /// <summary>Lays a line with an optional rim of four offset copies and fake bold into <paramref name="into"/>, as <see cref="DrawStyled"/> draws it.</summary>
    public void AddStyled(QuadBatch into, Raylib_cs.Shader shader, ReadOnlySpan<char> text, float x, float y, float size, bool bold, in TextFrame frame,
        Raylib_cs.Color colour, Raylib_cs.Color outline, float outlinePx)
    {
        bool fake = bold && !HasBoldFace;
        uint c = QuadBatch.Pack(colour);
        if (outline.A > 0 && outlinePx > 0f)
        {
            uint o = QuadBatch.Pack(outline);
            for (int d = 0; d < 4; d++)
            {
                float ox = (d & 1) == 0 ? -outlinePx : outlinePx;
                float oy = (d & 2) == 0 ? -outlinePx : outlinePx;
                AddLine(into, shader, text, x + ox, y + oy, size, bold, frame, o);
            }
        }
        AddLine(into, shader, text, x, y, size, bold, frame, c);
        if (fake) AddLine(into, shader, text, x + size * 0.04f, y, size, bold, frame, c);
    }

    /// <summary>Draws a line with an optional rim (outline) and fake bold when bold has no face of its own.</summary>
    public void DrawStyled(ReadOnlySpan<char> text, float x, float y, float size, bool bold, in TextFrame frame,
        Raylib_cs.Color colour, Raylib_cs.Color outline, float outlinePx)
    {
        bool fake = bold && !HasBoldFace;
        if (outline.A > 0 && outlinePx > 0f)
        {
            // Four copies on the diagonals: each reaches as far along both axes as the eight did, and a
            // software rasterizer pays for every copy of every glyph pixel.
            for (int d = 0; d < 4; d++)
            {
                float ox = (d & 1) == 0 ? -outlinePx : outlinePx;
                float oy = (d & 2) == 0 ? -outlinePx : outlinePx;
                DrawLine(text, x + ox, y + oy, size, bold, frame, outline);
            }
        }
        DrawLine(text, x, y, size, bold, frame, colour);
        if (fake) DrawLine(text, x + size * 0.04f, y, size, bold, frame, colour);
    }

    public void Dispose()
    {
        if (_regular.Owned) Rl.UnloadFont(_regular.Font);
        if (_bold.Owned && !ReferenceEquals(_bold, _regular)) Rl.UnloadFont(_bold.Font);
    }
}
