using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;

namespace Herdfield.Game.Content.Menu;

/// <summary>
/// Pieces of the menu's screens, laid out in world units on the plane ten units in front of the
/// camera (one unit is about 62 pixels at 1280x720): plates, labels, icons and pressable buttons.
/// </summary>
internal static class MenuKit
{
    /// <summary>Layer of the buttons: it touches nothing, only the pointer's ray finds it.</summary>
    public const int ButtonLayer = HudKit.ButtonLayer;

    /// <summary>Draw orders: backdrop, panels, buttons, texts, the camera's bars, overlays.</summary>
    public const int BackOrder = 0, PanelOrder = 100, ButtonOrder = 110, TextOrder = 120, BarOrder = 140, OverlayOrder = 200;

    public static readonly Color Ink = Palette.Ink;
    public static readonly Color White = Color.White;

    public static SceneObject Node(GameRuntime rt, string name, Transform? parent, Vector3 local)
    {
        var o = rt.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        return o;
    }

    public static SpriteRenderer Plate(GameRuntime rt, string name, Transform parent, Vector3 local, Vector2 size, string picture, Color colour, int order)
    {
        var r = Node(rt, name, parent, local).AddComponent<SpriteRenderer>();
        r.Sprite = ContentLibrary.Sprite(picture);
        r.Size = size;
        r.Colour = colour;
        r.SortingOrder = order;
        return r;
    }

    public static TextMesh Label(GameRuntime rt, string name, Transform parent, Vector3 local, string text, float size, Color colour, bool bold = true, int order = TextOrder)
    {
        var t = Node(rt, name, parent, local).AddComponent<TextMesh>();
        t.Text = text;
        t.Size = size;
        t.Colour = colour;
        t.Bold = bold;
        t.FacesCamera = false;
        t.OutlineColour = colour.R + colour.G + colour.B > 1.8f ? Ink.WithAlpha(0.8f) : Color.Clear;
        t.SortingOrder = order;
        return t;
    }

    /// <summary>A pressable plate tagged "Button" (or another tag) with a box the camera's ray hits.</summary>
    public static SceneObject Button(GameRuntime rt, string name, Transform parent, Vector3 local, Vector2 size, string picture, Color colour, int order = ButtonOrder, string tag = "Button")
    {
        var o = Node(rt, name, parent, local);
        o.Tag = tag;
        o.Layer = ButtonLayer;
        var plate = o.AddComponent<SpriteRenderer>();
        plate.Sprite = ContentLibrary.Sprite(picture);
        plate.Size = size;
        plate.Colour = colour;
        plate.SortingOrder = order;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, size.Y, 0.1f);
        box.IsTrigger = true;
        return o;
    }

    /// <summary>A button with a caption (and an icon left of it when given).</summary>
    public static SceneObject TextButton(GameRuntime rt, string name, Transform parent, Vector3 local, Vector2 size, string picture, string caption, float textSize, string? icon = null, int order = ButtonOrder)
    {
        var b = Button(rt, name, parent, local, size, picture, White, order);
        float shift = 0f;
        if (icon != null)
        {
            // Icon and caption are centred together, with a gap between them.
            float s = size.Y * 0.58f;
            shift = (s + 0.15f) * 0.5f;
            Plate(rt, "icon", b.Transform, new Vector3(-CaptionWidth(caption, textSize) * 0.5f - shift, 0.04f, -0.02f), new Vector2(s, s), icon, White, order + 2);
        }
        Label(rt, "label", b.Transform, new Vector3(shift, 0.02f, -0.02f), caption, textSize, White, order: order + 4);
        return b;
    }

    /// <summary>A square button with a big icon and a small caption under it.</summary>
    public static SceneObject IconButton(GameRuntime rt, string name, Transform parent, Vector3 local, float size, string picture, string icon, string caption, int order = ButtonOrder)
    {
        var b = Button(rt, name, parent, local, new Vector2(size, size), picture, White, order);
        Plate(rt, "icon", b.Transform, new Vector3(0f, size * 0.1f, -0.02f), new Vector2(size * 0.56f, size * 0.56f), icon, White, order + 2);
        if (caption.Length > 0)
            Label(rt, "label", b.Transform, new Vector3(0f, -size * 0.32f, -0.02f), caption, size * 0.16f, White, order: order + 4);
        return b;
    }

    /// <summary>A badge holder at a corner; the badge itself sits at the holder's origin when shown.</summary>
    public static SceneObject Badge(GameRuntime rt, string name, Transform parent, Vector3 corner, float size, int order)
    {
        var holder = Node(rt, name + "Spot", parent, corner);
        var badge = Node(rt, name, holder.Transform, new Vector3(0f, 999f, 0f));
        var r = badge.AddComponent<SpriteRenderer>();
        r.Sprite = ContentLibrary.Sprite("badge");
        r.Size = new Vector2(size, size);
        r.SortingOrder = order;
        return badge;
    }

    /// <summary>Makes a plate catch the pointer's ray, so presses on what it covers do nothing.</summary>
    public static void Blocker(SpriteRenderer plate)
    {
        var o = plate.Object;
        o.Layer = ButtonLayer;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(plate.Size.X, plate.Size.Y, 0.1f);
        box.IsTrigger = true;
    }

    /// <summary>Rough width of a caption in world units, to place an icon beside it.</summary>
    public static float CaptionWidth(string text, float size) => text.Length * size * 0.68f;
}
