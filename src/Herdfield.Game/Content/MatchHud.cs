/*
 * Builds the match's view: the main camera with sky and sun, the display that rides the camera,
 * the on-screen stick, and the overlays for half time, the crowd offer, extra time and the end.
 * Camera comes before Gui, which hangs its tree under the camera it is given. Camera, Gui and
 * Stick make live objects, while the overlay builders return templates whose "content" child
 * carries the offset into view, so a copy's root has to share the camera's position and rotation.
 * Layouts count on the shared Depth and FieldOfView; along local z a smaller value is nearer the
 * camera, and HudKit's sorting orders stack the pieces.
 */
using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;
using Herdfield.Game.Crowd;
using static Herdfield.Game.Content.HudKit;

namespace Herdfield.Game.Content;

/// <summary>The match camera with everything it carries: the clock, the tutorial hint, the panels, the stick.</summary>
internal static class MatchHud
{
    /// <summary>
    /// Full vertical angle in degrees. HudKit also sizes baked sprites from it: at depth 3 the view
    /// is 2 * 3 * tan(30°) = 3.46 units high, so 720 lines give about 208 pixels per unit.
    /// HalfHeight follows a change here, but the fixed offsets in the panels do not.
    /// </summary>
    public const float FieldOfView = 60f;

    /// <summary>Half the height of the view at the screens' depth.</summary>
    public static readonly float HalfHeight = Depth * MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);

    /// <summary>
    /// Creates the camera and, as separate unparented objects, the sky and the sun, so neither
    /// moves with the camera. Only the camera is returned.
    /// </summary>
    public static SceneObject Camera(GameRuntime rt)
    {
        var cam = rt.CreateObject("Main Camera");
        // The full name is needed because a plain Camera in an expression here means this class's
        // own method.
        cam.Tag = Engine.Rendering.Camera.MainTag;
        // Looking along the negated offset from the offset itself aims the camera at the world
        // origin, the view it holds before CameraMovement runs.
        cam.Transform.SetPositionAndRotation(CameraMovement.Offset, MathX.LookRotation(-CameraMovement.Offset, Vector3.UnitY));
        var c = cam.AddComponent<Engine.Rendering.Camera>();
        // Has to be the same constant the layout is computed from, or HalfHeight would no longer
        // mark the edge of the view.
        c.FieldOfView = FieldOfView;
        c.Far = 260f;
        // Food plays the camera's sound when it is eaten.
        cam.AddComponent<Engine.Audio.AudioSource>().Clip = ContentLibrary.Clip("eat");
        var follow = cam.AddComponent<CameraMovement>();
        follow.speed = GameScene.CameraRate;

        var sky = rt.CreateObject("Sky").AddComponent<Sky>();
        sky.Colour = new Color(0.49f, 0.75f, 0.96f);
        var sun = rt.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(55f, -35f, 0f);
        sun.AddComponent<DirectionalLight>();
        return cam;
    }

    /// <summary>"GUI" rides the camera; the clock, the tutorial and the extra-time backdrop live under it.</summary>
    public static SceneObject Gui(GameRuntime rt, SceneObject camera)
    {
        // At zero offset GUI shares the camera's origin, so a child's local z is its distance from
        // the camera.
        var gui = Node(rt, false, "GUI", camera.Transform, Vector3.Zero);
        var g = gui.Transform;

        // The plate rides with the clock text, so both leave the view together at the end.
        var timer = Label(rt, false, "t_timer", g, new Vector3(0f, HalfHeight - 0.24f, Depth - 0.01f), "2:00", 0.2f, Color.White, bold: true);
        // The positive z puts the plate just behind the digits, and its order of 100 draws it
        // under their 110.
        Sprite(rt, false, "clockPlate", timer.Transform, new Vector3(0f, 0.035f, 0.02f), new Vector2(0.74f, 0.28f), "pill", new Color(0.12f, 0.1f, 0.2f, 0.7f));

        var tutorial = Node(rt, false, "tutorial", g, new Vector3(0f, -0.75f, Depth));
        // MatchHint switches off the object it sits on, so being on this node it takes the plate
        // and both texts away together.
        tutorial.AddComponent<MatchHint>();
        Sprite(rt, false, "tutorialPlate", tutorial.Transform, new Vector3(0f, -0.05f, 0.01f), new Vector2(2.3f, 0.62f), "panelDark", new Color(1f, 1f, 1f, 0.85f));
        Label(rt, false, "tutorialTitle", tutorial.Transform, new Vector3(0f, 0.06f, 0f), "Tap to start!", 0.2f, Gold, bold: true);
        Label(rt, false, "tutorialHint", tutorial.Transform, new Vector3(0f, -0.17f, 0f), "Hold and drag anywhere to steer", 0.11f, Color.White);

        // Says so when progress isn't reaching the disk; empty otherwise.
        var status = Label(rt, false, "t_saveStatus", g, new Vector3(0f, -HalfHeight + 0.1f, Depth - 0.01f), "", 0.085f, new Color(0.42f, 0.08f, 0.04f), bold: true);
        status.Object.AddComponent<Shell.SaveStatus>();

        // Dims the paused field while the extra-time offer is open.
        var extra = Node(rt, false, "extraTime", g, new Vector3(0f, 0f, Depth + 0.2f));
        // Order 95 keeps the dimming under panels that start at 100. At depth 3.2 the view is
        // about 3.7 units high, so a 12 by 4 sheet covers it up to an aspect ratio of roughly 3.2.
        Sprite(rt, false, "extraDim", extra.Transform, Vector3.Zero, new Vector2(12f, 4f), "white", Dim, -5);
        return gui;
    }

    /// <summary>The on-screen stick: its base jumps to where the thumb goes down anywhere on the screen.</summary>
    public static (SceneObject Base, SceneObject Knob) Stick(GameRuntime rt)
    {
        var canvasObject = rt.CreateObject("Controls");
        canvasObject.AddComponent<Canvas>().SortOrder = 1;
        canvasObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;

        var area = rt.CreateObject("stickArea", canvasObject.Transform);
        RectTransform.Of(area).Stretch();
        var catcher = area.AddComponent<Image>();
        // Invisible, but still the surface that takes the touch across the whole screen; the base
        // and knob below opt out of raycasts so they don't get in its way.
        catcher.Colour = Color.Clear;
        var stick = area.AddComponent<Joystick>();
        stick.HideWhenIdle = true;
        area.AddComponent<StickGate>();

        var b = rt.CreateObject("stickBase", area.Transform);
        RectTransform.Of(b).Place(new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(190f, 190f));
        var bi = b.AddComponent<Image>();
        bi.Sprite = Picture("joystickBase");
        bi.RaycastTarget = false;
        bi.Colour = new Color(1f, 1f, 1f, 0.7f);

        var k = rt.CreateObject("stickKnob", b.Transform);
        // Centred in the base and parented to it, so the knob travels along when the base jumps to
        // the thumb.
        RectTransform.Of(k).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92f, 92f));
        var ki = k.AddComponent<Image>();
        ki.Sprite = Picture("joystickKnob");
        ki.RaycastTarget = false;

        // Linked last because both pieces are children of the area that holds the Joystick, and so
        // are created after it.
        stick.Base = RectTransform.Of(b);
        stick.Knob = RectTransform.Of(k);
        return (b, k);
    }

    /// <summary>The countdown shown in the five seconds before half time.</summary>
    public static SceneObject HalfTimeCountdown(GameRuntime rt)
    {
        var root = rt.CreateTemplate("halfTimerGobj");
        // The offset sits on this child rather than on the root, leaving the root at the origin
        // for whoever places the copy.
        var c = Node(rt, true, "content", root.Transform, new Vector3(0f, 0.75f, Depth));
        Sprite(rt, true, "plate", c.Transform, new Vector3(0f, -0.05f, 0.02f), new Vector2(1.9f, 0.72f), "panelDark", new Color(1f, 1f, 1f, 0.9f));
        Label(rt, true, "title", c.Transform, new Vector3(0f, 0.12f, 0f), "Half time in", 0.14f, Color.White, bold: true);
        Label(rt, true, "t_timerHalf", c.Transform, new Vector3(0f, -0.16f, 0f), "5 sec", 0.26f, Gold, bold: true);
        return root;
    }

    /// <summary>
    /// Template of the half-time pause: a dimming sheet with a title and a hint. It has no button
    /// or collider of its own, so the tap has to be read elsewhere.
    /// </summary>
    public static SceneObject TapToContinue(GameRuntime rt)
    {
        var root = rt.CreateTemplate("tapToContinue");
        var c = Node(rt, true, "content", root.Transform, new Vector3(0f, 0f, Depth + 0.1f));
        // Content at 3.1 plus 0.1 puts the sheet at depth 3.2, behind both texts.
        Sprite(rt, true, "dim", c.Transform, new Vector3(0f, 0f, 0.1f), new Vector2(12f, 4f), "white", Dim, -5);
        Label(rt, true, "title", c.Transform, new Vector3(0f, 0.55f, 0f), "HALF TIME", 0.34f, Gold, bold: true);
        Label(rt, true, "hint", c.Transform, new Vector3(0f, 0.22f, 0f), "Tap to continue", 0.16f, Color.White, bold: true);
        return root;
    }

    /// <summary>
    /// Template of the offer of extra pets, set slightly nearer than the other panels, at depth
    /// 2.95. The panel's lower edge is at -0.08 - 0.975 = -1.055 and the decline button ends at
    /// -0.85, which leaves about 0.2 for the rim.
    /// </summary>
    public static SceneObject CrowdOffer(GameRuntime rt)
    {
        var root = rt.CreateTemplate("rewardCrowdGame");
        var c = Node(rt, true, "content", root.Transform, new Vector3(0f, -0.05f, Depth - 0.05f));
        // Tall enough that the lowest button clears the panel's rim.
        Sprite(rt, true, "panel", c.Transform, new Vector3(0f, -0.08f, 0.02f), new Vector2(2.7f, 1.95f), "panel", Color.White);
        Label(rt, true, "title", c.Transform, new Vector3(0f, 0.55f, 0f), "Bigger crowd!", 0.2f, Ink, bold: true);
        // Order 6 lifts the icon to 106, above the panel at 100 and below the labels at 110.
        Sprite(rt, true, "icon", c.Transform, new Vector3(-0.55f, 0.18f, 0f), new Vector2(0.4f, 0.4f), "icon_crowd", Color.White, 6);
        Label(rt, true, "amount", c.Transform, new Vector3(0.2f, 0.13f, 0f), "+20 pets", 0.2f, new Color(0.2f, 0.6f, 0.25f), bold: true);
        Pulse(Button(rt, true, "b_crowd", c.Transform, new Vector3(0f, -0.28f, -0.01f), new Vector2(1.9f, 0.42f), "buttonGreen", Color.White, "Watch a video", 0.13f));
        Button(rt, true, "b_nocrowd", c.Transform, new Vector3(0f, -0.7f, -0.01f), new Vector2(1.3f, 0.3f), "button", new Color(0.75f, 0.75f, 0.8f), "No, thanks", 0.1f);
        return root;
    }

    /// <summary>
    /// Template of the final screen. EndLevel and EndScreenLook sit on the root, YourPlace on the
    /// place text itself. The texts "-" and "0" are only starting values.
    /// </summary>
    public static SceneObject EndScreen(GameRuntime rt)
    {
        var root = rt.CreateTemplate("EndLevel");
        root.AddComponent<EndLevel>();
        var c = Node(rt, true, "content", root.Transform, new Vector3(0f, -0.05f, Depth));
        Sprite(rt, true, "dim", c.Transform, new Vector3(0f, 0f, 0.2f), new Vector2(12f, 4f), "white", Dim, -5);
        Sprite(rt, true, "panel", c.Transform, new Vector3(0f, -0.07f, 0.02f), new Vector2(2.8f, 2.7f), "panel", Color.White);
        Label(rt, true, "title", c.Transform, new Vector3(0f, 1.0f, 0f), "Match over", 0.17f, Ink, bold: true);
        var trophy = Sprite(rt, true, "crown", c.Transform, new Vector3(0f, 0.7f, 0f), new Vector2(0.36f, 0.36f), "icon_trophy", Color.White, 6);
        root.AddComponent<EndScreenLook>().trophy = trophy.Object;
        var place = Label(rt, true, "t_place", c.Transform, new Vector3(0f, 0.3f, 0f), "-", 0.34f, new Color(0.95f, 0.55f, 0.1f), bold: true);
        place.Object.AddComponent<YourPlace>();
        // A dark rim round a lone "-" makes it read as a box.
        place.OutlineColour = Color.Clear;
        Label(rt, true, "placeCaption", c.Transform, new Vector3(0f, 0.04f, 0f), "your place", 0.1f, Ink);
        Sprite(rt, true, "coin", c.Transform, new Vector3(-0.42f, -0.28f, 0f), new Vector2(0.3f, 0.3f), "icon_coin", Color.White, 6);
        Label(rt, true, "t_yourCoins", c.Transform, new Vector3(0.12f, -0.32f, 0f), "0", 0.22f, Ink, bold: true);
        Button(rt, true, "b_receivex2", c.Transform, new Vector3(0f, -0.68f, -0.01f), new Vector2(1.9f, 0.36f), "buttonOrange", Color.White, "x2 gold for a video", 0.11f);
        Button(rt, true, "b_toMainMenu", c.Transform, new Vector3(0f, -1.06f, -0.01f), new Vector2(1.5f, 0.32f), "buttonBlue", Color.White, "Menu", 0.12f);
        return root;
    }

    /// <summary>
    /// Template of the extra-time offer, with ExtraTime on its root. It brings no dimming sheet,
    /// because Gui already keeps one under "extraTime" at depth 3.2, behind this panel at 3.
    /// </summary>
    public static SceneObject ExtraTimeOffer(GameRuntime rt)
    {
        var root = rt.CreateTemplate("ExtraTime");
        root.AddComponent<ExtraTime>();
        var c = Node(rt, true, "content", root.Transform, new Vector3(0f, 0f, Depth));
        Sprite(rt, true, "panel", c.Transform, new Vector3(0f, -0.07f, 0.02f), new Vector2(2.7f, 2.35f), "panel", Color.White);
        Label(rt, true, "title", c.Transform, new Vector3(0f, 0.82f, 0f), "Time's up!", 0.19f, Ink, bold: true);
        // The controller writes the seconds it will add when the offer opens.
        Label(rt, true, "t_extraTime", c.Transform, new Vector3(0f, 0.57f, 0f), "Keep playing?", 0.095f, Ink);
        // 24 dots stand 15 degrees apart. Each is 0.34 * 0.28 = 0.095 wide against a spacing of
        // about 0.089, so they just overlap and read as one band; fewer segments would show gaps.
        Ring(rt, true, "circleGI", c.Transform, new Vector3(0f, 0.05f, -0.005f), 0.34f, 24, Gold);
        Sprite(rt, true, "clockIcon", c.Transform, new Vector3(0f, 0.05f, 0f), new Vector2(0.36f, 0.36f), "icon_video", Color.White, 6);
        Pulse(Button(rt, true, "b_getit", c.Transform, new Vector3(0f, -0.52f, -0.01f), new Vector2(1.9f, 0.4f), "buttonGreen", Color.White, "Extra time", 0.13f));
        Button(rt, true, "b_nothx", c.Transform, new Vector3(0f, -0.9f, -0.01f), new Vector2(1.3f, 0.28f), "button", new Color(0.75f, 0.75f, 0.8f), "No, thanks", 0.1f);
        return root;
    }

    // The offers open over a paused field: their video buttons beat in real time to draw the eye.
    private static void Pulse(SceneObject button)
    {
        // Game.Menu is spelled out because a plain Menu would resolve to the Content.Menu
        // namespace here.
        var beat = button.AddComponent<Game.Menu.ButtonZ>();
        // Room is tight: as a size factor, 1.08 brings the extra-time button's lower edge from
        // -0.72 to -0.736, while the decline button starts at -0.76.
        beat.scale = 1.08f;
        beat.speed = 0.25f;
    }
}
