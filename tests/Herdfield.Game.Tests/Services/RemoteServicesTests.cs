/*
 * Checks the remote configuration and the crash reports against a temporary folder and a clock
 * that moves only when a test advances it. Start puts the two components over one
 * RemoteConfigService into a runtime; results then show in the log, in the service's Info and in
 * the promotionMessages callback, which fires from a frame. The configuration comes from a local
 * HTTP listener in one test and from a file in the folder in others. The last test drives
 * CrashReporter directly.
 */
using System.Net;
using System.Text;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Services;
using Herdfield.Game.Tests.Content;

namespace Herdfield.Game.Tests.Services;

public sealed class RemoteServicesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("herdfield-remote").FullName;
    private readonly FixedClock _clock = new(new DateTime(2026, 12, 24, 12, 0, 0));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Polls up to 500 times with 10 ms pauses, about five seconds, then evaluates the condition
    /// once more for the assertion. The condition therefore has to bear repeated calls, and it may
    /// do work itself, such as running frames.
    /// </summary>
    private static void WaitFor(Func<bool> condition)
    {
        for (int i = 0; i < 500 && !condition(); i++) Thread.Sleep(10);
        Assert.True(condition(), "timed out waiting for the background completion");
    }

    /// <summary>
    /// The service and fetchAtStart are set before the first frames run, because what the
    /// components do at their start depends on them.
    /// </summary>
    private static (GameRuntime Rt, FirebaseRemoteConfig Config, CrashlyticsInit Crash) Start(RemoteConfigService service, bool fetch)
    {
        var rt = ContentFixture.Runtime();
        var config = rt.CreateObject("RemoteConfig").AddComponent<FirebaseRemoteConfig>();
        config.service = service;
        config.fetchAtStart = fetch;
        var crash = rt.CreateObject("Crashlytics").AddComponent<CrashlyticsInit>();
        crash.service = service;
        rt.Frames();
        return (rt, config, crash);
    }

    [Fact]
    public void Missing_dependencies_log_one_line_from_each_component_and_nothing_else_happens()
    {
        // With neither a folder nor an address the service has no source, so even fetch: true
        // leads to no fetch. Both components log the same line, hence the count of 2.
        var (rt, config, _) = Start(new RemoteConfigService(_clock, null, null), fetch: true);
        const string line = "error: Could not resolve all Firebase dependencies: UnavailableMissing";
        WaitFor(() => rt.Log.Recent.Count(l => l == line) == 2);
        Assert.Equal(DependencyStatus.UnavailableMissing, config.dependencyStatus);
        Assert.DoesNotContain(rt.Log.Recent, l => l.Contains("Fetching", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_fetch_from_a_local_address_hands_the_promotion_text_to_the_catalogue_on_the_game_thread()
    {
        using var server = new HttpListener();
        int port = FreePort();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // Answers a single request and ends. Awaiting this task later also brings any failure of
        // the server into the test.
        var serving = Task.Run(async () =>
        {
            var ctx = await server.GetContextAsync();
            // The promotion value is a JSON string that itself holds JSON, and it must arrive as
            // that inner text, unparsed.
            var body = Encoding.UTF8.GetBytes("{\"CommonPromotionMessages\": \"[{\\\"GameName\\\": \\\"Ünïcode Farm\\\"}]\", \"config_test_int\": 7, \"nested\": {\"x\": 1}}");
            ctx.Response.ContentType = "application/json";
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        });

        var service = new RemoteConfigService(_clock, _dir, new Uri($"http://127.0.0.1:{port}/config"));
        var (rt, config, _) = Start(service, fetch: true);
        var handed = new List<string>();
        config.promotionMessages = handed.Add;
        await serving.WaitAsync(TimeSpan.FromSeconds(5));
        // The text reaches the catalogue only from a frame, never from the fetch's own thread.
        WaitFor(() =>
        {
            rt.Frames();
            return handed.Count > 0;
        });
        Assert.Contains(rt.Log.Recent, l => l.Contains("Remote data loaded", StringComparison.Ordinal));
        Assert.Equal(["[{\"GameName\": \"Ünïcode Farm\"}]"], handed);
        // The number 7 reads back as text, a key the server left out falls back to its default,
        // and a nested object reads as an empty string.
        Assert.Equal("7", service.GetString("config_test_int"));
        Assert.Equal("default local string", service.GetString("config_test_string"));
        Assert.Equal("", service.GetString("nested"));
    }

    [Fact]
    public async Task The_sixth_fetch_in_an_hour_is_throttled_and_logs_when_the_throttle_ends_without_reading_the_promotion_text()
    {
        File.WriteAllText(Path.Combine(_dir, RemoteConfigService.FileName), "{\"CommonPromotionMessages\": \"x\"}");
        // Without an address the fetch reads the file just written to the folder.
        var service = new RemoteConfigService(_clock, _dir, null);
        var (rt, config, _) = Start(service, fetch: false);
        var handed = new List<string>();
        config.promotionMessages = handed.Add;
        // The fetches start at 12:00 and are one minute apart, so the allowance of five is used up
        // with the clock at 12:05.
        for (int i = 0; i < RemoteConfigService.FetchesPerWindow; i++)
        {
            await config.FetchDataAsync();
            _clock.Advance(TimeSpan.FromMinutes(1));
        }
        rt.Frames();
        // No frame ran during the loop, and the fetches together hand the text over once.
        Assert.Equal(["x"], handed);
        // Emptied so that the check after the refused fetch sees only what that fetch delivered.
        handed.Clear();

        await config.FetchDataAsync();
        rt.Frames();
        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Throttled, service.Info.LastFetchFailureReason);
        // The throttle ends one hour after the first fetch, not after the refused one: 12:00 gives
        // 13:00. Advancing 56 minutes from 12:05 reaches 13:01, past that end.
        Assert.Contains(rt.Log.Recent, l => l.StartsWith("error: Fetch throttled until 12/24/2026 13:00:00", StringComparison.Ordinal));
        Assert.Contains("error: Fetch encountered an error.", rt.Log.Recent);
        Assert.Empty(handed);

        // An hour after the first, one goes out again.
        _clock.Advance(TimeSpan.FromMinutes(56));
        await config.FetchDataAsync();
        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
    }

    /// <summary>
    /// The first text does not parse; the second is valid JSON but an array where an object of keys
    /// is expected. Both count as Error.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public async Task A_damaged_configuration_fails_the_fetch_and_keeps_the_defaults(string text)
    {
        File.WriteAllText(Path.Combine(_dir, RemoteConfigService.FileName), text);
        var service = new RemoteConfigService(_clock, _dir, null);
        var (rt, config, _) = Start(service, fetch: false);
        config.InitializeFirebase();
        await config.FetchDataAsync();
        Assert.Equal(FetchFailureReason.Error, service.Info.LastFetchFailureReason);
        Assert.Contains("error: Fetch failed for unknown reasonError", rt.Log.Recent);
        Assert.Equal("1", service.GetString("config_test_int"));
    }

    [Fact]
    public void A_test_crash_writes_a_report_and_only_the_newest_reports_are_kept()
    {
        var reporter = new CrashReporter(_dir, _clock);
        reporter.Install();
        var installed = CrashReporter.Installed;
        Assert.NotNull(installed);

        var path = CrashlyticsInit.TestForeCrash();
        Assert.NotNull(path);
        var text = File.ReadAllText(path);
        Assert.Contains(CrashlyticsInit.TestCrashMessage, text, StringComparison.Ordinal);
        Assert.Contains("system: ", text, StringComparison.Ordinal);

        // The process-wide reporter may belong to another test's folder; this one's cap holds on its own.
        for (int i = 0; i < CrashReporter.Keep + 5; i++) reporter.Report(new InvalidOperationException("n" + i), fatal: false);
        // The clock stands still during the loop, so report names must differ by more than the
        // time for this many files to remain.
        Assert.Equal(CrashReporter.Keep, Directory.GetFiles(reporter.Folder).Length);
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where the folder would go");
        // A folder that cannot be created gives null instead of an exception, so reporting a crash
        // does not raise another.
        Assert.Null(new CrashReporter(blocker, _clock).Report(new InvalidOperationException(), fatal: false));
    }

    /// <summary>
    /// Port 0 lets the system choose a port. The listener has to stop before the port is returned,
    /// or the HTTP listener could not bind it.
    /// </summary>
    private static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
