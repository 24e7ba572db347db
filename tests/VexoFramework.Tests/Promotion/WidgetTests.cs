/*
 * Drives the promotion widgets through a PromoWorld: the rotating icon, the animated badge, the
 * recommendation window and the list panel. Each test builds its widget with WidgetKit in the
 * world's callback, puts catalogue texts and pictures into the world's resources, and then runs
 * game time or presses keys and buttons. Results are read from the widgets and from the store
 * links the world records. The weighted draw is checked directly, without a world.
 */
using Herdfield.Engine.Input;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.UI;
using VexoFramework.Services.Promotion;

namespace VexoFramework.Tests.Promotion;

public class WidgetTests
{
    private static readonly string Three = PromoWorld.Catalogue(("A", "a.png", "com.p.a", 0), ("B", "b.png", "com.p.b", 0), ("C", "c.png", "com.p.c", 0));

    /// <summary>
    /// Replaces the catalogue text and the icon pictures under their resource keys. The keys must
    /// be kept exactly as spelled, including the three m's. Icons are named without the ".png" that
    /// the catalogue entries carry. Call it before running the world or opening the panel.
    /// </summary>
    private static void Catalogue(PromoWorld w, string common, params string[] icons)
    {
        w.Resources.Texts["CommmonPromotionLocalJsons"] = common;
        w.Resources.Textures["CommonPromotionIcon/"] = icons.Select(n => PromoWorld.Icon(n)).ToList();
    }

    [Fact]
    public void The_rotating_icon_shows_each_app_for_15_game_seconds_in_order_and_stands_still_at_time_scale_0()
    {
        AdsPromotionIcon icon = null!;
        using var w = new PromoWorld((rt, canvas) => icon = WidgetKit.Icon(rt, canvas.Transform));
        Catalogue(w, Three, "a", "b", "c");
        // Starts sampling in the middle of a 15 second turn. The samples fall at 7.5, 22.5, 37.5
        // and 52.5 seconds, so a small shift in the start cannot change the result.
        w.Run(7.5f, 0.25f);
        var seen = new List<string> { icon.Showing!.gameName };
        for (int i = 0; i < 3; i++)
        {
            w.Run(15f, 0.25f);
            seen.Add(icon.Showing!.gameName);
        }
        Assert.Equal(["A", "B", "C", "A"], seen);
        Assert.True(icon.Object.Transform.Find("Image_Ads")!.Object.GetComponent<Image>()!.Enabled);

        w.Runtime.Time.TimeScale = 0f;
        // 40 seconds would cover at least two changes at normal speed, so still seeing A means the
        // turns follow scaled time.
        w.Run(40f, 0.25f);
        Assert.Equal("A", icon.Showing!.gameName);
        w.Runtime.Time.TimeScale = 1f;

        icon.GetComponent<Button>()!.Click();
        // The referrer is one encoded value: %3D stands for "=" and %26 for "&", so its inner
        // fields are not read as separate parameters of the store link.
        Assert.Equal(["market://details?id=com.p.a&referrer=utm_source%3Dcom.pinewick.herdfield%26utm_medium%3DCommon%26utm_campaign%3Dcom.pinewick.herdfield"], w.Links.Opened);
    }

