/*
 * Checks the seven-day gift calendar and the daily gift. Calendar builds the scene with a MenuStub
 * in place of the menu, and Menu adds a profile set to a chosen day of the cycle. A test takes a
 * gift through WeekReward.TakeGift or DailyGift.Take and then compares the profile with the
 * ordered calls the stub wrote down. To check what happens on another day it moves the Stage's
 * clock and reloads, so that the buttons are set up again from the stored values.
 */
using System.Numerics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Menu;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Tests.Menu;

public class GiftTests
{
    /// <summary>
    /// The upper ends of the skin ranges below are derived from this count, so Skins - 3 gives 12.
    /// </summary>
    public const int Skins = 15;

    /// <summary>"GUI", fifteen skins, the seven day buttons and the daily gift, as the menu lays them out.</summary>
    private static void Calendar(GameRuntime rt)
    {
        var gui = rt.CreateObject("GUI");
        // The menu stands at x 7, the calendar at 400 and the daily button at 3. The stub logs
        // only the x of an effect, so these distinct values tell where a burst appeared.
        gui.Transform.Position = new Vector3(7f, 0f, 0f);
        gui.AddComponent<MenuStub>();
        var skins = new Engine.Objects.SceneObject[Skins];
        for (int i = 0; i < Skins; i++) skins[i] = rt.CreateTemplate("skin" + i);
        rt.CreateObject("SkinCollector").AddComponent<SkinCollector>().skins = skins;
        var screen = rt.CreateObject("calendar");
        screen.Transform.Position = new Vector3(400f, 0f, 0f);
        for (int d = 1; d <= GiftCalendar.Days; d++)
        {
            var b = rt.CreateObject("b_day" + d, screen.Transform);
            b.Tag = "Button";
            b.AddComponent<SpriteRenderer>();
            b.AddComponent<WeekReward>();
        }
        var daily = rt.CreateObject("b_daily");
        daily.Transform.Position = new Vector3(3f, 1f, 0f);
        daily.Tag = "Button";
        daily.AddComponent<DailyRewardDestroy>();
    }

    /// <summary>
    /// Never in both day keys means that no gift has been taken yet, and WeeklyStart 1 lets the
    /// calendar open. The gold of 100 shows that rewards are added to the balance and do not
    /// replace it.
    /// </summary>
    private static Stage Menu(int weekDay, DateTime? date = null, Action<Engine.Platform.MemoryProfileStore>? more = null) =>
        new(Calendar, date, p =>
        {
            p.SetInt(ProfileKeys.WeekDay, weekDay);
            p.SetInt(ProfileKeys.NewDay, GiftCalendar.Never);
            p.SetInt(ProfileKeys.GiftDay, GiftCalendar.Never);
            p.SetInt(ProfileKeys.WeeklyStart, 1);
            p.SetInt(ProfileKeys.Gold, 100);
            more?.Invoke(p);
        });

    private static MenuStub Gui(Stage s) => s.Object("GUI").GetComponent<MenuStub>()!;

    /// <summary>
    /// Days 1, 4 and 7 cover the start, the middle and the end of the cycle, so the cases with no
    /// earlier or no later days are included.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void Only_the_next_day_pulses_and_reacts_earlier_days_are_dark_later_ones_faded(int weekDay)
    {
        var s = Menu(weekDay);
        for (int d = 1; d <= GiftCalendar.Days; d++)
        {
            var b = s.Object("b_day" + d);
            var colour = b.GetComponent<SpriteRenderer>()!.Colour;
            Assert.Equal(d == weekDay ? "Button" : "Untagged", b.Tag);
            Assert.Equal(d == weekDay, b.GetComponent<ButtonZfix>() != null);
            Assert.Equal(d == weekDay ? WeekReward.Current : d < weekDay ? WeekReward.Taken : WeekReward.Later, colour);
        }
    }

    /// <summary>
    /// 100 + 2000 gives 2100. NewDay stores the clock's day of the month, here 5, and it is this
    /// stored value that keeps the calendar shut for the rest of the day.
    /// </summary>
    [Fact]
    public void Day_1_pays_2000_gold_moves_on_to_day_2_and_closes_the_calendar_for_today()
    {
        var s = Menu(1);
        Assert.True(GiftCalendar.Opens(s.Runtime));
        s.Object("b_day1").GetComponent<WeekReward>()!.TakeGift(Gui(s));

        Assert.Equal(2100, s.Profile.GetInt(ProfileKeys.Gold));
        Assert.Equal(2, s.Profile.GetInt(ProfileKeys.WeekDay));
        Assert.Equal(5, s.Profile.GetInt(ProfileKeys.NewDay));
        Assert.Equal(["gold 2000", "camera 0", "gold effect at 7"], Gui(s).Calls);
        Assert.False(GiftCalendar.Opens(s.Runtime));
    }

    /// <summary>
    /// After day 7 the stored day returns to 1 and does not go on to 8. The two bursts show as two
    /// equal entries at the end of the list.
    /// </summary>
    [Fact]
    public void Day_7_pays_70000_gold_with_two_bursts_and_starts_the_cycle_over()
    {
        var s = Menu(7);
        s.Object("b_day7").GetComponent<WeekReward>()!.TakeGift(Gui(s));

        Assert.Equal(70100, s.Profile.GetInt(ProfileKeys.Gold));
        Assert.Equal(1, s.Profile.GetInt(ProfileKeys.WeekDay));
        Assert.Equal(["gold 70000", "camera 0", "gold effect at 7", "gold effect at 7"], Gui(s).Calls);

        // The next day the calendar opens again, on day 1.
        s.Clock.LocalNow = s.Clock.LocalNow.AddDays(1);
        // The tags are set while the scene is being built up, so the new date and day show only
        // after a reload.
        s.Reload();
        Assert.True(GiftCalendar.Opens(s.Runtime));
        Assert.Equal("Button", s.Object("b_day1").Tag);
        Assert.Equal("Untagged", s.Object("b_day7").Tag);
    }

