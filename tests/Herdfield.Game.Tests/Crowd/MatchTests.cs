/*
 * Drives whole matches through CrowdMatch and checks the clock, the half-time pause, the crowd and
 * extra-time offers, the end screen and the gold paid. The tests set the match's fields directly
 * to jump close to a moment, then step frames and read the scene, the texts and the profile. As
 * they use it, stepGame is 0 in the first half, 1 in the second, 2 in extra time and 3 once the
 * match has ended. LoadedAds stands in for the video service, and must be installed after the
 * match is created because it lives in that match's runtime.
 */
using Herdfield.Game.Crowd;
using Herdfield.Game.Services;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Tests.Crowd;

/// <summary>A wrapper with a video always loaded; the test decides when the video completes.</summary>
public sealed class LoadedAds : AdIronSourcesManager
{
    /// <summary>
    /// Holds the callback of the video being shown; nothing is reported back until the test calls
    /// Complete.
    /// </summary>
    public Action<bool>? Pending;
    public int Shown;
    public bool Loaded = true;

    /// <summary>How many more checks report a loaded video before it goes away.</summary>
    public int LoadedChecks = int.MaxValue;

    /// <summary>
    /// Each call made while Loaded is true uses up one check. With LoadedChecks at 1 the first call
    /// returns true and the second false; with Loaded false the counter is not touched.
    /// </summary>
    public override bool IsRewardVideoLoaded() => Loaded && LoadedChecks-- > 0;

    public override void ShowRewardVideo(Action<bool> callBack)
    {
        Shown++;
        Pending = callBack;
    }

    /// <summary>
    /// Pending is cleared before the callback runs, so a callback that shows another video keeps
    /// its new Pending, and a second Complete does nothing.
    /// </summary>
    public void Complete(bool success = true)
    {
        var p = Pending;
        Pending = null;
        p?.Invoke(success);
    }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other; that matters here
/// because AdIronSourcesManager.instance is static and every match in the process sees the same
/// one.
/// </summary>
[Collection(CrowdCollection.Name)]
public class MatchTests
{
    /// <summary>The end screen under "GUI" (the audio object of the same name comes first in a plain look-up).</summary>
    internal static Herdfield.Engine.Objects.SceneObject? EndScreen(CrowdMatch m) => m.Find("GUI")?.Transform.Find("EndLevel")?.Object;

    /// <summary>
    /// Needs a created match, since the wrapper is added to its runtime, and replaces whatever
    /// instance was set before.
    /// </summary>
    private static LoadedAds InstallAds(CrowdMatch m)
    {
        var ads = m.Runtime.CreateObject("ads").AddComponent<LoadedAds>();
        AdIronSourcesManager.instance = ads;
        return ads;
    }

    // A started match on an empty field, in its second half with this much of the clock left and a video to offer.
    private static LoadedAds SecondHalfWithVideo(CrowdMatch m, float clock)
    {
        var ads = InstallAds(m);
        m.ClearField();
        m.Tap();
        // Step 1 lets the clock run on down to zero; in step 0 the match would stop for half time
        // instead.
        m.Main.stepGame = 1;
        m.Main.gameTimer = clock;
        return ads;
    }

    [Fact]
    public void Starting_a_match_counts_it_and_the_first_games()
    {
        using var m = new CrowdMatch(profile: p =>
        {
            p.SetInt(ProfileKeys.NumLvlPlayer, 4);
            p.SetInt(ProfileKeys.FirstGame, 3);
        });
        Assert.Equal(5, m.Profile.GetInt(ProfileKeys.NumLvlPlayer));
        Assert.Equal(4, m.Profile.GetInt(ProfileKeys.FirstGame));
        Assert.Equal(60f, m.Main.halfTime);
        // "extraTime" is in the scene from the start, parked far above the field. It is a
        // different object from "ExtraTime", which can be found only while the offer is up.
        Assert.True(m.Find("extraTime")!.Transform.Position.Y > 9000f);
    }

