/*
 * Builds the object tree of the match screen under one canvas. Build makes the canvas and the top
 * plates, then adds the respawn panel and the tutorial, and ends with the finish panel, whose
 * video object and two buttons go back to the caller as a Screen. HookScene subscribes to those
 * buttons and hands the video object to the match manager. Pictures come from Box, directly or
 * through Icon and UiButton, and wording comes from Text. Only layout and starting values are set
 * here; textRespawn, HookTutorial and RewardVideoControl are attached to their panels with the
 * references they need.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;
using Herdfield.Game.Hook;

namespace Herdfield.Game.Content.Hook;

/// <summary>
/// The hook match's screen: clock and scores along the top, the respawn panel, the finish panel with
/// its buttons, and the tutorial overlay. Hidden panels sit 9999 units up, as the match expects.
/// </summary>
internal static class HookHud
{
    /// <summary>
    /// Parking a panel moves it out of view but leaves its object active, unlike SetActive(false),
    /// which the video button uses.
    /// </summary>
    private static readonly Vector3 Away = new(0f, 9999f, 0f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>Where the restart and menu row stands on the finish panel, alone and below the double-reward button.</summary>
    public static readonly Vector2 RowAlone = new(0f, -185f);
    /// <summary>
    /// The double-reward button stands at y −135 and is 74 high, like the row's buttons. At −185
    /// the row is only 50 from it and would overlap; at −225 it is 90 away, which leaves a gap of
    /// 16. Change these heights together.
    /// </summary>
    public static readonly Vector2 RowBelowDouble = new(0f, -225f);

    /// <summary>
    /// Carries just what the caller has to wire up: the clicks of the two buttons and the video
    /// object that the match manager receives.
    /// </summary>
    public sealed record Screen(SceneObject VideoAds, Button Restart, Button Menu);

    /// <summary>
    /// The game manager must exist before the returned buttons can be connected, so no click
    /// handler is attached here.
    /// </summary>
    public static Screen Build(GameRuntime rt)
    {
        var canvas = rt.CreateObject("HUD");
        canvas.AddComponent<Canvas>().SortOrder = 2;
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;
        var c = canvas.Transform;

        // The clock in the middle, the player's score left and the best score right.
        var clock = Box(rt, "clockPlate", c, Top, new Vector2(0f, -50f), new Vector2(190f, 74f), "pill", new Color(0.12f, 0.1f, 0.2f, 0.78f));
        // The starting text repeats HookScene.MatchLength by hand, so a new match length needs a
        // change here too.
        Text(rt, "t_timer", clock.Transform, Vector2.Zero, new Vector2(180f, 70f), "90", 46f, Color.White, bold: true);
        var mine = Box(rt, "yourScorePlate", c, new Vector2(0f, 1f), new Vector2(150f, -50f), new Vector2(250f, 74f), "pill", new Color(0.12f, 0.1f, 0.2f, 0.78f));
        // The caption wears side 1's colour, the same one that fighters of that side get from
        // HookTeamLook.
        Text(rt, "yourScoreCaption", mine.Transform, new Vector2(-50f, 0f), new Vector2(120f, 60f), "YOU", 26f, HookArena.Side1, bold: true);
        Text(rt, "t_yourScore", mine.Transform, new Vector2(60f, 0f), new Vector2(100f, 70f), "0", 44f, Color.White, bold: true);
        var best = Box(rt, "bestScorePlate", c, new Vector2(1f, 1f), new Vector2(-150f, -50f), new Vector2(250f, 74f), "pill", new Color(0.12f, 0.1f, 0.2f, 0.78f));
        Icon(rt, "bestIcon", best.Transform, new Vector2(-78f, 2f), 46f, "icon_crown");
        Text(rt, "bestScoreCaption", best.Transform, new Vector2(-14f, 0f), new Vector2(90f, 60f), "BEST", 24f, HudKit.Gold, bold: true);
        Text(rt, "t_bestScore", best.Transform, new Vector2(70f, 0f), new Vector2(100f, 70f), "0", 44f, Color.White, bold: true);

        Respawn(rt, c);
        Tutorial(rt, c);
        return Finish(rt, c);
    }

    /// <summary>
    /// The panel's parts are children of one root, so moving that root brings the plate, ring and
    /// number in together.
    /// </summary>
    private static void Respawn(GameRuntime rt, Transform c)
    {
        var panel = rt.CreateObject("textRespawn", c);
        RectTransform.Of(panel).Place(Middle, new Vector2(0f, 120f), new Vector2(380f, 230f));
        panel.Transform.LocalPosition = Away;
        panel.AddComponent<textRespawn>();
        Box(rt, "respawnPlate", panel.Transform, Middle, Vector2.Zero, new Vector2(380f, 230f), "panelDark", new Color(1f, 1f, 1f, 0.92f));
        Text(rt, "respawnTitle", panel.Transform, new Vector2(0f, 80f), new Vector2(360f, 50f), "Caught! Back in", 32f, Color.White, bold: true);
        var back = Box(rt, "circleBack", panel.Transform, Middle, new Vector2(0f, -22f), new Vector2(130f, 130f), "circle", new Color(1f, 1f, 1f, 0.18f));
        _ = back;
        // The gold ring has the same place and size as circleBack, so the pale disc shows as the
        // track behind it. Box gives "ring" the Simple kind, so the kind must be changed to Filled
        // afterwards for the fill settings to count. A fill of 0 starts it empty.
        var fill = Box(rt, "circleResp", panel.Transform, Middle, new Vector2(0f, -22f), new Vector2(130f, 130f), "ring", HudKit.Gold);
        var image = fill.GetComponent<Image>()!;
        image.Kind = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 2;
        image.FillAmount = 0f;
        Text(rt, "t_respawn", panel.Transform, new Vector2(0f, -22f), new Vector2(120f, 100f), "3", 64f, Color.White, bold: true);
    }

    /// <summary>
    /// HookTutorial sits on the holder and only points at the overlay. Switching the overlay off
    /// therefore leaves the component's own object active.
    /// </summary>
    private static void Tutorial(GameRuntime rt, Transform c)
    {
        var holder = rt.CreateObject("HookTutorial", c);
        RectTransform.Of(holder).Stretch();
        var overlay = rt.CreateObject("tutorialObj", holder.Transform);
        RectTransform.Of(overlay).Place(new Vector2(0.5f, 0f), new Vector2(0f, 72f), new Vector2(720f, 130f));
        Box(rt, "tutorialPlate", overlay.Transform, Middle, Vector2.Zero, new Vector2(720f, 130f), "panelDark", new Color(1f, 1f, 1f, 0.9f));
        // The colour word follows the ColourBlind setting as it stands while the scene is built;
        // changing the setting later does not rewrite this text. "Stars" matches the star mark
        // HookRig gives side 2.
        Text(rt, "tutorialTitle", overlay.Transform, new Vector2(0f, 26f), new Vector2(700f, 56f), rt.Settings.ColourBlind ? "Hook the orange stars across the stream!" : "Hook the red stars across the stream!", 34f, HudKit.Gold, bold: true);
        Text(rt, "tutorialHint", overlay.Transform, new Vector2(0f, -28f), new Vector2(700f, 50f), "Drag to run and aim, let go to throw (keys: WASD and Space)", 25f, Color.White);
        holder.AddComponent<HookTutorial>().tutorialObj = overlay;
    }

    /// <summary>
    /// The root carries the dimming sheet as well as the panel, so one move of the root shows or
    /// hides both. Positions below finishPanel are relative to that panel, not to the screen.
    /// </summary>
    private static Screen Finish(GameRuntime rt, Transform c)
    {
        var root = rt.CreateObject("finishLevelUI", c);
        RectTransform.Of(root).Stretch();
        root.Transform.LocalPosition = Away;
        var dim = Box(rt, "dim", root.Transform, Middle, Vector2.Zero, new Vector2(4000f, 4000f), "white", HudKit.Dim);
        _ = dim;
        var panel = Box(rt, "finishPanel", root.Transform, Middle, new Vector2(0f, -10f), new Vector2(540f, 560f), "panel", Color.White);
        var p = panel.Transform;
        Text(rt, "finishTitle", p, new Vector2(0f, 225f), new Vector2(500f, 60f), "Match over", 40f, HudKit.Ink, bold: true);
        Icon(rt, "trophy", p, new Vector2(0f, 158f), 78f, "icon_trophy");
        Text(rt, "t_place", p, new Vector2(0f, 80f), new Vector2(300f, 110f), "1", 96f, new Color(0.95f, 0.5f, 0.1f), bold: true);
        Text(rt, "placeCaption", p, new Vector2(0f, 18f), new Vector2(300f, 40f), "your place", 26f, HudKit.Ink);
        Icon(rt, "coin", p, new Vector2(-70f, -45f), 56f, "icon_coin");
        Text(rt, "t_gold", p, new Vector2(40f, -45f), new Vector2(200f, 70f), "0", 50f, HudKit.Ink, bold: true);

        // The row the double-reward button makes room for: it stands at RowAlone without the button and
        // slides to RowBelowDouble when a video is there to offer.
        var row = rt.CreateObject("finishButtons", p);
        // The row starts at RowAlone, the same point given to RewardVideoControl as its start, so
        // a slide begins where the row already stands. Its buttons are 220 wide with centres 236
        // apart, which leaves 16 between them and fits the row's 480.
        RectTransform.Of(row).Place(Middle, RowAlone, new Vector2(480f, 80f));
        var restart = UiButton(rt, "b_restart", row.Transform, new Vector2(-118f, 0f), new Vector2(220f, 74f), "buttonGreen", "Again");
        var menu = UiButton(rt, "b_menu", row.Transform, new Vector2(118f, 0f), new Vector2(220f, 74f), "buttonBlue", "Menu");
        // Switched on at the end; its button shows only once a video can be watched.
        var video = rt.CreateObject("videoAds", p);
        RectTransform.Of(video).Place(Middle, new Vector2(0f, -135f), new Vector2(400f, 74f));
        // The button is off on its own account and also lies under videoAds, which is switched off
        // below. Both have to be on before it can be seen.
        var doubleButton = UiButton(rt, "b_double", video.Transform, Vector2.Zero, new Vector2(400f, 74f), "buttonOrange", "x2 gold for a video");
        doubleButton.Object.SetActive(false);
        var control = video.AddComponent<Game.Services.RewardVideoControl>();
        // The control moves the whole row, so both buttons keep their spacing. The Vector2 places
        // are widened to Vector3 with z 0.
        control.targetTransform = RectTransform.Of(row);
        control.startPosition = new Vector3(RowAlone, 0f);
        control.targetPosition = new Vector3(RowBelowDouble, 0f);
        control.doubleBtn = doubleButton;
        video.SetActive(false);
        return new Screen(video, restart, menu);
    }

    /// <summary>
    /// Places a picture at an offset from the given anchor of its parent. Pointer hits are off by
    /// default, so decoration does not take clicks meant for a button.
    /// </summary>
    private static SceneObject Box(GameRuntime rt, string name, Transform parent, Vector2 anchor, Vector2 at, Vector2 size, string sprite, Color colour)
    {
        var o = rt.CreateObject(name, parent);
        RectTransform.Of(o).Place(anchor, at, size);
        var image = o.AddComponent<Image>();
        image.Sprite = HudKit.Picture(sprite);
        // Sliced pictures keep their corners when stretched, so "pill" serves both the 190 and the
        // 250 wide plate. Names not listed here are scaled as a whole, which suits icons and
        // circles; a new frame-like sprite has to be added to the list.
        image.Kind = sprite is "panel" or "panelDark" or "pill" or "button" or "buttonGreen" or "buttonBlue" or "buttonOrange" ? ImageType.Sliced : ImageType.Simple;
        image.Colour = colour;
        image.RaycastTarget = false;
        return o;
    }

    /// <summary>
    /// Square and tinted white, so the picture keeps its own proportions and colours.
    /// </summary>
    private static void Icon(GameRuntime rt, string name, Transform parent, Vector2 at, float size, string sprite) =>
        Box(rt, name, parent, Middle, at, new Vector2(size, size), sprite, Color.White);

    /// <summary>
    /// There is no anchor parameter: a text that belongs at a screen edge gets an anchored plate as
    /// its parent, as the clock and scores do. Wrapping is off, so the size must suit the longest
    /// wording.
    /// </summary>
    private static UIText Text(GameRuntime rt, string name, Transform parent, Vector2 at, Vector2 size, string text, float fontSize, Color colour, bool bold = false) =>
        Services.ScreenText.Add(rt, parent, name, at, size, text, fontSize, colour, bold, wrap: false);

    /// <summary>
    /// Turns a Box into a button by switching pointer hits back on for its picture. The label fills
    /// the button's size and sits 2 units above the middle.
    /// </summary>
    private static Button UiButton(GameRuntime rt, string name, Transform parent, Vector2 at, Vector2 size, string sprite, string label)
    {
        var o = Box(rt, name, parent, Middle, at, size, sprite, Color.White);
        o.GetComponent<Image>()!.RaycastTarget = true;
        var button = o.AddComponent<Button>();
        var t = Text(rt, "label", o.Transform, new Vector2(0f, 2f), size, label, 30f, Color.White, bold: true);
        t.OutlineColour = new Color(0f, 0f, 0f, 0.35f);
        return button;
    }
}