    /// <summary>
    /// Day 2 draws from skins 2 to 6, and days 4 and 6 from 1 to 12. Skin 0 is in neither range.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 6)]
    [InlineData(4, 1, Skins - 3)]
    [InlineData(6, 1, Skins - 3)]
    public void Skin_days_grant_a_skin_from_their_range_and_show_it_next_in_the_viewer(int day, int lowest, int highest)
    {
        var seen = new HashSet<int>();
        // A single draw could hide a range that is one too short. Sixty seeds are enough here to
        // meet both ends, which the last two checks require.
        for (ulong seed = 1; seed <= 60; seed++)
        {
            var s = new Stage(Calendar, profile: p => p.SetInt(ProfileKeys.WeekDay, day), seed: seed);
            s.Object("b_day" + day).GetComponent<WeekReward>()!.TakeGift(Gui(s));
            int skin = s.Profile.GetInt(ProfileKeys.ShowSkin);
            Assert.InRange(skin, lowest, highest);
            Assert.Equal(1, s.Profile.GetInt(ProfileKeys.Skin(skin)));
            Assert.Equal(skin, Gui(s).showSkin);
            Assert.Equal(day + 1, s.Profile.GetInt(ProfileKeys.WeekDay));
            Assert.Equal(["show skin", "skin effect at 7", "camera 0"], Gui(s).Calls);
            seen.Add(skin);
        }
        Assert.Contains(lowest, seen);
        Assert.Contains(highest, seen);
    }

    /// <summary>
    /// Only the day of the month is stored, so 5 March looks the same as 5 January and neither gift
    /// is offered. On 6 March the stored 5 no longer matches and both return.
    /// </summary>
    [Fact]
    public void A_gift_and_a_daily_gift_taken_on_the_5th_are_not_offered_on_the_5th_of_a_later_month()
    {
        var s = Menu(3, new DateTime(2026, 1, 5, 9, 0, 0));
        s.Object("b_day3").GetComponent<WeekReward>()!.TakeGift(Gui(s));
        DailyGift.Take(Gui(s), s.Object("b_daily"));
        s.Frame();
        Assert.Null(s.Runtime.Find("b_daily"));
        // The starting 100, 5000 for day 3 and 7000 for the daily gift make 12100.
        Assert.Equal(100 + 5000 + 7000, s.Profile.GetInt(ProfileKeys.Gold));
        Assert.Equal(5, s.Profile.GetInt(ProfileKeys.GiftDay));

        s.Clock.LocalNow = new DateTime(2026, 3, 5, 20, 0, 0);
        s.Reload();
        Assert.False(GiftCalendar.Opens(s.Runtime));
        Assert.Null(s.Runtime.Find("b_daily"));

        // Any other day both come back, the calendar on the next day of the cycle.
        s.Clock.LocalNow = new DateTime(2026, 3, 6, 8, 0, 0);
        s.Reload();
        Assert.True(GiftCalendar.Opens(s.Runtime));
        Assert.NotNull(s.Runtime.Find("b_daily"));
        Assert.Equal("Button", s.Object("b_day4").Tag);
    }

    /// <summary>
    /// The burst uses the position of the button passed in, x 3, and not the menu's x 7. The
    /// reference is fetched beforehand because the button is gone after the next frame.
    /// </summary>
    [Fact]
    public void The_daily_gift_pays_7000_and_bursts_where_its_button_was()
    {
        var s = Menu(1);
        var daily = s.Object("b_daily");
        DailyGift.Take(Gui(s), daily);
        Assert.Equal(["gold 7000", "gold effect at 3"], Gui(s).Calls);
        Assert.Equal(7100, s.Profile.GetInt(ProfileKeys.Gold));
        s.Frame();
        Assert.False(daily.Exists);
    }

    /// <summary>
    /// With WeeklyStart 0 the calendar stays shut even though no gift was taken. With it set, a
    /// stored 5 equals the clock's day and blocks, while 4 or 999 does not.
    /// </summary>
    [Theory]
    [InlineData(0, 999, false)]
    [InlineData(1, 999, true)]
    [InlineData(1, 5, false)]
    [InlineData(1, 4, true)]
    public void The_calendar_opens_once_a_day_after_a_first_match(int weeklyStart, int newDay, bool opens)
    {
        var s = new Stage(Calendar, profile: p =>
        {
            p.SetInt(ProfileKeys.WeeklyStart, weeklyStart);
            p.SetInt(ProfileKeys.NewDay, newDay);
        });
        Assert.Equal(opens, GiftCalendar.Opens(s.Runtime));
    }

    /// <summary>
    /// The values lie just below, just above and well below the range 1 to 7. Each is treated as
    /// day 1, so a damaged profile still has one button to press.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(-3)]
    public void A_stored_day_outside_the_cycle_offers_day_1(int weekDay)
    {
        var s = Menu(weekDay);
        Assert.Equal("Button", s.Object("b_day1").Tag);
        for (int d = 2; d <= GiftCalendar.Days; d++) Assert.Equal("Untagged", s.Object("b_day" + d).Tag);
    }
}