    [Fact]
    public void The_icon_grows_in_from_a_third_of_its_size_each_time_it_changes()
    {
        AdsPromotionIcon icon = null!;
        using var w = new PromoWorld((rt, canvas) => icon = WidgetKit.Icon(rt, canvas.Transform));
        Catalogue(w, Three, "a", "b", "c");
        w.Run(0.05f);
        // Taken early in the growth, where the scale must still be below 0.6; a second later it
        // has to be 1 to three decimals.
        Assert.True(icon.Transform.LocalScale.X < 0.6f, icon.Transform.LocalScale.ToString());
        w.Run(1f);
        Assert.Equal(1f, icon.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Badge_frames_play_in_the_text_order_of_their_names()
    {
        BlingGif gif = null!;
        using var w = new PromoWorld((rt, canvas) =>
        {
            var o = WidgetKit.Child(rt, canvas.Transform, "BlingGif");
            o.AddComponent<Image>();
            gif = o.AddComponent<BlingGif>();
        });
        var t = new Texture(2, 2);
        // Unpadded numbers show that names are compared as text: "10" comes right after "1" and
        // before "2". Frames meant to play in number order need leading zeros, as in the second
        // set.
        w.Resources.Sprites["BlingBling/"] = Enumerable.Range(1, 10).Select(i => new Sprite(t, i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToList();
        // The sprites were read when the badge was made; read them again now the folder is filled.
        Assert.Equal(["1", "10", "2", "3", "4", "5", "6", "7", "8", "9"], gif.GetBlingBlingSprites().Select(s => s.Name));
        w.Resources.Sprites["BlingBling/"] = new[] { "03", "01", "02" }.Select(n => new Sprite(t, n)).ToList();
        Assert.Equal(["01", "02", "03"], gif.GetBlingBlingSprites().Select(s => s.Name));

        var image = gif.GetComponent<Image>()!;
        Assert.False(image.Enabled);
        // The badge is reached only through the shared event bus. The flag must switch the picture
        // and the animation together, in both directions.
        VexoFramework.Events.EventDispatcher.Bus.TriggerEvent("ON_Promotion_Ads_On", true);
        Assert.True(image.Enabled && gif.IsAnimating);
        VexoFramework.Events.EventDispatcher.Bus.TriggerEvent("ON_Promotion_Ads_On", false);
        Assert.False(image.Enabled || gif.IsAnimating);
    }

    /// <summary>
    /// Weights are added up until the sum reaches the draw. With 5, 3, 2 the draws 1 to 5 give
    /// entry 0, 6 to 8 give 1, and 9 and 10 give 2. With ten ones the sum stops at 8 after eight
    /// entries, so draws 9 and 10 give -1. A weight of 0 is never picked, because draws start at 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 3, 2 }, new[] { 0, 0, 0, 0, 0, 1, 1, 1, 2, 2 })]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, new[] { 0, 1, 2, 3, 4, 5, 6, 7, -1, -1 })]
    [InlineData(new[] { 0, 4 }, new[] { 1, 1, 1, 1 })]
    public void The_weighted_draw_picks_by_running_sum_over_the_first_eight_entries(int[] weights, int[] expectedForDraw1Up)
    {
        var list = weights.Select(x => new HighlyPromotionGameInfo { showWeight = x }).ToList();
        var picks = Enumerable.Range(1, expectedForDraw1Up.Length).Select(r => AdHighlyRecommented.Pick(list, r));
        Assert.Equal(expectedForDraw1Up, picks);
    }

    [Fact]
    public void Space_opens_the_window_with_a_pulse_and_the_download_button_opens_the_store_and_closes_it()
    {
        AdHighlyRecommented window = null!;
        using var w = new PromoWorld((rt, canvas) => window = WidgetKit.Window(rt, canvas.Transform));
        // The game's own entry has by far the larger number, 50 against 1, so seeing Silo shows
        // that the own package is left out and not merely unlikely.
        w.Resources.Texts["HighlyPromotionLocalJsons"] = PromoWorld.Catalogue(("Self", "h.png", PromoWorld.Self, 50), ("Silo", "h.png", "com.p.silo", 1));
        w.Resources.Textures["HighlyPromotionIcon/"] = [PromoWorld.Icon("h")];
        w.Run(0.1f);
        Assert.False(window.IsShown);
        // The key is held for a single frame and then released, so the window has to stay open by
        // itself.
        w.Runtime.Input.SetKey(Key.Space, true);
        w.Run(1f / 60f);
        w.Runtime.Input.SetKey(Key.Space, false);
        w.Run(0.3f);
        Assert.True(window.IsShown);
        Assert.Equal("Silo", window.Showing!.gameName);
        var layer = window.Transform.Find("RecommentedSonTrans/AnimationLayerTrans")!;
        // Caught in mid-pulse: the layer is slightly smaller than full size, and the upper limit
        // of 0.999 rules out a layer that does not move.
        Assert.InRange(layer.LocalScale.X, 0.97f, 0.999f);

        GameUtilityAccess.Button(window, "Button_DownLoad").Click();
        // No frame runs after the click, so the window must close within the click itself.
        Assert.False(window.IsShown);
        Assert.Equal("market://details?id=com.p.silo&referrer=utm_source%3Dcom.pinewick.herdfield%26utm_medium%3DHighly%26utm_campaign%3Dcom.pinewick.herdfield", Assert.Single(w.Links.Opened));
    }

    [Fact]
    public void The_panel_opened_on_an_empty_list_loads_the_catalogue_fills_as_icons_arrive_and_reuses_its_items()
    {
        MoreGamePlane panel = null!;
        using var w = new PromoWorld((rt, canvas) => panel = WidgetKit.Panel(rt, canvas.Transform, active: false));
        // Four entries, one of them the game's own package, which must not get an item.
        Catalogue(w, PromoWorld.Catalogue(("A", "a.png", "com.p.a", 0), ("Self", "a.png", PromoWorld.Self, 0), ("B", "b.png", "com.p.b", 0), ("C", "c.png", "com.p.c", 0)), "a", "b", "c");
        panel.Object.SetActive(true);
        Assert.Equal(["A", "B", "C"], panel.Items.Select(i => i.Entry!.gameName));
        Assert.All(panel.Items, i => Assert.Equal(panel.Transform.Find("Scrollect/viewPoint/AdsGridLayOut"), i.Transform.Parent));
        Assert.Equal("B", panel.Items[1].Transform.Find("Text_GameName")!.Object.GetComponent<UIText>()!.Text);

        panel.Items[2].Transform.Find("Button_Install")!.Object.GetComponent<Button>()!.Click();
        // The panel opens the plain store link, without the referrer that the icon and the window
        // add.
        Assert.Equal(["market://details?id=com.p.c"], w.Links.Opened);

        // A shorter list leaves the surplus items switched off.
        w.Manager.ApplyJsonData(false, PromoWorld.Catalogue(("B", "b.png", "com.p.b", 0)));
        w.Run(0.3f);
        Assert.Equal(3, panel.Items.Count);
        // Items keeps its three objects and refills them from the front: B moves into the first
        // and the other two go inactive. Its count is therefore not the number of apps shown.
        Assert.Equal([true, false, false], panel.Items.Select(i => i.Object.IsActiveSelf));
        Assert.Equal("B", panel.Items[0].Entry!.gameName);

        panel.Transform.Find("Button_Close")!.Object.GetComponent<Button>()!.Click();
        Assert.False(panel.Object.IsActiveSelf);
    }
}
