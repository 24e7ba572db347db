using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;
using Herdfield.Engine.Platform;

namespace Herdfield.Game.Services;

/// <summary>
/// The game's own remote configuration: defaults installed by the game, values fetched from a
/// configured source (an HTTP address, or "remote-config.json" in the data folder), served as
/// text. A fetch that succeeds makes its values live at once. At most <see cref="FetchesPerWindow"/>
/// fetches go out in any <see cref="ThrottleWindow"/>; more are refused as throttled. Completions
/// run on the thread pool and touch only this service.
/// </summary>
public sealed class RemoteConfigService
{
    public const string FileName = "remote-config.json";
    public const int FetchesPerWindow = 5;
    public const int MaxBytes = 256 * 1024;
    public static readonly TimeSpan ThrottleWindow = TimeSpan.FromHours(1);
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _fetched = new(StringComparer.Ordinal);
    private readonly Queue<DateTime> _recentFetches = new();
    private readonly IClock _clock;
    private readonly string? _dataFolder;
    private readonly Uri? _url;
    private readonly HttpMessageHandler? _handler;
    private FetchInfo _info = new(LastFetchStatus.Failure, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
    private bool _appReady;

    public RemoteConfigService(IClock clock, string? dataFolder, Uri? url, HttpMessageHandler? handler = null)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _dataFolder = dataFolder;
        _url = url;
        _handler = handler;
    }

    /// <summary>True once something touched the app core (which also starts crash reporting).</summary>
    public bool AppReady
    {
        get { lock (_gate) return _appReady; }
    }

    public FetchInfo Info
    {
        get { lock (_gate) return _info; }
    }

    /// <summary>
    /// The services need a data folder they can write (crash reports, the configuration file). A
    /// missing or read-only folder leaves them unavailable; nothing is fixed behind the player's back
    /// beyond making the folder.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        if (_dataFolder == null) return DependencyStatus.UnavailableMissing;
        try
        {
            Directory.CreateDirectory(_dataFolder);
            var probe = Path.Combine(_dataFolder, ".services-check");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailablePermission;
        }
        catch (IOException)
        {
            return DependencyStatus.UnavailableOther;
        }
    });

    /// <summary>Touching the default app initialises the core.</summary>
    public void TouchApp()
    {
        lock (_gate) _appReady = true;
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        lock (_gate)
        {
            foreach (var (k, v) in defaults) _defaults[k] = Text(v);
        }
        return Task.CompletedTask;
    }

    /// <summary>The value as text: fetched, else the default, else empty.</summary>
    public string GetString(string key)
    {
        lock (_gate)
        {
            if (_fetched.TryGetValue(key, out var f)) return f;
            return _defaults.TryGetValue(key, out var d) ? d : "";
        }
    }

    /// <summary>Fetches fresh values unless a cached fetch is younger than the expiration; zero always fetches.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        DateTime now = _clock.UtcNow;
        lock (_gate)
        {
            if (cacheExpiration > TimeSpan.Zero && _info.LastFetchStatus == LastFetchStatus.Success && now - _info.FetchTime < cacheExpiration)
                return Task.CompletedTask;
            while (_recentFetches.Count > 0 && now - _recentFetches.Peek() >= ThrottleWindow) _recentFetches.Dequeue();
            if (_recentFetches.Count >= FetchesPerWindow)
            {
                _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = _recentFetches.Peek() + ThrottleWindow };
                return Task.FromException(new InvalidOperationException("fetch throttled"));
            }
            _recentFetches.Enqueue(now);
            _info = _info with { LastFetchStatus = LastFetchStatus.Pending };
        }
        return Task.Run(async () =>
        {
            try
            {
                var values = Parse(await ReadSourceAsync().ConfigureAwait(false));
                lock (_gate)
                {
                    _fetched.Clear();
                    foreach (var (k, v) in values) _fetched[k] = v;
                    _info = _info with { LastFetchStatus = LastFetchStatus.Success, LastFetchFailureReason = FetchFailureReason.Invalid, FetchTime = _clock.UtcNow };
                }
            }
            catch
            {
                lock (_gate) _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                throw;
            }
        });
    }

    private async Task<string> ReadSourceAsync()
    {
        if (_url != null)
        {
            using var http = _handler == null ? new HttpClient() : new HttpClient(_handler, disposeHandler: false);
            http.Timeout = Timeout;
            http.MaxResponseContentBufferSize = MaxBytes;
            using var request = new HttpRequestMessage(HttpMethod.Get, _url);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        if (_dataFolder != null)
        {
            var path = Path.Combine(_dataFolder, FileName);
            var length = new FileInfo(path).Length;
            if (length > MaxBytes) throw new InvalidDataException($"{FileName} is larger than {MaxBytes} bytes");
            return await File.ReadAllTextAsync(path).ConfigureAwait(false);
        }
        throw new InvalidOperationException("no configuration source is set");
    }

    /// <summary>A flat JSON object; strings, numbers and booleans become text, anything else is skipped.</summary>
    internal static Dictionary<string, string> Parse(string json)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the configuration is not a JSON object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.String: values[p.Name] = p.Value.GetString() ?? ""; break;
                case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                case JsonValueKind.True: values[p.Name] = "true"; break;
                case JsonValueKind.False: values[p.Name] = "false"; break;
            }
        }
        return values;
    }

    private static string Text(object v) => v switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
