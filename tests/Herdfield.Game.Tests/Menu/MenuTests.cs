/*
 * Checks the main menu as a whole: first start, screens, purchases, skins, starting a match, video
 * rewards, rating prompts, keyboard and pointer. A MenuVisit builds the menu from a profile,
 * usually one made by Returning, and the tests then press buttons and read texts, positions and
 * stored values. Click only delivers the press, while Press also waits until the button has acted.
 * The screens lie side by side, so the camera's x tells which one is shown. The ad wrapper and the
 * rate manager are static instances, so tests that use them need them in place before the action
 * under test.
 */
using System.Globalization;
using System.Numerics;
using Herdfield.Engine.Audio;
using Herdfield.Engine.Input;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Menu;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Tests.Menu;

/// <summary>
/// Static instances are shared by the whole process. Being in the same collection as the crowd and
/// hook tests keeps xUnit from running these classes side by side and mixing up their wrappers.
/// </summary>
[Collection(Crowd.CrowdCollection.Name)]
public class MenuTests
{
    /// <summary>A profile past its first start, with the gold and keys a case needs.</summary>
    private static Action<MemoryProfileStore> Returning(int gold, params (string Key, int Value)[] keys) => p =>
    {
        // FirstStart 1 keeps the menu from writing its first-start defaults over the values below.
        p.SetInt(ProfileKeys.FirstStart, 1);
        p.SetInt(ProfileKeys.Gold, gold);
        for (int i = 1; i <= ProfileKeys.SkillCount; i++) p.SetInt(ProfileKeys.Skill(i), 1);
        p.SetInt(ProfileKeys.Skin(0), 1);
        // The extra keys are written last, so a case can replace a default such as skill level 1.
        foreach (var (k, v) in keys) p.SetInt(k, v);
    };

    /// <summary>
    /// A shown panel rests at local position zero and a hidden one is moved elsewhere. Inactive
    /// objects are searched too, so the lookup does not fail on a panel that is switched off.
    /// </summary>
    private static bool Shown(MenuVisit v, string name) => v.Runtime.FindIncludingInactive(name)!.Transform.LocalPosition == Vector3.Zero;

