/*
 * Builds the two rating surfaces as object trees and hands back the component that runs each.
 * BuildWindow hangs plates, labels and text buttons from MenuKit under a given screen, while
 * BuildStarPanel makes a canvas of its own out of images and buttons. Neither handles a press; the
 * objects carry fixed names by which the menu, the panel and the translations address them. In
 * both methods the RateUs or RatePlane component is attached after its children exist.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;
using Herdfield.Game.Content.Menu;
using Herdfield.Game.Services;

namespace Herdfield.Game.Content.Services;

/// <summary>The star panel of the menu: five stars, rate, feedback and close. Built switched off.</summary>
public static class RatePrompt
{
    public const string StarPanelName = "ratePlane";
    public const string WindowName = "8.RateGame";

    /// <summary>
    /// The rate window over the play screen, built out of view: "b_rate" and "b_norate" are pressed
    /// through the menu, which sends the window its "RateAction" and "CancelAction".
    /// </summary>
    public static RateUs BuildWindow(GameRuntime rt, Transform screen)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(screen);
        // The window hangs from this holder, so RateUs.Hidden is an offset from the holder's spot,
        // not from the screen.
        var holder = MenuKit.Node(rt, "rateWindowSpot", screen, new Vector3(0f, 0f, -1.6f));
        var window = MenuKit.Node(rt, WindowName, holder.Transform, RateUs.Hidden);
        var w = window.Transform;
        // The layers share one base: dim at +0, panel at +2, stars and buttons at +4, text at +8.
        // The base is 8 under OverlayOrder, so the labels land exactly on OverlayOrder.
        const int order = MenuKit.OverlayOrder - 8;
        MenuKit.Blocker(MenuKit.Plate(rt, "dim", w, new Vector3(0f, 0f, 0.2f), new Vector2(30f, 14f), "white", HudKit.Dim, order));
        MenuKit.Plate(rt, "panel", w, new Vector3(0f, 0.1f, 0.1f), new Vector2(7.4f, 4.5f), "panel", Color.White, order + 2);
        MenuKit.Label(rt, "title", w, new Vector3(0f, 1.5f, 0f), "Enjoying Herdfield?", 0.5f, MenuKit.Ink, order: order + 8);
        // Subtracting 2 centres the row: x runs -1.6, -0.8, 0, 0.8, 1.6. These are plain gold
        // plates, not buttons.
        for (int i = 0; i < 5; i++)
            MenuKit.Plate(rt, "rateStar" + (i + 1), w, new Vector3((i - 2) * 0.8f, 0.7f, 0.05f), new Vector2(0.66f, 0.66f), "icon_star", Palette.Gold, order + 4);
        MenuKit.Label(rt, "hint", w, new Vector3(0f, -0.05f, 0f), "A rating helps other farmers find us.", 0.26f, MenuKit.Ink, bold: false, order: order + 8);
        MenuKit.TextButton(rt, "b_rate", w, new Vector3(-1.6f, -1.2f, -0.05f), new Vector2(2.9f, 0.95f), "buttonGreen", "Rate it", 0.36f, null, order + 4);
        MenuKit.TextButton(rt, "b_norate", w, new Vector3(1.6f, -1.2f, -0.05f), new Vector2(2.9f, 0.95f), "buttonRed", "Not now", 0.36f, null, order + 4);
        return window.AddComponent<RateUs>();
    }

    /// <summary>
    /// Returns the panel with its root inactive, so it has to be activated before it shows. The
    /// steps run in a set order: create the named children, translate the texts, switch the root
    /// off, attach RatePlane, then fill its fields.
    /// </summary>
    public static RatePlane BuildStarPanel(GameRuntime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var root = rt.CreateObject(StarPanelName);
        root.AddComponent<Canvas>().SortOrder = 500;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;

        var dim = rt.CreateObject("rateDim", root.Transform);
        RectTransform.Of(dim).Stretch();
        var di = dim.AddComponent<Image>();
        di.Sprite = ContentLibrary.Sprite("white");
        di.Colour = new Color(0.05f, 0.08f, 0.12f, 0.6f);

        var card = rt.CreateObject("rateCard", root.Transform);
        RectTransform.Of(card).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 400f));
        var ci = card.AddComponent<Image>();
        ci.Sprite = ContentLibrary.Sprite("panel");
        ci.Kind = ImageType.Sliced;
        // The card's backdrop takes no raycasts; the buttons on it have images of their own.
        ci.RaycastTarget = false;

        ScreenText.Add(rt, card.Transform, "rateTitle", new Vector2(0f, 140f), new Vector2(600f, 60f), "Enjoying Herdfield?", 44f, Palette.Ink, true);
        ScreenText.Add(rt, card.Transform, "Text_StarTips", new Vector2(0f, 88f), new Vector2(600f, 40f), "Tap a star to tell us how we are doing.", 24f, Palette.Ink.WithAlpha(0.8f), false);

        var stars = new List<Image>();
        // Each star is a faint image that carries the button, with a gold fill stretched over it
        // as a child. At 96 apart and 84 wide, the stars sit at x = -192 to 192 with 12 between
        // them.
        for (int i = 0; i < 5; i++)
        {
            var star = rt.CreateObject("star" + (i + 1), card.Transform);
            RectTransform.Of(star).Place(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 96f, 10f), new Vector2(84f, 84f));
            var back = star.AddComponent<Image>();
            back.Sprite = ContentLibrary.Sprite("icon_star");
            back.Colour = new Color(0.35f, 0.3f, 0.28f, 0.35f);
            star.AddComponent<Button>();
            // starNum counts from 1 while the list counts from 0, so star 3 has its fill at index
            // 2.
            star.AddComponent<RateButton>().starNum = i + 1;
            var fill = rt.CreateObject("starFill", star.Transform);
            RectTransform.Of(fill).Stretch();
            var fi = fill.AddComponent<Image>();
            fi.Sprite = ContentLibrary.Sprite("icon_star");
            fi.Colour = Palette.Gold;
            // The fill covers the whole star, so it lets raycasts through to the image beneath,
            // which shares its object with the button.
            fi.RaycastTarget = false;
            stars.Add(fi);
        }

        Button(rt, card.Transform, "Button_RateUs", new Vector2(-140f, -120f), "buttonGreen", "Rate");
        Button(rt, card.Transform, "Button_SendEmail", new Vector2(140f, -120f), "buttonBlue", "Send feedback");
        var close = rt.CreateObject("Button_Close", card.Transform);
        RectTransform.Of(close).Place(new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(60f, 60f));
        close.AddComponent<Image>().Sprite = ContentLibrary.Sprite("buttonRed");
        close.AddComponent<Button>();
        ScreenText.Add(rt, close.Transform, "closeLabel", Vector2.Zero, new Vector2(60f, 60f), "×", 40f, Palette.White, true);

        // Texts are looked up by name, so these names must match the ones created above; the two
        // button labels get theirs from the Button helper.
        MenuTexts.Translate(rt.FindIncludingInactive("rateTitle")!, "rateTitle");
        MenuTexts.Translate(rt.FindIncludingInactive("Text_StarTips")!, "starTips");
        MenuTexts.Translate(rt.FindIncludingInactive("Button_RateUsLabel")!, "starRate");
        MenuTexts.Translate(rt.FindIncludingInactive("Button_SendEmailLabel")!, "starFeedback");

        // Added last: the panel looks its buttons up when it is created.
        root.SetActive(false);
        var plane = root.AddComponent<RatePlane>();
        // Both fields are set after AddComponent returns, so whatever RatePlane does while being
        // created can't rely on them.
        plane.noClickColor = new Color(0.55f, 0.55f, 0.55f, 0.8f);
        plane._starList = stars;
        return plane;
    }

    /// <summary>
    /// Makes one of the card's wide buttons, placed from the card's centre. The label object is
    /// named after the button plus "Label", which is the name the translation step searches for.
    /// </summary>
    private static void Button(GameRuntime rt, Transform parent, string name, Vector2 at, string sprite, string label)
    {
        var o = rt.CreateObject(name, parent);
        RectTransform.Of(o).Place(new Vector2(0.5f, 0.5f), at, new Vector2(250f, 72f));
        var image = o.AddComponent<Image>();
        image.Sprite = ContentLibrary.Sprite(sprite);
        image.Kind = ImageType.Sliced;
        o.AddComponent<Button>();
        var t = ScreenText.Add(rt, o.Transform, name + "Label", Vector2.Zero, new Vector2(240f, 64f), label, 28f, Palette.White, true);
        t.OutlineColour = Palette.Ink.WithAlpha(0.6f);
    }
}
