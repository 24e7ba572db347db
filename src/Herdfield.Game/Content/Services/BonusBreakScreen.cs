/*
 * Builds the bonus break's screen from code and hands its changing parts to LocalAdNetwork. Build
 * makes a canvas above the others, a backdrop that takes the presses, and a card with the tip,
 * countdown, progress bar and close button. It then stores the parts in the network's fields and
 * leaves the screen switched off. Nothing here counts time or shows the screen; the class holds
 * only the tips, so Build has to run before the network uses those fields.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;
using Herdfield.Game.Services;

namespace Herdfield.Game.Content.Services;

/// <summary>
/// The full-window bonus break: the game's own short pause screen with a farm tip and a countdown,
/// which says plainly what it is. It sits on top of everything and catches every press.
/// </summary>
internal static class BonusBreakScreen
{
    public const string Name = "BonusBreak";

    /// <summary>
    /// Needs at least one entry, because Build takes the first as the opening text. The sentences
    /// quote game rules, such as 99 points for a pet, and have to be kept in step with them.
    /// </summary>
    public static readonly string[] Tips =
    [
        "Crops regrow on their beds: circle back to a garden you have eaten.",
        "Only a strictly smaller crowd can be taken over. Equal crowds bounce.",
        "A shield boost keeps your pets safe from other leaders for a while.",
        "Farmers chase the biggest crowd near them. Lead them away from your pets.",
        "The speed upgrade helps you reach food before the bots do.",
        "In the hook arena, throw where a fighter is going, not where it is.",
        "Every 99 points buy one more pet. Food gives 50.",
        "Check the gift calendar every day: day 7 holds the best gift.",
    ];

    /// <summary>Builds the screen under the services object, switched off, and wires it to the network.</summary>
    public static void Build(GameRuntime rt, Transform parent, LocalAdNetwork network)
    {
        var root = rt.CreateObject(Name, parent);
        // Far above the promotion canvas, which uses 5, so no promotion widget shows through or
        // takes a press.
        root.AddComponent<Canvas>().SortOrder = 1000;
        // Halfway between scaling by width and by height, so the card changes size moderately in
        // both wide and tall windows.
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;

        var backdrop = rt.CreateObject("breakBackdrop", root.Transform);
        RectTransform.Of(backdrop).Stretch();
        // Keeps its default of catching the pointer, which is what stops presses from reaching the
        // game. The decoration made later turns that off.
        var dim = backdrop.AddComponent<Image>();
        dim.Sprite = ContentLibrary.Sprite("white");
        dim.Colour = new Color(0.09f, 0.2f, 0.12f, 0.93f);

        // A strip of farm colours along the bottom, so the break reads as part of the game.
        var hills = rt.CreateObject("breakHills", backdrop.Transform);
        // Anchored to the middle of the bottom edge: a centre 70 up and a height of 140 make the
        // strip start right at the edge.
        RectTransform.Of(hills).Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1400f, 140f));
        var hi = hills.AddComponent<Image>();
        hi.Sprite = ContentLibrary.Sprite("circleSoft");
        hi.Colour = Palette.Grass.WithAlpha(0.6f);
        hi.RaycastTarget = false;

        var card = rt.CreateObject("breakCard", root.Transform);
        RectTransform.Of(card).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(720f, 420f));
        var ci = card.AddComponent<Image>();
        ci.Sprite = ContentLibrary.Sprite("panel");
        ci.Kind = ImageType.Sliced;
        // Presses on the card fall through to the backdrop, which swallows them. The close button
        // has its own image and still takes its presses.
        ci.RaycastTarget = false;

        ScreenText.Add(rt, card.Transform, "breakTitle", new Vector2(0f, 150f), new Vector2(660f, 70f), "Bonus break", 52f, Palette.Ink, bold: true);
        ScreenText.Add(rt, card.Transform, "breakNote", new Vector2(0f, 96f), new Vector2(660f, 40f),
            "A short pause from Herdfield itself. No ad, nothing to buy.", 22f, Palette.Ink.WithAlpha(0.75f), bold: false);

        var tip = ScreenText.Add(rt, card.Transform, "breakTip", new Vector2(0f, 20f), new Vector2(620f, 100f), Tips[0], 28f, Palette.Ink, bold: false);

        // Only the text the label is built with; the countdown itself is not run here.
        var count = ScreenText.Add(rt, card.Transform, "breakCountdown", new Vector2(0f, -78f), new Vector2(200f, 90f), "5", 72f, Palette.Gold, bold: true);
        count.OutlineColour = Palette.Ink.WithAlpha(0.9f);

        var barBack = rt.CreateObject("breakBar", card.Transform);
        RectTransform.Of(barBack).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(560f, 26f));
        var bb = barBack.AddComponent<Image>();
        bb.Sprite = ContentLibrary.Sprite("pill");
        bb.Kind = ImageType.Sliced;
        bb.Colour = Palette.Ink.WithAlpha(0.25f);
        bb.RaycastTarget = false;
        var fill = rt.CreateObject("breakBarFill", barBack.Transform);
        // The inset of 3 leaves a rim of the bar visible around the fill, so 560 by 26 becomes 554
        // by 20.
        RectTransform.Of(fill).Stretch(3f);
        var fi = fill.AddComponent<Image>();
        fi.Sprite = ContentLibrary.Sprite("white");
        // A filled image shows progress by how much of it is drawn, so its rectangle never has to
        // be resized. The network gets this image as progressFill.
        fi.Kind = ImageType.Filled;
        fi.FillMethod = FillMethod.Horizontal;
        fi.Colour = Palette.Grass;
        fi.RaycastTarget = false;

        ScreenText.Add(rt, card.Transform, "breakReward", new Vector2(0f, -185f), new Vector2(660f, 34f),
            "Stay to the end for your reward.", 22f, Palette.Ink.WithAlpha(0.7f), bold: false);

        var close = rt.CreateObject("breakClose", card.Transform);
        RectTransform.Of(close).Place(new Vector2(1f, 1f), new Vector2(-18f, -18f), new Vector2(64f, 64f));
        var xi = close.AddComponent<Image>();
        xi.Sprite = ContentLibrary.Sprite("buttonRed");
        var xb = close.AddComponent<Button>();
        // Connected once, when the screen is built. Hiding and showing the screen keeps the
        // connection, so it must not be added again for each break.
        xb.Clicked += network.CloseBreak;
        ScreenText.Add(rt, close.Transform, "breakCloseLabel", Vector2.Zero, new Vector2(64f, 64f), "×", 44f, Palette.White, bold: true);
        // Hidden at first, so the break offers nothing to press until the button is switched on
        // through the network's closeButton.
        close.SetActive(false);

        network.breakScreen = root;
        network.countdownText = count;
        network.tipText = tip;
        network.progressFill = fi;
        network.closeButton = close;
        // The network receives this same array and not a copy, so a change to an entry would be
        // seen on both sides.
        network.tips = Tips;
        // Hides the canvas and everything under it in one step, after the parts are built and
        // handed over.
        root.SetActive(false);
    }
}
