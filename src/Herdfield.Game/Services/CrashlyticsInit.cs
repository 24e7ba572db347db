using Herdfield.Engine.Objects;

namespace Herdfield.Game.Services;

/// <summary>Starts crash reporting once the services' dependencies are there; offers a test crash.</summary>
public sealed class CrashlyticsInit : Component
{
    public const string TestCrashMessage = "This is a test crash, ignore.";

    /// <summary>The service whose app core starts the reporter; set when the services' object is built.</summary>
    public RemoteConfigService? service;

    /// <summary>The reporter that the app core starts.</summary>
    public CrashReporter? reporter;

    protected override void OnStart()
    {
        var svc = service;
        var log = Runtime.Log;
        var rep = reporter;
        if (svc != null)
        {
            svc.CheckAndFixDependenciesAsync().ContinueWith(t =>
            {
                var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
                if (status == DependencyStatus.Available)
                {
                    svc.TouchApp();
                    rep?.Install();
                }
                else
                {
                    log.Error("Could not resolve all Firebase dependencies: " + status);
                }
            }, TaskScheduler.Default);
        }
        Runtime.KeepAcrossLoads(Object);
    }

    /// <summary>
    /// Hands a test exception to the crash path as if the game thread had died, so a report is
    /// written. The game itself goes on.
    /// </summary>
    public static string? TestForeCrash()
    {
        var crash = new InvalidOperationException(TestCrashMessage);
        return CrashReporter.Installed?.Report(crash, fatal: true);
    }
}
