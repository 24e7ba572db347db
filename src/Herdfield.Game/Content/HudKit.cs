using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;

namespace Herdfield.Game.Content;

/// <summary>
/// Pieces of the match's camera-borne screens: sprites, labels and pressable buttons laid out in the
/// camera's own space, a few units in front of it, so the camera's ray finds the buttons.
/// </summary>
internal static class HudKit
{
    /// <summary>Distance of the screens in front of the camera.</summary>
    public const float Depth = 3f;

    /// <summary>Layer of the buttons: it touches nothing, only the pointer's ray finds it.</summary>
    public const int ButtonLayer = 5;

    /// <summary>Screens draw over everything in the world (count boxes, names, floating counts).</summary>
    public const int ScreenOrder = 100;

    public static readonly Color Ink = new(0.16f, 0.12f, 0.2f);
    public static readonly Color Gold = new(1f, 0.83f, 0.2f);
    public static readonly Color Dim = new(0.05f, 0.05f, 0.12f, 0.55f);

    /// <summary>A picture of the game's sprite set by name.</summary>
    public static Sprite Picture(string name) => ContentLibrary.Sprite(name);

    /// <summary>Screen pixels per camera-space unit at the screens' depth, on a 720-line screen.</summary>
    public static float PixelsPerUnit(float depth) =>
        720f / (2f * depth * MathF.Tan(MatchHud.FieldOfView * 0.5f * MathF.PI / 180f));

    /// <summary>The picture painted for its size on the screens, so stretching ones keep sharp corners.</summary>
    public static Sprite Picture(string name, Vector2 size) => Sprites.SpriteLibrary.Baked(name, size, PixelsPerUnit(Depth));

    public static SceneObject Node(GameRuntime rt, bool template, string name, Transform? parent, Vector3 local)
    {
        var o = template ? rt.CreateTemplate(name, parent) : rt.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        return o;
    }

    public static SpriteRenderer Sprite(GameRuntime rt, bool template, string name, Transform parent, Vector3 local, Vector2 size, string picture, Color colour, int order = 0)
    {
        var o = Node(rt, template, name, parent, local);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Picture(picture, size);
        r.Size = size;
        r.Colour = colour;
        r.SortingOrder = ScreenOrder + order;
        return r;
    }

    public static TextMesh Label(GameRuntime rt, bool template, string name, Transform parent, Vector3 local, string text, float size, Color colour, bool bold = false)
    {
        var o = Node(rt, template, name, parent, local);
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        t.Size = size;
        t.Colour = colour;
        t.Bold = bold;
        t.FacesCamera = false;
        t.SortingOrder = ScreenOrder + 10;
        return t;
    }

    /// <summary>A button: a coloured plate tagged "Button" with a box the pointer's ray hits, and its label.</summary>
    public static SceneObject Button(GameRuntime rt, bool template, string name, Transform parent, Vector3 local, Vector2 size, string picture, Color colour, string label, float labelSize)
    {
        var o = Node(rt, template, name, parent, local);
        o.Tag = "Button";
        o.Layer = ButtonLayer;
        var plate = o.AddComponent<SpriteRenderer>();
        plate.Sprite = Picture(picture, size);
        plate.Size = size;
        plate.Colour = colour;
        plate.SortingOrder = ScreenOrder + 5;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, size.Y, 0.1f);
        box.IsTrigger = true;
        Label(rt, template, "label", o.Transform, new Vector3(0f, -labelSize * 0.1f, -0.01f), label, labelSize, Color.White, bold: true);
        return o;
    }

    /// <summary>A ring of segments that empties as its gauge runs down.</summary>
    public static SceneObject Ring(GameRuntime rt, bool template, string name, Transform parent, Vector3 local, float radius, int segments, Color colour)
    {
        var o = Node(rt, template, name, parent, local);
        for (int i = 0; i < segments; i++)
        {
            // Clockwise from the top, as a clock's hand runs.
            float a = MathF.PI / 2f - i * 2f * MathF.PI / segments;
            var seg = Sprite(rt, template, "seg" + i, o.Transform, new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f),
                new Vector2(radius * 0.28f, radius * 0.28f), "circle", colour, 6);
            _ = seg;
        }
        return o;
    }
}
