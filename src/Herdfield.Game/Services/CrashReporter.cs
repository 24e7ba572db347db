using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Herdfield.Engine.Platform;

namespace Herdfield.Game.Services;

/// <summary>
/// Writes every unhandled exception of the game as a report file in the data folder's "crashes"
/// folder: when, which version, which system, and the exception. Only the newest
/// <see cref="Keep"/> reports are kept. Nothing is sent anywhere.
/// </summary>
public sealed class CrashReporter
{
    public const string FolderName = "crashes";
    public const int Keep = 20;

    private static CrashReporter? _installed;
    private readonly string _folder;
    private readonly IClock _clock;
    private int _written;

    public CrashReporter(string dataFolder, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        _folder = Path.Combine(dataFolder, FolderName);
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>The reporter hooked to the process's unhandled exceptions, if any.</summary>
    public static CrashReporter? Installed => Volatile.Read(ref _installed);

    public string Folder => _folder;

    /// <summary>Hooks this reporter to the process's unhandled exceptions; the first one installed stays.</summary>
    public void Install()
    {
        if (Interlocked.CompareExchange(ref _installed, this, null) != null) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Installed?.Report(ex, fatal: e.IsTerminating);
        };
    }

    /// <summary>Writes one report and returns its path; null when the folder cannot be written.</summary>
    public string? Report(Exception exception, bool fatal)
    {
        ArgumentNullException.ThrowIfNull(exception);
        try
        {
            Directory.CreateDirectory(_folder);
            var now = _clock.UtcNow;
            int n = Interlocked.Increment(ref _written);
            var name = string.Create(CultureInfo.InvariantCulture, $"crash-{now:yyyyMMdd-HHmmss-fff}-{n}.txt");
            var path = Path.Combine(_folder, name);
            var text = new StringBuilder()
                .Append("time: ").AppendLine(now.ToString("O", CultureInfo.InvariantCulture))
                .Append("fatal: ").AppendLine(fatal ? "yes" : "no")
                .Append("version: ").AppendLine(typeof(CrashReporter).Assembly.GetName().Version?.ToString() ?? "?")
                .Append("system: ").AppendLine(RuntimeInformation.OSDescription)
                .Append("runtime: ").AppendLine(RuntimeInformation.FrameworkDescription)
                .AppendLine()
                .AppendLine(exception.ToString())
                .ToString();
            File.WriteAllText(path, text, Encoding.UTF8);
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Prune()
    {
        var files = Directory.GetFiles(_folder, "crash-*.txt");
        if (files.Length <= Keep) return;
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - Keep; i++) File.Delete(files[i]);
    }
}
