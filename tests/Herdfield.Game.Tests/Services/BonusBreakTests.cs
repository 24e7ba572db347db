/*
 * Tests the local ad network and its break screen through the wrapper the game uses. Services
 * makes both in a fixture runtime and records the network's reward-video events by name, in the
 * order they are raised. A typical test waits 1.1 s for a break to load, asks the wrapper to show
 * it and lets time pass; the network raises its events, and the wrapper turns them into one true
 * or false for the completion. The wrapper's static instance is cleared around each test.
 */
using Herdfield.Engine.Input;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Content.Services;
using Herdfield.Game.Services;
using Herdfield.Game.Tests.Content;
using Herdfield.Game.Tests.Crowd;

namespace Herdfield.Game.Tests.Services;

[Collection(CrowdCollection.Name)]
public sealed class BonusBreakTests : IDisposable
{
    public void Dispose() => AdIronSourcesManager.instance = null;

    /// <summary>
    /// Outcome and data folder are set before Ensure makes the services, since the network is
    /// expected to work by them from its start. The recorders are attached after the first frames
    /// and before any break is shown, so no event of a break is missed.
    /// </summary>
    private static (GameRuntime Rt, AdIronSourcesManager Ads, LocalAdNetwork Net, List<string> Events) Services(AdOutcome outcome = AdOutcome.Normal, string? dataFolder = null)
    {
        AdIronSourcesManager.instance = null;
        var rt = ContentFixture.Runtime();
        var settings = rt.Service(static _ => new ServiceSettings());
        settings.Ads.Outcome = outcome;
        settings.DataFolder = dataFolder;
        ServiceObjects.Ensure(rt);
        rt.Frames();
        var ads = AdIronSourcesManager.instance!;
        var net = rt.Find(ServiceObjects.AdsName)!.GetComponent<LocalAdNetwork>()!;
        var events = new List<string>();
        var e = net.Events;
        e.RewardedOpened += () => events.Add("opened");
        e.RewardedStarted += () => events.Add("started");
        e.RewardedEnded += () => events.Add("ended");
        e.Rewarded += _ => events.Add("rewarded");
        e.RewardedClosed += () => events.Add("closed");
        e.RewardedShowFailed += _ => events.Add("failed");
        return (rt, ads, net, events);
    }

    [Fact]
    public void A_break_watched_to_the_end_raises_its_events_in_order_and_rewards_in_real_time_while_the_game_is_stopped()
    {
        var (rt, ads, net, events) = Services();
        Assert.False(ads.IsRewardVideoLoaded());
        rt.Seconds(1.1f);
        Assert.True(ads.IsRewardVideoLoaded());

        // Game time is stopped as a game screen would stop it; the break must still run its
        // course, since it counts real time.
        rt.Time.TimeScale = 0f;
        var flags = new List<bool>();
        ads.ShowRewardVideo(flags.Add);
        Assert.True(net.IsShowingBreak);
        Assert.True(rt.Find(BonusBreakScreen.Name)!.IsActiveSelf);
        Assert.True(rt.Input.GameBlocked);
        // A break on screen no longer counts as loaded, so a second one cannot be offered on top
        // of it.
        Assert.False(ads.IsRewardVideoLoaded());

        // Nothing is paid at 4.5 s and the flag is there at 4.5 + 0.6 = 5.1 s, which brackets the
        // five-second length of a break.
        rt.Seconds(4.5f);
        Assert.Empty(flags);
        rt.Seconds(0.6f);
        Assert.Equal([true], flags);
        Assert.Equal(["opened", "started", "ended", "rewarded", "closed"], events);
        // The screen is switched off and not removed, so it takes the lookup that includes
        // inactive objects to find it.
        Assert.False(rt.FindIncludingInactive(BonusBreakScreen.Name)!.IsActiveSelf);
        Assert.False(rt.Input.GameBlocked);

        // The next one loads again.
        rt.Seconds(1.1f);
        Assert.True(ads.IsRewardVideoLoaded());
    }