    [Fact]
    public void Half_time_counts_down_pauses_the_field_and_a_tap_opens_the_crowd_offer()
    {
        // Bigger than any bot, so nobody takes the player's crowd meanwhile.
        using var m = new CrowdMatch(profile: p => p.SetInt(ProfileKeys.Skill(2), 30));
        m.Tap();
        var main = m.Main;
        // Half a second before the last five of the half, so the countdown must be absent after
        // one frame and present within a second.
        main.gameTimer = 65.5f;
        m.Frame();
        Assert.Null(m.Find("halfTimerGobj"));
        m.Until(() => m.Find("halfTimerGobj") != null, 1f);
        Assert.Equal(1, main.ht);

        m.Until(() => m.Runtime.Time.TimeScale == 0f, 6f);
        // The pause falls in the frame that takes the clock past 60, so the clock stands less than
        // a tenth of a second below it.
        Assert.True(main.gameTimer < 60f && main.gameTimer > 59.9f);
        m.Frame();
        Assert.NotNull(m.Find("tapToContinue"));
        Assert.False(m.Find("halfTimerGobj")?.Exists ?? false);

        // The field stands: the leaders and the clock keep still.
        var hero = m.Hero.Transform.Position;
        var someBot = m.Runtime.FindComponents<Controll>().Find(c => c.bot)!;
        var bot = someBot.Transform.Position;
        float clock = main.gameTimer;
        m.Seconds(2f);
        Assert.Equal(hero, m.Hero.Transform.Position);
        Assert.Equal(bot, someBot.Transform.Position);
        Assert.Equal(clock, main.gameTimer);

        m.Tap();
        Assert.Equal(1, main.ht2);
        Assert.NotNull(m.Find("rewardCrowdGame"));
        // Opening the offer must not restart time: the match stays paused in step 0 until the
        // offer is answered.
        m.Frame(3);
        Assert.Equal(0f, m.Runtime.Time.TimeScale);
        Assert.Equal(0, main.stepGame);
    }

    [Fact]
    public void Declining_the_crowd_offer_with_its_button_resumes_the_field()
    {
        using var m = new CrowdMatch();
        m.ClearField();
        m.Tap();
        var main = m.Main;
        // The clock passes 60 after about 0.05 s, so 0.3 s is enough to reach the pause.
        main.gameTimer = 60.05f;
        m.Seconds(0.3f);
        Assert.Equal(0f, m.Runtime.Time.TimeScale);
        // The tap that opens the offer does not press its buttons.
        m.Press("t_timer");
        Assert.Equal(1, main.ht2);
        Assert.Equal(0f, m.Runtime.Time.TimeScale);
        // This test installs no video, and pressing the accept button leaves the match in step 0,
        // so the offer can still be declined.
        m.Press("b_crowd");
        Assert.Equal(0, main.stepGame);
        m.Press("b_nocrowd");
        Assert.Equal(1, main.stepGame);
        Assert.Equal(2, main.ht2);
        Assert.Equal(1f, m.Runtime.Time.TimeScale);
        Assert.Null(m.Find("rewardCrowdGame"));
        Assert.Null(m.Find("tapToContinue"));
        float clock = main.gameTimer;
        m.Seconds(1f);
        Assert.True(main.gameTimer < clock - 0.9f);
    }

    [Theory]
    [InlineData(65.5f, "1:05")]
    [InlineData(9.2f, "0:09")]
    [InlineData(119.99f, "1:59")]
    [InlineData(-0.5f, "0:00")]
    public void The_clock_shows_minutes_and_seconds(float left, string shown)
    {
        using var m = new CrowdMatch();
        m.ClearField();
        m.Main.stepGame = 1;
        // The frame takes one step off the clock before the text is read, so adding that step
        // first makes the text show exactly the given value. Fractions are dropped: 65.5 gives
        // "1:05". Values below zero show "0:00".
        m.Main.gameTimer = left + CrowdMatch.Dt;
        m.Frame();
        Assert.Equal(shown, m.Text("t_timer"));
    }

    [Fact]
    public void The_half_time_countdown_reads_the_seconds_past_the_minute()
    {
        using var m = new CrowdMatch();
        m.ClearField();
        m.Tap();
        m.Main.gameTimer = 65f;
        var seen = new List<string>();
        // The five seconds to the pause fit within 320 frames; the limit ends the loop if the
        // pause never comes.
        for (int i = 0; i < 320 && m.Runtime.Time.TimeScale > 0f; i++)
        {
            m.Frame();
            var t = m.Text("t_timerHalf");
            // A label is stored only when it differs from the last one stored, so the list keeps
            // the order of changes. The first frame already takes the clock below 65, which is why
            // it begins at 4.
            if (t != null && (seen.Count == 0 || seen[^1] != t)) seen.Add(t);
        }
        Assert.Equal(new[] { "4 sec", "3 sec", "2 sec", "1 sec", "0 sec" }, seen);
    }

