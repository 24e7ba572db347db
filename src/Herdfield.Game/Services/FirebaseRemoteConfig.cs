using System.Globalization;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Services;

/// <summary>
/// Starts the remote configuration: checks its dependencies, installs the defaults, fetches, and
/// reads the promotion text the catalogue can take. Failures are only logged.
/// </summary>
public sealed class FirebaseRemoteConfig : Component
{
    public const string PromotionKey = "CommonPromotionMessages";

    public static FirebaseRemoteConfig? instance;

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>The service behind the component; set when the services' object is built.</summary>
    public RemoteConfigService? service;

    /// <summary>Fetch once when the dependencies are there (our choice: a source is a setting).</summary>
    public bool fetchAtStart;

    /// <summary>Gets the promotion text on the game thread after a successful fetch, when it is not empty.</summary>
    public Action<string>? promotionMessages;

    private volatile string? _promotionPending;

    protected override void OnStart()
    {
        instance = this;
        Runtime.KeepAcrossLoads(Object);
        var log = Runtime.Log;
        log.Error("FirebaseRemoteConfig    start");
        var svc = service;
        if (svc == null) return;
        svc.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            dependencyStatus = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (dependencyStatus == DependencyStatus.Available)
            {
                svc.TouchApp();
                if (fetchAtStart)
                {
                    InitializeFirebase();
                    FetchFireBase();
                }
            }
            else
            {
                log.Error("Could not resolve all Firebase dependencies: " + dependencyStatus);
            }
        }, TaskScheduler.Default);
    }

    // A fetch finishing during a pause is taken in.
    protected override bool RunsWhilePaused => true;

    protected override void OnFrame()
    {
        // Fetches finish on the thread pool; the catalogue is game state, so it hears here.
        var text = _promotionPending;
        if (text == null) return;
        _promotionPending = null;
        promotionMessages?.Invoke(text);
    }

    public void InitializeFirebase()
    {
        var defaults = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["config_test_string"] = "default local string",
            ["config_test_int"] = 1,
            ["config_test_float"] = 1.0,
            ["config_test_bool"] = false,
        };
        Runtime.Log.Error("Start remote config");
        _ = service?.SetDefaultsAsync(defaults);
        Runtime.Log.Error("Remote config ready!");
    }

    public void FetchFireBase() => _ = FetchDataAsync();

    public Task FetchDataAsync()
    {
        Runtime.Log.Info("Fetching data...");
        var svc = service;
        if (svc == null) return Task.CompletedTask;
        return svc.FetchAsync(TimeSpan.Zero).ContinueWith(FetchComplete, TaskScheduler.Default);
    }

    public void FetchComplete(Task fetchTask)
    {
        ArgumentNullException.ThrowIfNull(fetchTask);
        var log = Runtime.Log;
        log.Error("remote config ended");
        if (fetchTask.IsCanceled) log.Error("Fetch canceled.");
        else if (fetchTask.IsFaulted) log.Error("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) log.Error("Fetch completed successfully!");

        var svc = service;
        if (svc == null) return;
        var info = svc.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                log.Error(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                RemoteDataToLocal();
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                log.Error("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Error:
                log.Error("Fetch failed for unknown reason" + info.LastFetchFailureReason);
                break;
            case LastFetchStatus.Pending:
                log.Error("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>Reads the promotion text; a non-empty one goes to the catalogue on the next frame.</summary>
    public string RemoteDataToLocal()
    {
        var text = service?.GetString(PromotionKey) ?? "";
        if (text.Length > 0) _promotionPending = text;
        return text;
    }
}