    [Fact]
    public void Closing_early_completes_with_false_and_the_close_button_waits_its_turn()
    {
        var (rt, ads, net, events) = Services();
        rt.Seconds(1.1f);
        var flags = new List<bool>();
        ads.ShowRewardVideo(flags.Add);
        // The button exists from the start but is hidden, hence the lookup that includes inactive
        // objects. It is still hidden at 1 s and showing at 3 s.
        var close = rt.FindIncludingInactive("breakClose")!;
        rt.Seconds(1f);
        Assert.False(close.IsActiveSelf);
        rt.Seconds(2f);
        Assert.True(close.IsActiveSelf);
        rt.Click("breakClose");
        Assert.Equal([false], flags);
        // "ended" and "rewarded" are missing from the list, and that is what makes the flag false.
        Assert.Equal(["opened", "started", "closed"], events);
        Assert.False(net.IsShowingBreak);
    }

    [Fact]
    public void The_game_reads_no_input_while_a_break_is_on_screen()
    {
        var (rt, ads, _, _) = Services();
        rt.Seconds(1.1f);
        ads.ShowRewardVideo(_ => { });
        // Key and pointer go in after the break is up, through the same Input object the game
        // reads. The reads must answer as if nothing were pressed: axis 0, key not held, pointer
        // not down.
        rt.Input.SetKey(Key.Left, true);
        rt.Input.PointerPress(new System.Numerics.Vector2(640f, 360f));
        Assert.False(rt.Input.PointerDown);
        Assert.Equal(0f, rt.Input.GetAxis("Horizontal"));
        Assert.False(rt.Input.KeyHeld(Key.Left));
    }

    /// <summary>
    /// NoFill never has a break to show, so the completion gets false with no events. ShowFailure
    /// does report a loaded break and fails only when it is shown. ClosedEarly closes without any
    /// click from the test.
    /// </summary>
    [Theory]
    [InlineData(AdOutcome.NoFill, false, new string[0])]
    [InlineData(AdOutcome.ShowFailure, false, new[] { "failed" })]
    [InlineData(AdOutcome.ClosedEarly, false, new[] { "opened", "started", "closed" })]
    [InlineData(AdOutcome.Normal, true, new[] { "opened", "started", "ended", "rewarded", "closed" })]
    public void Each_outcome_reaches_the_wrapper_as_its_flag(AdOutcome outcome, bool granted, string[] expected)
    {
        var (rt, ads, _, events) = Services(outcome);
        rt.Seconds(1.1f);
        Assert.Equal(outcome != AdOutcome.NoFill, ads.IsRewardVideoLoaded());
        var flags = new List<bool>();
        ads.ShowRewardVideo(flags.Add);
        // 6 s outlasts a full five-second break, so even the slowest outcome has finished. The
        // one-element comparison below also proves that the completion ran exactly once.
        rt.Seconds(6f);
        Assert.Equal([granted], flags);
        Assert.Equal(expected, events);
    }

    [Fact]
    public void The_advertiser_id_is_made_once_per_install_and_kept_in_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("herdfield-ads").FullName;
        try
        {
            var first = LocalAdNetwork.LoadOrMakeAdvertiserId(dir);
            Assert.True(Guid.TryParse(first, out _));
            Assert.Equal(first, LocalAdNetwork.LoadOrMakeAdvertiserId(dir));
            var (_, ads, _, _) = Services(dataFolder: dir);
            // The wrapper's user id is the one stored in the folder, so a new runtime over the
            // same data keeps the same id.
            Assert.Equal(first, ads.userId);
            // Damaged or unreadable: a fresh one, never a crash.
            File.WriteAllText(Path.Combine(dir, LocalAdNetwork.AdvertiserIdFile), "not an id");
            Assert.NotEqual(first, LocalAdNetwork.LoadOrMakeAdvertiserId(dir));
            // The folder named here does not exist, and the caller must still get an id that
            // parses.
            Assert.True(Guid.TryParse(LocalAdNetwork.LoadOrMakeAdvertiserId(Path.Combine(dir, "advertiser-id", "x")), out _));
        }
        finally
        {
            // This folder belongs to one test and Dispose does not know it, so it is removed here
            // even when an assertion fails.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_services_survive_a_scene_load_and_are_made_once()
    {
        var (rt, ads, _, _) = Services();
        // Ensure has already run inside Services; calling it again must not add a second object,
        // which the count at the end checks.
        ServiceObjects.Ensure(rt);
        rt.LoadScene("fixture");
        rt.Frames();
        Assert.Same(ads, AdIronSourcesManager.instance);
        // The static reference could still point at an object the scene load had destroyed, so
        // being the same instance is not proof enough.
        Assert.True(ads.Exists);
        Assert.Single(rt.Objects, o => o.Name == ServiceObjects.AdsName);
    }
}
