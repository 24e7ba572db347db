/*
 * Creates a named child object, places it at an offset from its parent's centre and fills in a
 * UIText, which it returns so that callers can set what the parameters leave out, such as the
 * outline colour.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;

namespace Herdfield.Game.Content.Services;

/// <summary>A screen text centred on its anchor, as the game's screens lay them out.</summary>
internal static class ScreenText
{
    public static UIText Add(GameRuntime rt, Transform parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Color colour, bool bold, bool wrap = true)
    {
        var o = rt.CreateObject(name, parent);
        RectTransform.Of(o).Place(new Vector2(0.5f, 0.5f), at, size);
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Colour = colour;
        t.Bold = bold;
        t.Wrap = wrap;
        return t;
    }
}