    /// <summary>
    /// With an empty profile the menu must write a usable one: 2500 gold, level 1 in the four
    /// skills, skin 0 owned and worn, and a generated nickname. The value 999 matches no day of the
    /// month, so neither gift counts as taken.
    /// </summary>
    [Fact]
    public void The_first_start_writes_the_defaults_wears_skin_0_and_keeps_the_calendar_closed()
    {
        var v = new MenuVisit();
        var p = v.Profile;
        Assert.Equal(2500, p.GetInt(ProfileKeys.Gold));
        Assert.Equal("2500", v.Text("t_coins"));
        for (int i = 1; i <= 4; i++) Assert.Equal(1, p.GetInt(ProfileKeys.Skill(i)));
        Assert.Equal(1, p.GetInt(ProfileKeys.Skin(0)));
        Assert.Equal(0, p.GetInt(ProfileKeys.CurSkin));
        var nick = p.GetString(ProfileKeys.Nickname);
        Assert.Matches("^Player[0-9]{4}$", nick);
        Assert.InRange(int.Parse(nick[6..], CultureInfo.InvariantCulture), 1321, 7542);
        Assert.Equal(nick, v.Runtime.FindIncludingInactive("InputField")!.GetComponent<Engine.UI.InputField>()!.Text);
        Assert.Equal(999, p.GetInt(ProfileKeys.GiftDay));
        Assert.Equal(999, p.GetInt(ProfileKeys.NewDay));
        Assert.Equal(1, p.GetInt(ProfileKeys.WeekDay));

        Assert.Null(v.Find("b_video"));
        Assert.Equal(0f, v.CameraX);
        Assert.Equal("1", v.Text("t_lvl1"));
        Assert.Equal("3%", v.Text("t_lvl3"));
        Assert.Equal("+5", v.Text("t_lvl4"));
        // Both markers stay off here, although 2500 gold would cover a level 1 upgrade at 1200.
        Assert.False(Shown(v, "i_upgrade"));
        Assert.False(Shown(v, "i_skinmode"));
        // The worn skin stands on the play screen.
        Assert.Equal(1, v.Find("startSkin")!.Transform.ChildCount);
        Assert.DoesNotContain(v.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    /// <summary>
    /// Nothing has happened 0.2 s after a click and the action has run at 0.3 s, so the delay lies
    /// in between. In the second half the shop is clicked 0.1 s after the upgrade button, while
    /// that action is still waiting.
    /// </summary>
    [Fact]
    public void A_button_acts_after_the_press_delay_and_only_the_last_of_two_quick_presses_acts()
    {
        var v = new MenuVisit(Returning(100));
        v.Click("b_upgrademode");
        v.Seconds(0.2f);
        Assert.Equal(0f, v.CameraX);
        v.Seconds(0.1f);
        Assert.Equal(MainMenu.UpgradeX, v.CameraX);

        v.Press("b_playmode");
        v.Click("b_upgrademode");
        v.Seconds(0.1f);
        v.Click("b_shopmode");
        // Checking every frame, and not only the end, catches a camera that visits the upgrade
        // screen briefly before it goes on to the shop.
        for (int i = 0; i < 30; i++)
        {
            v.Frame();
            Assert.NotEqual(MainMenu.UpgradeX, v.CameraX);
        }
        Assert.Equal(MainMenu.ShopX, v.CameraX);
        // The selected panel button is lit, the others faded.
        Assert.Equal(MainMenu.PanelSelected, v.Find("b_shopmode")!.GetComponent<SpriteRenderer>()!.Colour);
        Assert.Equal(MainMenu.PanelIdle, v.Find("b_upgrademode")!.GetComponent<SpriteRenderer>()!.Colour);
    }

    /// <summary>
    /// Changing the tag is enough to switch the behaviour: the same button now acts within the
    /// click itself, with no wait and no ButtonClickEffect.
    /// </summary>
    [Fact]
    public void A_ButtonNoEffect_acts_in_the_frame_of_its_press_without_a_pulse()
    {
        var v = new MenuVisit(Returning(100));
        v.Find("b_shopmode")!.Tag = "ButtonNoEffect";
        v.Click("b_shopmode");
        Assert.Equal(MainMenu.ShopX, v.CameraX);
        Assert.Null(v.Find("b_shopmode")!.GetComponent<ButtonClickEffect>());
    }

    /// <summary>
    /// A missing value counts as on, so the null and the 1 cases both go to 0 and then back to 1. A
    /// stored 0 takes the opposite path.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(0, 1, 0)]
    public void The_sound_switch_turns_on_the_stored_value_not_the_current_volume(int? stored, int afterOne, int afterTwo)
    {
        var v = new MenuVisit(p =>
        {
            Returning(0)(p);
            if (stored is int s) p.SetInt(ProfileKeys.TargetSound, s);
        });
        var mixer = AudioMixer.Of(v.Runtime);
        var sprite = v.Find("b_sound")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(stored ?? 1, (int)mixer.MasterVolume);

        v.Press("b_sound");
        Assert.Equal(afterOne, v.Profile.GetInt(ProfileKeys.TargetSound));
        Assert.Equal(afterOne, (int)mixer.MasterVolume);
        Assert.Equal(afterOne == 1 ? MainMenu.SoundOn : MainMenu.SoundOff, sprite.Colour);

        // The half second keeps the second press apart from the first, whose pulse and delay are
        // then over.
        v.Seconds(0.5f);
        v.Press("b_sound");
        Assert.Equal(afterTwo, v.Profile.GetInt(ProfileKeys.TargetSound));
        Assert.Equal(afterTwo == 1 ? MainMenu.SoundOn : MainMenu.SoundOff, sprite.Colour);
    }

    /// <summary>
    /// The price is 1200 doubled once for each level above 1, so level 10 costs 1200 * 512 =
    /// 614400. Level 21 costs 1258291200; one more doubling would give 2516582400, which does not
    /// fit in an int, and level 22 is the top. The other texts grow by 3% and by 5 per level.
    /// </summary>
    [Theory]
    [InlineData(1, "1200", "1", "3%", "+5")]
    [InlineData(2, "2400", "2", "6%", "+10")]
    [InlineData(3, "4800", "3", "9%", "+15")]
    [InlineData(10, "614400", "10", "30%", "+50")]
    [InlineData(21, "1258291200", "21", "63%", "+105")]
    [InlineData(22, "MAX", "22", "66%", "+110")]
    // Stored levels out of range read as the nearest real one and never break the screen.
    [InlineData(0, "1200", "1", "3%", "+5")]
    [InlineData(-7, "1200", "1", "3%", "+5")]
    [InlineData(int.MaxValue, "MAX", "22", "66%", "+110")]
    public void Upgrade_prices_double_per_level_until_the_top_level(int level, string price, string lvl1, string lvl3, string lvl4)
    {
        var v = new MenuVisit(Returning(0, (ProfileKeys.Skill(1), level), (ProfileKeys.Skill(3), level), (ProfileKeys.Skill(4), level)));
        Assert.Equal(price, v.Find("b_speed/T_COST")!.GetComponent<TextMesh>()!.Text);
        Assert.Equal(lvl1, v.Text("t_lvl1"));
        Assert.Equal(lvl3, v.Text("t_lvl3"));
        Assert.Equal(lvl4, v.Text("t_lvl4"));
    }

    /// <summary>
    /// The gold runs 5000, 3800, 1400, 200: speed costs 1200 and then 2400, and pets 1200. The last
    /// press finds 200 against a price of 1200 and must change neither the gold nor the level.
    /// </summary>
    [Fact]
    public void Buying_upgrades_from_the_first_start_gold_spends_it_down_to_what_is_affordable()
    {
        var v = new MenuVisit(Returning(5000));
        Assert.True(Shown(v, "i_upgrade"));
        v.Press("b_upgrademode");
        v.Press("b_speed");
        Assert.Equal(3800, v.Profile.GetInt(ProfileKeys.Gold));
        Assert.Equal(2, v.Profile.GetInt(ProfileKeys.Skill(1)));
        Assert.Equal("2400", v.Find("b_speed/T_COST")!.GetComponent<TextMesh>()!.Text);
        Assert.Equal("3800", v.Text("t_coins"));
        Assert.False(Shown(v, "i_upgrade"));

        v.Press("b_speed");
        v.Press("b_pets");
        Assert.Equal(200, v.Profile.GetInt(ProfileKeys.Gold));
        Assert.Equal(3, v.Profile.GetInt(ProfileKeys.Skill(1)));
        Assert.Equal(2, v.Profile.GetInt(ProfileKeys.Skill(2)));
        v.Press("b_chance2pets");
        Assert.Equal(200, v.Profile.GetInt(ProfileKeys.Gold));
        Assert.Equal(1, v.Profile.GetInt(ProfileKeys.Skill(3)));
    }

    /// <summary>
    /// Having exactly the price is enough and leaves 0. A stored level of 40 shows as MAX, but it
    /// is left at 40 and not written back as 22.
    /// </summary>
    [Theory]
    [InlineData(1, 1200, 0, 2)]
    [InlineData(21, 1258291200, 0, 22)]
    // At the top level no balance buys another level.
    [InlineData(22, int.MaxValue, int.MaxValue, 22)]
    [InlineData(40, int.MaxValue, int.MaxValue, 40)]
    public void A_purchase_with_exactly_the_price_leaves_no_gold_and_the_top_level_is_not_for_sale(int level, int gold, int goldAfter, int levelAfter)
    {
        var v = new MenuVisit(Returning(gold, (ProfileKeys.Skill(4), level)));
        v.Press("b_upgrademode");
        v.Press("b_bonusPets");
        Assert.Equal(goldAfter, v.Profile.GetInt(ProfileKeys.Gold));
        Assert.Equal(levelAfter, v.Profile.GetInt(ProfileKeys.Skill(4)));
        if (levelAfter >= UpgradePrice.MaxLevel) Assert.Equal("MAX", v.Find("b_bonusPets/T_COST")!.GetComponent<TextMesh>()!.Text);
    }

    /// <summary>
    /// The index starts at 0 and the text at 1, so index 5 moved right reads 7 of 17. An index past
    /// the end goes to the first skin and a negative one to the last, with no remainder taken: 40
    /// becomes 0, not 6.
    /// </summary>
    [Theory]
    [InlineData(0, "b_left", "17 / 17")]
    [InlineData(16, "b_right", "1 / 17")]
    [InlineData(5, "b_right", "7 / 17")]
    // A stored viewer position out of the list wraps as browsing does.
    [InlineData(40, null, "1 / 17")]
    [InlineData(-3, null, "17 / 17")]
    public void The_skin_viewer_wraps_round_the_list(int shown, string? browse, string expected)
    {
        var v = new MenuVisit(Returning(0, (ProfileKeys.ShowSkin, shown)));
        v.Press("b_skinmode");
        if (browse != null) v.Press(browse);
        Assert.Equal(expected, v.Text("t_numSkin"));
        // Browsing has to remove the previous model, or a second child would pile up on the stand.
        Assert.Equal(1, v.Find("skinPlace")!.Transform.ChildCount);
        // Opening the skin screen puts the worn skin back as the one to show first.
        Assert.Equal(0, v.Profile.GetInt(ProfileKeys.ShowSkin));
    }

    /// <summary>
    /// One step right from skin 0 reaches skin 1, which costs 30000. Buying it marks it as owned,
    /// wears it, makes it the one shown in the viewer, and replaces the model on the play screen.
    /// </summary>
    [Fact]
    public void Buying_a_skin_with_exactly_its_price_wears_it_at_once()
    {
        var v = new MenuVisit(Returning(30000));
        v.Press("b_skinmode");
        v.Press("b_right");
        Assert.True(Shown(v, "buyPlane"));
        Assert.Equal("30000", v.Text("t_costPet"));

        v.Press("b_buy");
        var p = v.Profile;
        Assert.Equal(0, p.GetInt(ProfileKeys.Gold));
        Assert.Equal(1, p.GetInt(ProfileKeys.Skin(1)));
        Assert.Equal(1, p.GetInt(ProfileKeys.CurSkin));
        Assert.Equal(1, p.GetInt(ProfileKeys.ShowSkin));
        Assert.Equal(1, p.GetInt(ProfileKeys.SkinBuyed));
        Assert.False(Shown(v, "buyPlane"));
        Assert.Equal(MainMenu.SkinX, v.CameraX);
        Assert.False(Shown(v, "i_skinmode"));
        var stand = v.Find("startSkin")!.Transform;
        // One child means that the old model was removed before the new one was put there;
        // comparing names then shows that it is the model of skin 1.
        Assert.Equal(1, stand.ChildCount);
        Assert.Equal(v.Runtime.FindIncludingInactive("SkinCollector")!.GetComponent<SkinCollector>()!.skins[1].Name, stand.GetChild(0).Object.Name);
    }

    /// <summary>
    /// One gold short of 30000, the press must move the camera to the shop and leave gold,
    /// ownership and the worn skin as they were.
    /// </summary>
    [Fact]
    public void Without_the_price_the_buy_button_leads_to_the_shop_and_the_covered_wear_button_cannot_be_pressed()
    {
        var v = new MenuVisit(Returning(29999));
        v.Press("b_skinmode");
        v.Press("b_right");
        // "b_select" lies under the buy panel: a click on it presses "b_buy".
        v.Press("b_select");
        Assert.Equal(MainMenu.ShopX, v.CameraX);
        var p = v.Profile;
        Assert.Equal(29999, p.GetInt(ProfileKeys.Gold));
        Assert.Equal(0, p.GetInt(ProfileKeys.Skin(1)));
        Assert.Equal(0, p.GetInt(ProfileKeys.CurSkin));
        Assert.Equal(0, p.GetInt(ProfileKeys.SkinBuyed));
    }

    /// <summary>
    /// Both an index past the end and a negative one must fall back to skin 0 without logging an
    /// error, so a bad stored value cannot leave the stand empty.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_worn_skin_beyond_the_list_shows_skin_0(int stored)
    {
        var v = new MenuVisit(Returning(0, (ProfileKeys.CurSkin, stored)));
        var stand = v.Find("startSkin")!.Transform;
        Assert.Equal(v.Runtime.FindIncludingInactive("SkinCollector")!.GetComponent<SkinCollector>()!.skins[0].Name, stand.GetChild(0).Object.Name);
        Assert.DoesNotContain(v.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    /// <summary>
    /// The hook arena keeps the crowd bonus of 20, whereas a refused or absent bonus offer before a
    /// crowd match sets it to 0. WeeklyStart is set here too, which lets the gift calendar open
    /// later.
    /// </summary>
    [Fact]
    public void The_hook_arena_button_starts_the_arena_and_leaves_the_crowd_bonus_alone()
    {
        var v = new MenuVisit(Returning(0, (ProfileKeys.CrowdBonus, 20)));
        v.Press("b_playHook");
        v.Frame();
        Assert.Equal("scene67", v.Scene);
        Assert.Equal(20, v.Profile.GetInt(ProfileKeys.CrowdBonus));
        Assert.Equal(1, v.Profile.GetInt(ProfileKeys.WeeklyStart));
    }

    /// <summary>
    /// The press must notice that "scene67" is not registered before it takes the menu apart. The
    /// reason goes to the log, and the play button and lower panel stay usable with no loading
    /// screen left over them.
    /// </summary>
    [Fact]
    public void The_hook_arena_press_keeps_the_menu_whole_while_the_arena_is_missing()
    {
        var v = new MenuVisit(Returning(0), withoutArena: true);
        v.Press("b_playHook");
        v.Frame();
        Assert.Equal("menu", v.Scene);
        Assert.Contains(v.Lines, l => l.Contains("scene67", StringComparison.Ordinal));
        Assert.NotNull(v.Find("b_play"));
        Assert.NotNull(v.Find("downPanel"));
        Assert.Null(v.Find("loadingPlane"));
    }

    /// <summary>
    /// With no wrapper there is no video to offer, so play goes straight to the match. The old
    /// bonus of 20 is reset to 0, so it cannot carry over from an earlier match.
    /// </summary>
    [Fact]
    public void Play_without_the_ad_wrapper_starts_the_match_at_once()
    {
        var v = new MenuVisit(Returning(0, (ProfileKeys.CrowdBonus, 20)));
        v.Press("b_play");
        v.Frame();
        Assert.Equal("game", v.Scene);
        Assert.Equal(0, v.Profile.GetInt(ProfileKeys.CrowdBonus));
        Assert.Equal(1, v.Profile.GetInt(ProfileKeys.WeeklyStart));
    }

    /// <summary>
    /// The menu finds the wrapper through the static instance, so creating the object alone would
    /// not be enough. The returned wrapper lets a test count the videos shown and end one by hand.
    /// </summary>
    private static Crowd.LoadedAds InstallAds(MenuVisit v)
    {
        var ads = v.Runtime.CreateObject("ads").AddComponent<Crowd.LoadedAds>();
        Herdfield.Game.Services.AdIronSourcesManager.instance = ads;
        return ads;
    }

    /// <summary>
    /// The refusal button ignores presses until the offer has been up for NoCrowdGrace. The first
    /// press comes too early and does nothing; after another second the same press starts the match
    /// with the bonus at 0.
    /// </summary>
    [Fact]
    public void With_a_video_ready_play_offers_bonus_pets_and_no_thanks_waits_out_its_first_moments()
    {
        using var v = new MenuVisit(Returning(0, (ProfileKeys.CrowdBonus, 20)));
        InstallAds(v);
        v.Press("b_play");
        Assert.Equal("menu", v.Scene);
        Assert.True(Shown(v, "rewardCrowdUp"));
        // The offer covers the screen: a second press on "b_play" lands on it and starts nothing.
        v.Press("b_play");
        Assert.Equal("menu", v.Scene);

        Assert.True(v.Menu.timers < MainMenu.NoCrowdGrace);
        v.Press("b_nocrowd");
        Assert.Equal("menu", v.Scene);
        v.Seconds(1f);
        v.Press("b_nocrowd");
        v.Frame();
        Assert.Equal("game", v.Scene);
        Assert.Equal(0, v.Profile.GetInt(ProfileKeys.CrowdBonus));
        Assert.Equal(1, v.Profile.GetInt(ProfileKeys.WeeklyStart));
    }

    /// <summary>
    /// The test ends the video by calling Pending itself. Both true and false must pay the same:
    /// 100 + 5000 gold for the first video and the crowd bonus for the second.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_pays_its_reward_even_when_it_ends_without_one(bool watched)
    {
        using var v = new MenuVisit(Returning(100));
        var ads = InstallAds(v);
        v.Press("b_video");
        Assert.Equal(1, ads.Shown);
        ads.Pending!(watched);
        v.Frame();
        Assert.Equal(5100, v.Profile.GetInt(ProfileKeys.Gold));
        Assert.Equal("5100", v.Text("t_coins"));
        // The used button is moved far out of view but not destroyed, so it can still be found by
        // name.
        Assert.True(v.Find("b_video")!.Transform.Position.Y > 9000f);

        v.Press("b_play");
        v.Press("b_crowd");
        Assert.Equal(2, ads.Shown);
        ads.Pending!(watched);
        v.Frame();
        Assert.Equal("game", v.Scene);
        Assert.Equal(MainMenu.CrowdBonus, v.Profile.GetInt(ProfileKeys.CrowdBonus));
    }

    /// <summary>
    /// The star panel is due when three menus have been counted and the player has not rated. It
    /// then sets the count back to 0; in the other cases the count goes up by one, from 2 to 3 or
    /// from 3 to 4.
    /// </summary>
    [Theory]
    [InlineData(0, 3, true)]
    [InlineData(0, 2, false)]
    [InlineData(1, 3, false)]
    public void Every_fourth_menu_with_the_ad_wrapper_opens_the_rate_panel_which_holds_presses_back(int rated, int visits, bool opens)
    {
        Crowd.LoadedAds? ads = null;
        // The wrapper is created in the extra callback, not through InstallAds, because the menu
        // already looks at its count while starting.
        using var v = new MenuVisit(Returning(0, (ProfileKeys.Rateus, rated), (ProfileKeys.Ratetik, 7)), extra: rt =>
        {
            // A wrapper that has counted some menus.
            ads = rt.CreateObject("ads").AddComponent<Crowd.LoadedAds>();
            ads.hadPlayerTimes = visits;
            Game.Services.AdIronSourcesManager.instance = ads;
        });
        Assert.Equal(opens, v.Menu.ratePlane!.IsActiveSelf);
        bool due = visits == 3 && rated == 0;
        Assert.Equal(due ? 0 : visits + 1, ads!.hadPlayerTimes);
        // The star panel's start writes 0 before the rate window counts this start, so the two never
        // open together; otherwise the window's own count (7 + 1) opens it unless the player rated.
        bool window = !due && rated == 0;
        Assert.Equal(window, v.Find("8.RateGame")!.Transform.LocalPosition == System.Numerics.Vector3.Zero);
        // Ratetik starts at 7. With the star panel due, it is set to 0 and then counted to 1; when
        // the rate window opens it ends at 0; when the player has already rated it simply becomes
        // 8.
        Assert.Equal(due ? 1 : window ? 0 : 8, v.Profile.GetInt(ProfileKeys.Ratetik));

        // Either prompt holds the screen's buttons back.
        v.Press("b_upgrademode");
        Assert.Equal(due || window ? MainMenu.PlayX : MainMenu.UpgradeX, v.CameraX);
    }

    [Fact]
    public void Three_stars_chosen_on_the_menu_s_star_panel_send_feedback_instead_of_a_store_visit()
    {
        var links = new RecordingLinkOpener();
        // The manager is set up before the visit, with an opener that only records links, so no
        // mail program is started by the test.
        Game.Services.RateManager.instance = new Game.Services.RateManager { opener = links, emailUrl = "help@herdfield.example" };
        try
        {
            using var v = new MenuVisit(Returning(0), extra: rt =>
            {
                var ads = rt.CreateObject("ads").AddComponent<Crowd.LoadedAds>();
                ads.hadPlayerTimes = 3;
                Game.Services.AdIronSourcesManager.instance = ads;
            });
            var panel = v.Menu.ratePlane!;
            Assert.True(panel.IsActiveSelf);
            v.Click("star3");
            v.Seconds(0.1f);
            var plane = panel.GetComponent<Game.Services.RatePlane>()!;
            // Choosing the third star must light the ones before it as well, so three are enabled
            // and not one.
            Assert.Equal(3, plane._starList.Count(s => s.Enabled));
            v.Click("Button_SendEmail");
            v.Seconds(0.1f);
            Assert.False(panel.IsActiveSelf);
            Assert.Equal(1, v.Profile.GetInt(ProfileKeys.Rateus));
            // The address is escaped in the link, which turns "@" into "%40". Assert.Single
            // returns the only entry, so it also proves that no store page was opened besides the
            // mail.
            Assert.StartsWith("mailto:help%40herdfield.example", Assert.Single(links.Opened), StringComparison.Ordinal);
        }
        finally
        {
            // The manager is static, so it is removed even when a check fails; later tests would
            // otherwise find this opener.
            Game.Services.RateManager.instance = null;
        }
    }

    [Fact]
    public void Tab_and_Enter_press_the_focused_button_with_the_same_delay_and_Esc_goes_back_to_play()
    {
        var v = new MenuVisit(Returning(0));
        var keys = v.Find("GUI")!.GetComponent<MenuKeys>()!;
        // Tab is pressed until the wanted button has the focus, so the test does not depend on the
        // order of the buttons. The cap of 40 stops the loop if it is never reached, and the next
        // check then fails.
        for (int i = 0; i < 40 && keys.Focused?.Name != "b_upgrademode"; i++) v.Key(Key.Tab);
        Assert.Equal("b_upgrademode", keys.Focused?.Name);
        var ring = v.Find("focusRing")!.Transform.Position;
        // Only x and y are compared, since the ring may lie at another depth than the button.
        Assert.True(Vector2.Distance(new Vector2(ring.X, ring.Y), new Vector2(keys.Focused!.Transform.Position.X, keys.Focused.Transform.Position.Y)) < 0.01f);

        // Enter is held for exactly one frame, so the pulse can be seen at once and the delay
        // measured from there: nothing at 0.2 s, the camera moved at 0.3 s, as with a click.
        v.Runtime.Input.SetKey(Key.Enter, true);
        v.Frame();
        v.Runtime.Input.SetKey(Key.Enter, false);
        Assert.NotNull(keys.Focused!.GetComponent<ButtonClickEffect>());
        v.Seconds(0.2f);
        Assert.Equal(0f, v.CameraX);
        v.Seconds(0.1f);
        Assert.Equal(MainMenu.UpgradeX, v.CameraX);

        // Arrows stay on the buttons of the screen shown.
        v.Key(Key.Right);
        // The focused button must lie within 10.5 units of the upgrade screen's x, so an arrow
        // cannot move the focus to a button on a screen that is out of view.
        Assert.True(MathF.Abs(keys.Focused!.Transform.Position.X - MainMenu.UpgradeX) < 10.5f);

        v.Key(Key.Escape);
        Assert.Equal(MainMenu.PlayX, v.CameraX);
        Assert.Equal(MainMenu.PanelSelected, v.Find("b_playmode")!.GetComponent<SpriteRenderer>()!.Colour);
    }

    /// <summary>
    /// While the box is being edited, typed keys belong to it alone. The stored name follows the
    /// text as it is typed, except when the box is empty.
    /// </summary>
    [Fact]
    public void The_nickname_box_keeps_the_keyboard_until_Enter_and_stops_at_16_characters()
    {
        var v = new MenuVisit(Returning(0));
        v.Profile.SetString(ProfileKeys.Nickname, "Old");
        v.Click("InputField");
        var field = v.Find("InputField")!.GetComponent<Engine.UI.InputField>()!;
        Assert.True(field.IsFocused);
        for (int i = 0; i < 3; i++) v.Key(Key.Backspace);
        v.Frame();
        // An emptied box never clears the stored name.
        Assert.Equal("Old", v.Profile.GetString(ProfileKeys.Nickname));

        // The typed name has 20 characters and is cut to the first 16, spaces included, which
        // leaves only the "G" of the last word.
        v.Runtime.Input.TypeText("Farmer Joe the Great");
        v.Frame();
        Assert.Equal("Farmer Joe the G", v.Profile.GetString(ProfileKeys.Nickname));
        var keys = v.Find("GUI")!.GetComponent<MenuKeys>()!;
        // Tab and the right arrow would normally move the focus; here it must stay empty because
        // the box still holds the keyboard.
        v.Key(Key.Tab);
        v.Key(Key.Right);
        Assert.Null(keys.Focused);

        // The Enter that ends the edit presses nothing; after it the keys move the focus again.
        v.Key(Key.Enter);
        Assert.False(field.IsFocused);
        // The wait is longer than the press delay, so an action wrongly started by Enter would
        // have moved the camera by now.
        v.Seconds(0.5f);
        Assert.Equal(0f, v.CameraX);
        v.Key(Key.Tab);
        Assert.NotNull(keys.Focused);
    }

    [Fact]
    public void Hovering_a_pressable_button_lights_it_and_plain_objects_do_not()
    {
        var v = new MenuVisit(Returning(0));
        var keys = v.Find("GUI")!.GetComponent<MenuKeys>()!;
        var cam = Camera.Main(v.Runtime)!;
        // The pointer works in screen coordinates, so the button's world position is converted
        // through the main camera first.
        var play = cam.WorldToScreen(v.Find("b_play")!.Transform.Position);
        v.Runtime.Input.PointerMove(new Vector2(play.X, play.Y));
        v.Frame();
        Assert.Equal("b_play", keys.Hovered?.Name);
        // The glow is not switched off when nothing is hovered but parked below y -100, so its
        // height tells whether it is in use.
        Assert.True(v.Find("hoverGlow")!.Transform.Position.Y > -100f);

        // The title is visible but cannot be pressed. Moving onto it must clear the hover left by
        // the play button, not just fail to set a new one.
        var title = cam.WorldToScreen(v.Find("playScreen/title")!.Transform.Position);
        v.Runtime.Input.PointerMove(new Vector2(title.X, title.Y));
        v.Frame();
        Assert.Null(keys.Hovered);
        Assert.True(v.Find("hoverGlow")!.Transform.Position.Y < -100f);
    }
}
