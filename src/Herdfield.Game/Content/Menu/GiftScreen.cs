using System.Globalization;
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Menu;
using static Herdfield.Game.Content.Menu.RewardKit;

namespace Herdfield.Game.Content.Menu;

/// <summary>
/// The gift calendar's contents: the seven day buttons "b_day1" to "b_day7" with their gifts, and the
/// daily gift button "b_daily" for wherever the menu wants it.
/// </summary>
public static class GiftScreen
{
    // The day to take pulses to 1.2 times its size: the steps between cards leave it room.
    private static readonly Vector2 Card = new(2.6f, 2.75f);
    private static readonly Vector2 BigCard = new(5.0f, 5.9f);

    /// <summary>
    /// Builds the days under <paramref name="screen"/>, the screen's root on the camera's axis at the
    /// screen plane (x = 400, the camera's height). Days 1 to 6 stand in two rows on the left, the big
    /// prize of day 7 on the right; the rows keep clear of the camera's bars.
    /// </summary>
    public static void Build(GameRuntime rt, Transform screen)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(screen);
        Text(rt, "giftHint", screen, new Vector3(0f, 2.98f, 0f), "giftHint", 0.36f, Color.White);
        // A wooden board hides the farm behind the faded days, so every day reads the same.
        Plate(rt, "giftFrame", screen, new Vector3(-0.3f, -0.675f, 0.12f), new Vector2(18.7f, 6.85f), "white", Palette.WoodDark, PanelOrder);
        Plate(rt, "giftBack", screen, new Vector3(-0.3f, -0.675f, 0.1f), new Vector2(18.4f, 6.55f), "white", Palette.Wood, PanelOrder + 1);

        for (int day = 1; day <= 6; day++)
        {
            int col = (day - 1) % 3, row = (day - 1) / 3;
            Day(rt, screen, day, new Vector3(-7.4f + col * 3.2f, 1.15f - row * 3.2f, 0f), Card);
        }
        Day(rt, screen, 7, new Vector3(4.9f, -0.55f, 0f), BigCard);
    }

    private static void Day(GameRuntime rt, Transform screen, int day, Vector3 at, Vector2 size)
    {
        string n = day.ToString(CultureInfo.InvariantCulture);
        var b = Pressable(rt, "b_day" + n, screen, at, size, "button", Color.White, CardOrder);
        var t = b.Transform;
        bool big = size.X > Card.X;
        float top = size.Y * 0.5f;
        var texts = new List<TextMesh>
        {
            Text(rt, "t_day" + n, t, new Vector3(0f, top - (big ? 0.55f : 0.4f), -0.02f), "t_day" + n, big ? 0.56f : 0.38f, Palette.Ink),
        };
        int gold = GiftCalendar.GoldOf(day);
        SpriteRenderer icon;
        if (big)
        {
            // A heap of coins under a crown: the week's big prize.
            Plate(rt, "rays", t, new Vector3(0f, 0.45f, -0.01f), new Vector2(3.6f, 3.6f), "circleSoft", new Color(1f, 0.9f, 0.4f, 0.7f), CardOrder + 1);
            Plate(rt, "coinLeft", t, new Vector3(-0.8f, 0.05f, -0.02f), new Vector2(1.3f, 1.3f), "icon_coin", Color.White, CardOrder + 2);
            Plate(rt, "coinRight", t, new Vector3(0.8f, 0.05f, -0.02f), new Vector2(1.3f, 1.3f), "icon_coin", Color.White, CardOrder + 2);
            icon = Plate(rt, "icon", t, new Vector3(0f, 0.35f, -0.03f), new Vector2(1.7f, 1.7f), "icon_coin", Color.White, CardOrder + 3);
            Plate(rt, "crown", t, new Vector3(0f, 1.5f, -0.04f), new Vector2(1.1f, 1.1f), "icon_crown", Color.White, CardOrder + 4);
            texts.Add(Label(rt, "amount", t, new Vector3(0f, -1.2f, -0.02f), Amount(gold), 0.8f, Palette.GoldDark));
            texts.Add(Text(rt, "prize", t, new Vector3(0f, -1.95f, -0.02f), "giftPrize", 0.42f, Palette.Ink));
        }
        else
        {
            icon = Plate(rt, "icon", t, new Vector3(0f, 0.15f, -0.02f), new Vector2(1.3f, 1.3f), gold > 0 ? "icon_coin" : "icon_gift", Color.White, CardOrder + 2);
            texts.Add(gold > 0
                ? Label(rt, "amount", t, new Vector3(0f, -0.95f, -0.02f), Amount(gold), 0.46f, Palette.GoldDark)
                : Text(rt, "amount", t, new Vector3(0f, -0.95f, -0.02f), "giftSkin", 0.32f, Palette.Ink));
        }

        var check = Plate(rt, "check", t, Away, new Vector2(big ? 1.2f : 0.9f, big ? 1.2f : 0.9f), "icon_check", Color.White, CardOrder + 6).Object;
        var ribbon = Node(rt, "ribbon", t, Away);
        Plate(rt, "plate", ribbon.Transform, new Vector3(0f, 0f, 0.01f), new Vector2(big ? 3.4f : 2.8f, 0.56f), "pill", Palette.ButtonOrange, CardOrder + 6);
        Text(rt, "label", ribbon.Transform, Vector3.Zero, "giftTake", 0.27f, Color.White, CardOrder + 8);

        b.AddComponent<WeekReward>();
        var look = b.AddComponent<GiftDayLook>();
        look.check = check;
        // The tick sits on the gift's corner; the ribbon on the card's lower edge, inside the pulse's reach.
        look.checkAt = big ? new Vector3(1.3f, -0.5f, -0.06f) : new Vector3(0.6f, -0.3f, -0.06f);
        look.ribbon = ribbon;
        look.ribbonAt = new Vector3(0f, big ? 0.3f - top : -top - 0.1f, -0.06f);
        look.texts = texts.ToArray();
        look.icon = icon;
    }

    /// <summary>
    /// The daily gift "b_daily": a red gift button that pays 7000 once a day and is gone for the rest
    /// of a day on which it was taken.
    /// </summary>
    public static SceneObject Daily(GameRuntime rt, Transform parent, Vector3 local, float size = 1.9f, int order = CardOrder)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var b = Pressable(rt, DailyGift.ButtonName, parent, local, new Vector2(size, size), "buttonRed", Color.White, order);
        var t = b.Transform;
        Plate(rt, "icon", t, new Vector3(0f, size * 0.12f, -0.02f), new Vector2(size * 0.55f, size * 0.55f), "icon_gift", Color.White, order + 2);
        Text(rt, "label", t, new Vector3(0f, -size * 0.24f, -0.02f), DailyGift.ButtonName, size * 0.13f, Color.White, order + 4);
        Label(rt, "amount", t, new Vector3(0f, -size * 0.38f, -0.02f), "+" + Amount(DailyGift.Gold), size * 0.12f, Palette.Gold, order + 4);
        b.AddComponent<DailyRewardDestroy>();
        return b;
    }

    private static string Amount(int gold) => gold.ToString("N0", CultureInfo.InvariantCulture);
}
