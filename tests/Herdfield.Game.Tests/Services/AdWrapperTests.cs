/*
 * Tests the ad wrapper by itself, with a hand-driven network behind it. The constructor puts the
 * wrapper into a fixture runtime, gives it the fake network and runs the first frames, so its
 * start-up is over when a test begins. Tests then call the wrapper, raise network events or let
 * game time pass, and read the outcome from completions, the fake's counters and the log. The
 * wrapper's static instance is cleared before and after each test.
 */
using Herdfield.Engine.Runtime;
using Herdfield.Game.Services;
using Herdfield.Game.Tests.Content;
using Herdfield.Game.Tests.Crowd;

namespace Herdfield.Game.Tests.Services;

[Collection(CrowdCollection.Name)]
public sealed class AdWrapperTests : IDisposable
{
    /// <summary>
    /// Holds only lines that reached the sink. Log.Recent goes on keeping lines after the output is
    /// switched off, so comparing the two tells whether a line was printed or just kept.
    /// </summary>
    private readonly List<string> _written = new();
    private readonly FakeAdNetwork _net = new();
    private readonly GameRuntime _rt;
    private readonly AdIronSourcesManager _ads;

    /// <summary>
    /// The sink is set before the wrapper is added so that its start line is caught, and the fake
    /// network is assigned before the first frames so that start-up already talks to it.
    /// </summary>
    public AdWrapperTests()
    {
        AdIronSourcesManager.instance = null;
        _rt = ContentFixture.Runtime();
        _rt.Log.Sink = _written.Add;
        var o = _rt.CreateObject("AdsManager");
        _ads = o.AddComponent<AdIronSourcesManager>();
        _ads.network = _net;
        _rt.Frames();
    }

    public void Dispose() => AdIronSourcesManager.instance = null;

    /// <summary>
    /// API-23 counts as low and API-24 does not, so the limit lies between them. Text with no
    /// number to parse counts as low and logs False. The last two rows, one very short and one with
    /// a single digit after its dash, count as not low and log nothing, which the null line stands
    /// for.
    /// </summary>
    [Theory]
    [InlineData("Android OS 6.0.1 / API-23 (MMB29M)", true, "isInt   True   23")]
    [InlineData("Android OS 7.0 / API-24 (NRD90M)", false, "isInt   True   24")]
    [InlineData("Android OS 4.4 / API-19 (KTU84P)", true, "isInt   True   19")]
    [InlineData("Android OS without a level", true, "isInt   False   ")]
    [InlineData("And", false, null)]
    [InlineData("Android OS 9 API-9", false, null)]
    public void The_phone_level_check_reads_two_digits_after_the_first_dash(string description, bool low, string? line)
    {
        var lines = new List<string>();
        var log = new Log(lines.Add);
        Assert.Equal(low, AdIronSourcesManager.ApiLevelIsLow(description, log));
        if (line == null) Assert.Empty(lines);
        else Assert.Equal([line], lines);
    }

    /// <summary>
    /// Either figure alone is enough to be judged low: 2 cores fail despite 8 GiB, and 1 GiB fails
    /// despite 4 cores. The L suffix is needed because 8 &lt;&lt; 30 overflows an int.
    /// </summary>
    [Theory]
    [InlineData(2, 8L << 30, true)]
    [InlineData(4, 1L << 30, true)]
    [InlineData(4, 8L << 30, false)]
    [InlineData(16, 32L << 30, false)]
    public void A_desktop_is_judged_by_its_cores_and_memory(int cores, long memory, bool low) =>
        Assert.Equal(low, AdIronSourcesManager.DesktopIsLowEnd(cores, memory));

