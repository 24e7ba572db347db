/*
 * Builds the pause and settings interfaces in code, as trees of scene objects under a canvas.
 * Build makes a pause panel and a settings panel side by side on one canvas and hands both to
 * MatchPause, while BuildScene puts the same settings panel on a canvas of its own over a sky.
 * Both go through the small helpers at the end, where Box creates each picture and Text, Row and
 * UiButton build on it. Creation order matters: the dim comes first, then the plate, the focus
 * frame and the buttons, and ButtonFocus collects from the plate last.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;
using Herdfield.Game.Desktop;

namespace Herdfield.Game.Content;

/// <summary>
/// The pause panel of both matches (Resume, Settings, Restart in the hook arena, Menu) and the
/// settings screen, which the menu also opens as a scene of its own ("settings").
/// </summary>
public static class PauseScreen
{
    public const string SettingsScene = "settings";

    /// <summary>
    /// The anchor for each Box, so positions are offsets from the parent's centre, with y growing
    /// upward.
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>The pause canvas over a match; <paramref name="restartScene"/> null leaves Restart out.</summary>
    public static MatchPause Build(GameRuntime rt, string? restartScene)
    {
        var canvas = Canvas(rt, "pauseCanvas");
        var pause = canvas.AddComponent<MatchPause>();
        pause.restartScene = restartScene;

        var panel = rt.CreateObject("pausePanel", canvas.Transform);
        RectTransform.Of(panel).Stretch();
        Dim(rt, panel.Transform);
        // Room for the title and the buttons 80 apart, with even margins under the last.
        float height = (restartScene != null ? 432f : 352f) + 36f;
        // The plate is 468 high with Restart and 388 without. The 80 between them is one button
        // step, which keeps the margins equal in both layouts.
        var plate = Box(rt, "pausePlate", panel.Transform, Vector2.Zero, new Vector2(460f, height), "panel", Color.White);
        var p = plate.Transform;
        var pauseFrame = FocusFrame(rt, p);
        Text(rt, "pauseTitle", p, new Vector2(0f, height / 2f - 52f), new Vector2(420f, 60f), "Paused", 44f, HudKit.Ink);
        // With Restart the buttons sit at 104, 24, -56 and -136; without it, at 64, -16 and -96.
        // Either way the Menu button ends 8 above the hint's box.
        float y = height / 2f - 130f;
        UiButton(rt, "b_resume", p, new Vector2(0f, y), "buttonGreen", "Resume");
        UiButton(rt, "b_pauseSettings", p, new Vector2(0f, y - 80f), "buttonBlue", "Settings");
        if (restartScene != null) UiButton(rt, "b_pauseRestart", p, new Vector2(0f, y - 160f), "buttonOrange", "Restart");
        // Menu moves up into Restart's place when there is none, so no gap is left in the column.
        UiButton(rt, "b_pauseMenu", p, new Vector2(0f, y - (restartScene != null ? 240f : 160f)), "buttonBlue", "Menu");
        var hint = Text(rt, "pauseHint", p, new Vector2(0f, -height / 2f + 40f), new Vector2(420f, 34f), "Esc or Start: back to the match", 22f, HudKit.Ink);
        hint.Bold = false;

        var pauseFocus = panel.AddComponent<ButtonFocus>();
        // Runs after the buttons have been made under the plate; keep any new button above this
        // call.
        pauseFocus.Collect(plate);
        pauseFocus.frame = pauseFrame;
        pause.panel = panel;
        // A null back scene marks the settings as opened over a match, with no scene for Back to
        // load. The panel is a sibling of the pause panel, not its child, so either can be shown
        // without the other.
        pause.settingsPanel = Settings(rt, canvas.Transform, null);
        return pause;
    }

    /// <summary>The settings screen as a scene of its own, which Back leaves for the menu.</summary>
    public static void BuildScene(GameRuntime rt)
    {
        var sky = rt.CreateObject("Sky").AddComponent<Sky>();
        sky.Colour = Palette.SkyDeep;
        sky.HorizonColour = Palette.Sky;
        var canvas = Canvas(rt, "settingsCanvas");
        Settings(rt, canvas.Transform, "menu");
    }

    private static SceneObject Canvas(GameRuntime rt, string name)
    {
        var canvas = rt.CreateObject(name);
        canvas.AddComponent<Canvas>().SortOrder = 20;
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;
        return canvas;
    }

    /// <summary>
    /// Shared by the pause canvas and the settings scene; backScene is the sole difference and is
    /// passed on to SettingsMenu.
    /// </summary>
    private static SceneObject Settings(GameRuntime rt, Transform parent, string? backScene)
    {
        var root = rt.CreateObject("settingsPanel", parent);
        RectTransform.Of(root).Stretch();
        Dim(rt, root.Transform);
        var plate = Box(rt, "settingsPlate", root.Transform, Vector2.Zero, new Vector2(1180f, 660f), "panel", Color.White);
        var p = plate.Transform;
        var frame = FocusFrame(rt, p);
        Text(rt, "settingsTitle", p, new Vector2(0f, 280f), new Vector2(600f, 60f), "Settings", 42f, HudKit.Ink);
        var rows = SettingsMenu.Rows;
        // Rounds up, so an odd count puts the extra row on the left and leaves more room for Back
        // on the right: 7 rows split into 4 and 3.
        int half = (rows.Length + 1) / 2;
        // Rows 54 apart leave room for Back under the right column's last row.
        const float step = 54f;
        for (int i = 0; i < rows.Length; i++)
        {
            float x = i < half ? -288f : 288f;
            // The right column restarts its count at half, so both columns begin at 210.
            float y = 210f - step * (i < half ? i : i - half);
            bool key = rows[i].StartsWith("s_key_", StringComparison.Ordinal);
            Row(rt, rows[i], p, new Vector2(x, y), key ? "buttonOrange" : "buttonBlue");
        }
        // Back takes the next step below the right column, lowered by 12 because it is taller than
        // a row. With 3 rows on the right it sits at 36. It stays on the 660-high plate for up to
        // 9 rows there; more need a taller plate or a smaller step.
        UiButton(rt, "b_settingsBack", p, new Vector2(288f, 210f - step * (rows.Length - half) - 12f), "buttonGreen", "Back", new Vector2(300f, 60f));
        var menu = root.AddComponent<SettingsMenu>();
        menu.backScene = backScene;
        var focus = root.AddComponent<ButtonFocus>();
        focus.Collect(plate);
        focus.frame = frame;
        focus.keysTakenBy = menu;
        return root;
    }

    // The gold frame that sits behind the button the keys have reached; made first, so it draws under them.
    private static RectTransform FocusFrame(GameRuntime rt, Transform parent)
    {
        var o = Box(rt, "focusFrame", parent, Vector2.Zero, new Vector2(100f, 60f), "pill", HudKit.Gold);
        // Starts inactive, so no gold shows until the frame is switched on.
        o.SetActive(false);
        return RectTransform.Of(o);
    }

    private static void Row(GameRuntime rt, string name, Transform parent, Vector2 at, string sprite)
    {
        var size = new Vector2(540f, 50f);
        var o = Box(rt, name, parent, at, size, sprite, Color.White);
        // Box turns raycasts off, so anything clickable has to turn them back on.
        o.GetComponent<Image>()!.RaycastTarget = true;
        o.AddComponent<Button>();
        // The label starts empty and is 24 narrower than the row, which keeps long text 12 clear
        // of each end before it shrinks to fit.
        var t = Text(rt, "label", o.Transform, new Vector2(0f, 1f), size - new Vector2(24f, 0f), "", 24f, Color.White);
        t.ShrinkToFit = true;
        t.OutlineColour = new Color(0f, 0f, 0f, 0.35f);
    }

    private static void Dim(GameRuntime rt, Transform parent)
    {
        // Far larger than the plates, reaching 2000 units from the centre each way, so that the
        // screen's edges stay covered at wide shapes.
        var dim = Box(rt, "dim", parent, Vector2.Zero, new Vector2(4000f, 4000f), "white", HudKit.Dim);
        // The dim takes the clicks, so nothing under the panel is pressed through it.
        dim.GetComponent<Image>()!.RaycastTarget = true;
    }

    private static SceneObject Box(GameRuntime rt, string name, Transform parent, Vector2 at, Vector2 size, string sprite, Color colour)
    {
        var o = rt.CreateObject(name, parent);
        RectTransform.Of(o).Place(Middle, at, size);
        var image = o.AddComponent<Image>();
        image.Sprite = HudKit.Picture(sprite);
        // Plates and buttons share sprites across many sizes, and slicing keeps their corners from
        // stretching; the plain white sprite has no corners to keep.
        image.Kind = sprite == "white" ? ImageType.Simple : ImageType.Sliced;
        image.Colour = colour;
        image.RaycastTarget = false;
        return o;
    }

    private static UIText Text(GameRuntime rt, string name, Transform parent, Vector2 at, Vector2 size, string text, float fontSize, Color colour) =>
        Services.ScreenText.Add(rt, parent, name, at, size, text, fontSize, colour, bold: true, wrap: false);

    /// <summary>
    /// Without a size the button is 320 by 66. The label fills the whole button and is raised by 2.
    /// </summary>
    private static void UiButton(GameRuntime rt, string name, Transform parent, Vector2 at, string sprite, string label, Vector2? size = null)
    {
        var s = size ?? new Vector2(320f, 66f);
        var o = Box(rt, name, parent, at, s, sprite, Color.White);
        o.GetComponent<Image>()!.RaycastTarget = true;
        o.AddComponent<Button>();
        var t = Text(rt, "label", o.Transform, new Vector2(0f, 2f), s, label, 30f, Color.White);
        t.OutlineColour = new Color(0f, 0f, 0f, 0.35f);
    }
}
