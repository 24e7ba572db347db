/*
 * Draws two 96x96 menu pictures in code and keeps them for reuse. Each getter builds its sprite on
 * first use under one shared lock, so two threads cannot both draw it, and later calls return the
 * same instance.
 */
using System.Numerics;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Content.Sprites;

namespace Herdfield.Game.Content.Menu;

/// <summary>The menu's own pictures: the keyboard focus frame and the hover glow, both stretching by their borders.</summary>
public static class MenuSprites
{
    private static Sprite? _focus;
    private static Sprite? _glow;
    private static readonly Lock Gate = new();

    public static Sprite FocusFrame
    {
        get
        {
            lock (Gate) return _focus ??= Frame();
        }
    }

    public static Sprite HoverGlow
    {
        get
        {
            lock (Gate) return _glow ??= Glow();
        }
    }

    private static Sprite Frame()
    {
        var c = new SpriteCanvas(96, 96);
        // The dark 9-wide line goes down first; the white 5-wide line on the same path then covers
        // its middle and leaves a dark edge.
        c.Outline(p => Sdf.RoundBox(p, new Vector2(48, 48), new Vector2(40, 40), 24), Palette.Ink.WithAlpha(0.7f), 9f);
        c.Outline(p => Sdf.RoundBox(p, new Vector2(48, 48), new Vector2(40, 40), 24), Color.White, 5f);
        var t = c.ToTexture("focusFrame");
        // The box starts 8 pixels in and its corners curve for 24 more, to 32, so a border of 34
        // keeps them from stretching.
        return new Sprite(t, "focusFrame") { Border = new Vector4(34f) };
    }

    private static Sprite Glow()
    {
        var c = new SpriteCanvas(96, 96);
        c.Glow(p => Sdf.RoundBox(p, new Vector2(48, 48), new Vector2(30, 30), 20), Color.White, 0, 16);
        var t = c.ToTexture("hoverGlow");
        return new Sprite(t, "hoverGlow") { Border = new Vector4(36f) };
    }
}
