using System.Globalization;
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Menu;
using static Herdfield.Game.Content.Menu.RewardKit;

namespace Herdfield.Game.Content.Menu;

/// <summary>
/// The achievements' contents: ten rows, each with its title and reward, its button "b_ach1" to
/// "b_ach10" and the lock "b_a1" to "b_a10" that covers the button (and takes its presses) until the
/// best crowd reaches the row's size.
/// </summary>
public static class AchievementScreen
{
    public const int Rows = 10;

    private static readonly Vector2 Row = new(8.7f, 1.22f);
    private static readonly Vector2 ButtonSize = new(2.5f, 0.86f);
    private const float ButtonX = 2.85f;

    // Medals climb from bronze through silver and gold to the jewels of the biggest crowds.
    private static readonly Color[] Medals =
    [
        Palette.Hex("CD7F45"), Palette.Hex("D98E52"), Palette.Hex("B9C3CC"), Palette.Hex("A9B6C2"), Palette.Hex("FFC61A"),
        Palette.Hex("F5B400"), Palette.Hex("3EA6F2"), Palette.Hex("25C2B4"), Palette.Hex("A66BFF"), Palette.Hex("FF4FA0"),
    ];

    /// <summary>
    /// Builds the rows under <paramref name="screen"/>, the screen's root on the camera's axis at the
    /// screen plane (x = 500, the camera's height): two columns of five, clear of the camera's bars.
    /// </summary>
    public static void Build(GameRuntime rt, Transform screen)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(screen);
        Text(rt, "achHint", screen, new Vector3(0f, 2.95f, 0f), "achHint", 0.34f, Color.White);
        for (int n = 1; n <= Rows; n++)
        {
            int col = (n - 1) / 5, row = (n - 1) % 5;
            Achievement(rt, screen, n, new Vector3(col == 0 ? -4.55f : 4.55f, 2.05f - row * 1.36f, 0f));
        }
    }

    private static void Achievement(GameRuntime rt, Transform screen, int n, Vector3 at)
    {
        string num = n.ToString(CultureInfo.InvariantCulture);
        // The row's plate turns green once its reward is taken.
        var row = Plate(rt, "achRow" + num, screen, at, Row, "button", Color.White, PanelOrder + 2).Object;
        var r = row.Transform;
        float left = -Row.X * 0.5f;

        Plate(rt, "medal", r, new Vector3(left + 0.7f, 0f, -0.01f), new Vector2(0.98f, 0.98f), "circle", Medals[n - 1], PanelOrder + 4);
        Plate(rt, "trophy", r, new Vector3(left + 0.7f, 0.02f, -0.02f), new Vector2(0.68f, 0.68f), "icon_trophy", Color.White, PanelOrder + 5);
        Text(rt, "t_ach" + num, r, new Vector3(left + 1.4f, 0.21f, -0.02f), "t_ach" + num, 0.38f, Palette.Ink, alignment: TextAlignment.Left);
        Plate(rt, "coin", r, new Vector3(left + 1.62f, -0.27f, -0.02f), new Vector2(0.42f, 0.42f), "icon_coin", Color.White, PanelOrder + 5);
        var reward = Label(rt, "reward", r, new Vector3(left + 1.92f, -0.27f, -0.02f), AchiveItem.Reward(n).ToString("N0", CultureInfo.InvariantCulture), 0.34f,
            Palette.GoldDark, alignment: TextAlignment.Left);
        // A thin outline keeps the gold readable on the green of a taken row too.
        reward.OutlineColour = Palette.Ink.WithAlpha(0.25f);

        // Seen only once the button is gone: the reward was taken.
        var done = Node(rt, "done", r, new Vector3(ButtonX, 0f, -0.01f));
        Plate(rt, "tick", done.Transform, new Vector3(-0.75f, 0f, 0f), new Vector2(0.6f, 0.6f), "icon_check", Color.White, PanelOrder + 5);
        Text(rt, "label", done.Transform, new Vector3(0.25f, 0f, 0f), "achDone", 0.34f, Palette.Ink, PanelOrder + 6);

        var b = Pressable(rt, "b_ach" + num, r, new Vector3(ButtonX, 0f, -0.03f), ButtonSize, "buttonGreen", Color.White, CardOrder);
        Text(rt, "label", b.Transform, new Vector3(0f, 0.02f, -0.01f), "achTake", 0.36f, Color.White, CardOrder + 4);
        b.AddComponent<AchiveItem>();

        // Nearer the camera than the button and a little larger, so the pointer's ray meets the lock first.
        var lockA = Pressable(rt, "b_a" + num, r, new Vector3(ButtonX, 0f, -0.08f), ButtonSize + new Vector2(0.14f, 0.12f), "button", Palette.Lock, CardOrder + 6, "Untagged");
        var l = lockA.Transform;
        Plate(rt, "padlock", l, new Vector3(-0.72f, 0.02f, -0.01f), new Vector2(0.52f, 0.52f), "icon_lock", Color.White, CardOrder + 8);
        Plate(rt, "crowd", l, new Vector3(0.02f, 0.02f, -0.01f), new Vector2(0.5f, 0.5f), "icon_crowd", Color.White, CardOrder + 8);
        Label(rt, "need", l, new Vector3(0.62f, 0.01f, -0.01f), AchiveItem.Threshold(n).ToString(CultureInfo.InvariantCulture), 0.36f, Color.White, CardOrder + 10);
    }
}