    [Fact]
    public void The_end_screen_buttons_double_nothing_without_a_video_and_the_menu_button_returns_with_the_gold()
    {
        using var m = new CrowdMatch(profile: p =>
        {
            p.SetInt(ProfileKeys.Gold, 10);
            p.SetInt(ProfileKeys.FirstStart, 1);
        });
        m.ClearField();
        // A quarter of 1234 is 308.5, paid as 308; with the 10 already owned that makes 318.
        m.Hero.scoreAll = 1234;
        m.Main.GameFinished();
        m.Frame();
        Assert.Equal("308", m.Text("t_yourCoins"));
        Assert.Equal(318, m.Profile.GetInt(ProfileKeys.Gold));
        Assert.True(m.Find("t_timer")!.Transform.Position.Y > 900f);

        // With no video to show, the press pays nothing and leaves the button in place.
        m.Press("b_receivex2");
        Assert.Equal(318, m.Profile.GetInt(ProfileKeys.Gold));
        Assert.NotNull(m.Find("b_receivex2"));

        m.Press("b_toMainMenu");
        Assert.Equal("menu", m.Runtime.SceneName);
        Assert.Equal("318", m.Text("t_coins"));
        Assert.Equal(1f, m.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_doubling_video_pays_the_gold_once_more()
    {
        using var m = new CrowdMatch(profile: p => p.SetInt(ProfileKeys.Gold, 0));
        var ads = InstallAds(m);
        m.ClearField();
        m.Hero.scoreAll = 1234;
        m.Main.GameFinished();
        m.Frame();
        m.Press("b_receivex2");
        Assert.Equal(1, ads.Shown);
        Assert.Null(m.Find("b_receivex2"));
        // The large value keeps the end screen's countdown from running out while the video plays.
        Assert.Equal(9999f, m.Main.timer);
        // The second 308 is paid when the callback runs, whatever its flag says: false is passed
        // here and the total is still 616.
        ads.Complete(false);
        m.Frame();
        Assert.Equal("616", m.Text("t_yourCoins"));
        Assert.Equal(616, m.Profile.GetInt(ProfileKeys.Gold));
    }

    [Fact]
    public void Taking_the_crowd_offer_adds_twenty_pets_and_starts_the_second_half()
    {
        // The starting crowd is the skill value plus one, so 2 gives three pets and the reward of
        // twenty makes 23.
        using var m = new CrowdMatch(profile: p => p.SetInt(ProfileKeys.Skill(2), 2));
        var ads = InstallAds(m);
        m.ClearField();
        m.Tap();
        var main = m.Main;
        main.gameTimer = 60.05f;
        m.Seconds(0.5f);
        m.Tap();
        Assert.Equal(1, main.ht2);

        // The video's completion is what the "b_crowd" press leads to.
        main.GetRewardCrowd();
        Assert.Equal(23, m.Hero.countPet);
        Assert.Equal(1, main.stepGame);
        Assert.Equal(1f, m.Runtime.Time.TimeScale);
        // The burst switches on as many slots as the new count, after the three already out.
        m.Frame(30);
        // The burst turns on 23 further slots beside the 3 already shown, so 26 pets are visible
        // while countPet stays at 23.
        Assert.Equal(26, CrowdMatch.ShownPets(m.Hero));
        Assert.Null(m.Find("rewardCrowdGame"));
        Assert.Null(m.Find("tapToContinue"));
        Assert.Equal(1f, m.Runtime.Time.TimeScale);
        _ = ads;
    }

    [Fact]
    public void Without_a_video_the_match_ends_a_second_after_the_clock_with_a_quarter_of_the_points_in_gold()
    {
        using var m = new CrowdMatch(profile: p =>
        {
            p.SetInt(ProfileKeys.Gold, 100);
            p.SetInt(ProfileKeys.MaxPet, 0);
        });
        m.ClearField();
        m.Tap();
        var main = m.Main;
        main.stepGame = 1;
        main.gameTimer = 0.5f;
        m.Hero.scoreAll = 1234;
        m.Until(() => main.gameTimer < 0f, 1f);
        // The end must come between 0.9 and 1.2 seconds after the clock passes zero, which pins
        // the delay of about a second from both sides.
        m.Seconds(0.9f);
        Assert.Equal(1, main.stepGame);
        m.Until(() => main.stepGame == 3, 0.3f);

        Assert.Equal(308, main.receiveGold);
        Assert.Equal(408, m.Profile.GetInt(ProfileKeys.Gold));
        Assert.Equal(m.Hero.countPet, m.Profile.GetInt(ProfileKeys.MaxPet));
        Assert.False(main.isCanMove);
        Assert.NotNull(EndScreen(m));
        Assert.Null(m.Find("ExtraTime"));

        // Leaders stand on the end screen while the field runs on.
        var at = m.Hero.Transform.Position;
        // Time is not stopped on this path, so the second that passes also shows that the gold is
        // not paid again.
        m.Seconds(1f);
        Assert.True(System.Numerics.Vector3.Distance(at, m.Hero.Transform.Position) < 0.2f, "only its own pets nudge it");
        Assert.Equal(408, m.Profile.GetInt(ProfileKeys.Gold));

        // Pays receiveGold once more: 408 + 308 = 716.
        main.Reward2x();
        Assert.Equal(716, m.Profile.GetInt(ProfileKeys.Gold));
    }

    /// <summary>
    /// The stored best is the larger of the two: 35 leaves 40 alone, 41 replaces it.
    /// </summary>
    [Theory]
    [InlineData(40, 35, 40)]
    [InlineData(40, 41, 41)]
    public void The_best_crowd_size_only_grows(int best, int final, int kept)
    {
        using var m = new CrowdMatch(profile: p => p.SetInt(ProfileKeys.MaxPet, best));
        m.Hero.countPet = final;
        m.Main.GameFinished();
        Assert.Equal(kept, m.Profile.GetInt(ProfileKeys.MaxPet));
    }

    [Fact]
    public void With_a_video_the_extra_time_offer_pauses_and_runs_out_in_real_time()
    {
        using var m = new CrowdMatch();
        var ads = SecondHalfWithVideo(m, 0.1f);
        var main = m.Main;
        m.Until(() => m.Find("ExtraTime") != null, 1f);
        Assert.True(main.isShowAddTime);
        Assert.Equal(0f, m.Runtime.Time.TimeScale);
        Assert.Equal("GUI", m.Find("ExtraTime")!.Transform.Parent?.Object.Name);
        Assert.True(m.Find("extraTime")!.Transform.Position.Y < 9000f);

        // Time scale is 0 here, so the offer's five seconds must be counted in unscaled time. At
        // 4.9 s the match is still in step 1, and within another half second it ends.
        m.Seconds(4.9f);
        Assert.Equal(1, main.stepGame);
        m.Until(() => main.stepGame == 3, 0.5f);
        Assert.NotNull(EndScreen(m));
        Assert.Equal(0f, m.Runtime.Time.TimeScale);
        Assert.Equal(0, ads.Shown);
    }

    [Theory]
    [InlineData(60f, "Keep playing for 60 more seconds?")]
    [InlineData(45f, "Keep playing for 45 more seconds?")]
    public void The_extra_time_offer_promises_the_seconds_it_adds(float half, string promise)
    {
        using var m = new CrowdMatch();
        SecondHalfWithVideo(m, 0.1f);
        // Set before the offer appears, because the text is made from halfTime. AddGameTime puts
        // the same value on the clock, so promise and payout agree.
        m.Main.halfTime = half;
        m.Until(() => m.Find("ExtraTime") != null, 1f);
        Assert.Equal(promise, m.Text("t_extraTime"));
        m.Main.AddGameTime();
        Assert.Equal(half, m.Main.gameTimer);
    }

    [Fact]
    public void Extra_time_restarts_the_clock_from_half_and_then_ends_with_no_second_offer()
    {
        using var m = new CrowdMatch();
        var ads = SecondHalfWithVideo(m, 0.1f);
        var main = m.Main;
        m.Until(() => m.Find("ExtraTime") != null, 1f);
        m.Seconds(1f);

        // "b_getit" holds the countdown while the video plays.
        main.timer = 9999f;
        // Four seconds of the offer were left; waiting seven proves that the raised timer holds it
        // open.
        m.Seconds(7f);
        Assert.Equal(1, main.stepGame);
        Assert.NotNull(m.Find("ExtraTime"));

        main.AddGameTime();
        Assert.Equal(2, main.stepGame);
        Assert.Equal(60f, main.gameTimer);
        Assert.Equal(1f, m.Runtime.Time.TimeScale);
        m.Frame();
        Assert.Null(m.Find("ExtraTime"));

        // A video is still loaded, so it is step 2 that rules out another offer and leads straight
        // to the end.
        main.gameTimer = 0.05f;
        m.Until(() => main.stepGame == 3, 0.5f);
        Assert.Equal(0f, m.Runtime.Time.TimeScale);
        int screens = 0;
        var gui = m.Find("GUI")!.Transform;
        // A look-up by name returns a single object, so the children are counted to catch a second
        // end screen.
        for (int i = 0; i < gui.ChildCount; i++) if (gui.GetChild(i).Object.Name == "EndLevel") screens++;
        Assert.Equal(1, screens);
    }

    [Fact]
    public void An_offer_whose_video_went_away_ends_the_match_at_once()
    {
        using var m = new CrowdMatch();
        var ads = SecondHalfWithVideo(m, 0.1f);
        var main = m.Main;
        // Loaded when the offer is armed, gone when its panel has just been placed.
        ads.LoadedChecks = 1;
        m.Until(() => main.isShowAddTime, 1f);
        Assert.Equal(3, main.stepGame);
        Assert.NotNull(EndScreen(m));
        // The panel may be gone already or merely moved far below the field; either way it is out
        // of sight.
        var offer = m.Find("ExtraTime");
        Assert.True(offer == null || offer.Transform.Position.Y < -9000f);
    }

    [Fact]
    public void After_an_early_end_the_hidden_clock_runs_out_without_an_offer_or_a_second_ending()
    {
        using var m = new CrowdMatch(profile: p => p.SetInt(ProfileKeys.Gold, 0));
        SecondHalfWithVideo(m, 1f);
        var main = m.Main;
        m.Hero.scoreAll = 400;
        main.GameFinished();
        Assert.Equal(100, m.Profile.GetInt(ProfileKeys.Gold));
        // The second call must change nothing: 400 points pay 100 gold once.
        main.GameFinished();
        // Three seconds carry the one-second clock past zero and beyond the delay before an
        // ending. A video is loaded, so the offer stays away because the match is already over.
        m.Seconds(3f);
        Assert.True(main.gameTimer < 0f);
        Assert.False(main.isShowAddTime);
        Assert.Null(m.Find("ExtraTime"));
        Assert.Equal(100, m.Profile.GetInt(ProfileKeys.Gold));
        Assert.Equal(3, main.stepGame);
    }

    [Fact]
    public void Boosts_appear_from_the_first_frame_every_three_to_five_seconds_even_with_few_spawn_points()
    {
        // The match is not started, so the spawn points can be cut down to two before the first
        // frame places a boost.
        using var m = new CrowdMatch(start: false);
        foreach (var p in m.Runtime.FindAllWithTag("ItemRespawn"))
            if (p.Name != "ItemRespawn (0)" && p.Name != "ItemRespawn (7)") m.Runtime.Remove(p);
        m.Frame();
        int Boosts()
        {
            int n = 0;
            foreach (var o in m.Runtime.Objects) if (o.IsActiveInHierarchy && o.GetComponent<OnBoost>() != null) n++;
            return n;
        }
        Assert.Equal(1, Boosts());
        m.Seconds(30f);
        // One boost comes on the first frame, then between 30 / 5 = 6 and 30 / 3 = 10 more, so 7
        // to 11 are accepted.
        Assert.InRange(Boosts(), 1 + 30 / 5, 1 + 30 / 3);
        Assert.DoesNotContain(m.Lines, l => l.Contains("error"));
    }
}