    [Fact]
    public void A_desktop_kernel_version_does_not_cap_crowds()
    {
        const string kernel = "Linux 6.1.0-18-amd64 #1 SMP PREEMPT_DYNAMIC Debian 6.1.76-1";
        // The phone rule would read "18" there and cap every crowd at 50 pets.
        Assert.True(AdIronSourcesManager.ApiLevelIsLow(kernel, new Log(_ => { })));

        _ads.osDescription = kernel;
        _ads.isNeedLowNum = false;
        _ads.APILevelCheck();
        // The expected value is worked out from the same core count and memory that the machine
        // reports, so the test holds on a small build machine as well as on a large one.
        Assert.Equal(AdIronSourcesManager.DesktopIsLowEnd(Environment.ProcessorCount, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes), _ads.isNeedLowNum);
        Assert.Contains(_rt.Log.Recent, l => l.Contains("low-end check", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_second_of_two_pending_completions_ever_runs()
    {
        _net.VideoAvailable = true;
        var seen = new List<string>();
        _ads.ShowRewardVideo(ok => seen.Add("first " + ok));
        // The wrapper keeps one pending completion, so this call replaces the first one. Both
        // videos are still shown, but the reward and the close reach the second completion alone,
        // and it runs once.
        _ads.ShowRewardVideo(ok => seen.Add("second " + ok));
        _net.Events.RaiseRewarded("p");
        _net.Events.RaiseRewardedClosed();
        Assert.Equal(["second True"], seen);
        Assert.Equal(2, _net.VideosShown);
    }

    [Fact]
    public void Closed_before_rewarded_completes_with_false_and_the_late_reward_changes_nothing()
    {
        _net.VideoAvailable = true;
        var seen = new List<bool>();
        _ads.ShowRewardVideo(seen.Add);
        // The close arrives with no reward before it, so the completion gets false. It has then
        // been used up, and the reward that follows finds nothing to run.
        _net.Events.RaiseRewardedClosed();
        _net.Events.RaiseRewarded("p");
        Assert.Equal([false], seen);
    }

    [Fact]
    public void Without_a_video_the_completion_runs_at_once_with_false()
    {
        var seen = new List<bool>();
        _ads.ShowRewardVideo(seen.Add);
        Assert.Equal([false], seen);
        Assert.Equal(0, _net.VideosShown);
        // No completion may stay pending after the immediate answer, or a later network event
        // could run it a second time.
        Assert.Null(_ads.rewardVideoCallBack);
    }

    [Fact]
    public void Resuming_sets_the_time_scale_to_1_even_when_a_screen_had_stopped_time()
    {
        _rt.Time.TimeScale = 0f;
        _ads.OnApplicationPause(true);
        Assert.Equal(0f, _rt.Time.TimeScale);
        _ads.OnApplicationPause(false);
        Assert.Equal(1f, _rt.Time.TimeScale);
        // Both calls are also passed on to the network, in the order they came.
        Assert.Equal([true, false], _net.Pauses);
    }

    [Fact]
    public void The_log_is_off_after_start_but_lines_are_still_kept()
    {
        // The count is taken after the constructor's frames, when start-up has already turned the
        // output off. From here even an error line must leave it unchanged.
        int written = _written.Count;
        Assert.Contains(_written, l => l.EndsWith("AdIronSourcesManager Start called", StringComparison.Ordinal));
        _ads.OnApplicationPause(true);
        _rt.Log.Error("anything at all");
        Assert.Equal(written, _written.Count);
        Assert.Contains("Game Pause 一切停止", _rt.Log.Recent);
    }

    [Fact]
    public void Keep_log_keeps_the_output_on()
    {
        // A second runtime is needed because keepLog has to be set before the wrapper's first
        // frame, and the constructor's wrapper has already run its own.
        var rt = ContentFixture.Runtime();
        var lines = new List<string>();
        rt.Log.Sink = lines.Add;
        var w = rt.CreateObject("ads").AddComponent<AdIronSourcesManager>();
        w.network = new FakeAdNetwork();
        w.keepLog = true;
        rt.Frames();
        rt.Log.Info("still here");
        Assert.Contains("still here", lines);
    }

    /// <summary>
    /// The first load falls between 1.5 and 2.5 s. At 31.5 s there is still one and at 32.5 s there
    /// are two, which fits loads at about 2 s and 32 s. The 120 s at scale 0 add nothing, so 30 s
    /// more reach 62.5 s of game time and the third load.
    /// </summary>
    [Fact]
    public void Interstitial_loads_go_out_every_30_s_of_game_time_and_stand_still_at_time_scale_0()
    {
        _rt.Seconds(1.5f);
        Assert.Equal(0, _net.InterstitialLoads);
        _rt.Seconds(1f);
        Assert.Equal(1, _net.InterstitialLoads);
        _rt.Seconds(29f);
        Assert.Equal(1, _net.InterstitialLoads);
        _rt.Seconds(1f);
        Assert.Equal(2, _net.InterstitialLoads);

        _rt.Time.TimeScale = 0f;
        _rt.Seconds(120f);
        Assert.Equal(2, _net.InterstitialLoads);
        _rt.Time.TimeScale = 1f;
        _rt.Seconds(30f);
        Assert.Equal(3, _net.InterstitialLoads);

        // Once one is ready the cycle ends.
        _net.InterstitialReady = true;
        // 95 s would cover three more rounds of 30 s, so an unchanged count shows that the cycle
        // has ended and is not just waiting.
        _rt.Seconds(95f);
        Assert.Equal(3, _net.InterstitialLoads);
    }

    [Fact]
    public void The_banner_is_never_shown_or_loaded()
    {
        Assert.False(_ads.ShowBanner());
        Assert.False(_ads.IsBannerLoaded());
        _ads.HideBanner();
        Assert.False(_ads.IsBannerLoaded());
    }

    [Fact]
    public void The_interstitial_call_runs_its_completion_at_once()
    {
        int ran = 0;
        // The fake's ShowInterstitial does nothing, so the completion can only come from the
        // wrapper itself.
        _ads.ShowInterstitial(() => ran++);
        Assert.Equal(1, ran);
    }
}
