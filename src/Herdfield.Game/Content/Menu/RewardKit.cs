using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;

namespace Herdfield.Game.Content.Menu;

/// <summary>
/// Pieces of the gift and achievement screens, in world units on the menu's screen plane (ten units
/// before the camera, about 62 pixels a unit at 1280x720).
/// </summary>
internal static class RewardKit
{
    /// <summary>Draw orders between the menu's backdrop and the bars the camera carries.</summary>
    public const int PanelOrder = 100, CardOrder = 110, TextOrder = 120;

    /// <summary>Parked out of view: badges and marks that are not shown.</summary>
    public static readonly Vector3 Away = new(0f, 999f, 0f);

    public static SceneObject Node(GameRuntime rt, string name, Transform parent, Vector3 local) => MenuKit.Node(rt, name, parent, local);

    public static SpriteRenderer Plate(GameRuntime rt, string name, Transform parent, Vector3 local, Vector2 size, string picture, Color colour, int order) =>
        MenuKit.Plate(rt, name, parent, local, size, picture, colour, order);

    public static TextMesh Label(GameRuntime rt, string name, Transform parent, Vector3 local, string text, float size, Color colour, int order = TextOrder,
        TextAlignment alignment = TextAlignment.Center, bool bold = true)
    {
        var t = MenuKit.Label(rt, name, parent, local, text, size, colour, bold, order);
        t.Alignment = alignment;
        return t;
    }

    /// <summary>A label whose text comes from the menu's table, in the system language.</summary>
    public static TextMesh Text(GameRuntime rt, string name, Transform parent, Vector3 local, string key, float size, Color colour, int order = TextOrder,
        TextAlignment alignment = TextAlignment.Center)
    {
        var t = Label(rt, name, parent, local, "", size, colour, order, alignment);
        MenuTexts.Translate(t.Object, key);
        return t;
    }

    /// <summary>Something the camera's ray hits: a plate with a box, tagged "Button" unless told otherwise.</summary>
    public static SceneObject Pressable(GameRuntime rt, string name, Transform parent, Vector3 local, Vector2 size, string picture, Color colour, int order, string tag = "Button")
    {
        var plate = Plate(rt, name, parent, local, size, picture, colour, order);
        var o = plate.Object;
        o.Tag = tag;
        o.Layer = HudKit.ButtonLayer;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, size.Y, 0.1f);
        box.IsTrigger = true;
        return o;
    }
}
