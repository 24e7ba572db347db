using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;

namespace Herdfield.Game.Content.Promotion;

/// <summary>
/// The scene "promotion": every promotion widget on a small farmyard, the video board standing in
/// the yard. It shows the widgets apart from the menu, for a look at them and for recording clips.
/// </summary>
public static class PromotionScene
{
    public const string Name = "promotion";

    public static void Build(GameRuntime rt)
    {
        var lib = ContentLibrary.Of(rt);
        var sky = rt.CreateObject("Sky").AddComponent<Sky>();
        sky.Colour = Palette.SkyDeep;
        var sun = rt.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(45f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();

        var ground = rt.CreateObject("ground");
        var g = ground.AddComponent<MeshRenderer>();
        g.Mesh = MeshBuilder.Plane(80f, 80f);
        g.Material = new Material(Palette.Grass, "yard");

        var yard = rt.CreateObject("yard").Transform;
        Prop(rt, lib, "barn", yard, new Vector3(-9f, 0f, 18f), 200f, 1.4f);
        Prop(rt, lib, "tree", yard, new Vector3(8f, 0f, 14f), 20f, 1.6f);
        Prop(rt, lib, "tree", yard, new Vector3(12f, 0f, 19f), 80f, 1.4f);
        for (int i = -7; i <= 7; i++) Prop(rt, lib, "fence", yard, new Vector3(i * 2.6f, 0f, 9f), 0f, 1.4f);

        var board = rt.CreateObject("videoAnchor");
        board.Transform.Position = new Vector3(0.6f, 2.1f, 3f);

        var cam = rt.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.Transform.Position = new Vector3(0f, 2.4f, -4f);
        cam.Transform.LookAt(new Vector3(0f, 2f, 3f));
        cam.AddComponent<Camera>().FieldOfView = 60f;

        // Anchors in front of the camera: the icon on the right, the button top left, the screen video bottom left.
        var icon = Anchor(rt, cam.Transform, "promoIconAnchor", new Vector3(3.9f, -0.6f, 5f));
        var more = Anchor(rt, cam.Transform, "promoMoreAnchor", new Vector3(-3.9f, 2.25f, 5f));
        var video = Anchor(rt, cam.Transform, "promoVideoAnchor", new Vector3(-3.7f, -1.7f, 5f));
        PromotionWidgets.Install(rt, new PromotionWidgets.Anchors(icon, more, video, board.Transform));
        rt.CreateObject("showcase").AddComponent<PromotionShowcase>();
    }

    private static Transform Anchor(GameRuntime rt, Transform parent, string name, Vector3 local)
    {
        var o = rt.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        return o.Transform;
    }

    private static void Prop(GameRuntime rt, ContentLibrary lib, string name, Transform parent, Vector3 at, float yaw, float scale)
    {
        var o = rt.Copy(lib.Prop(name), at, MathX.Yaw(yaw), parent);
        o.Transform.LocalScale *= scale;
    }
}
