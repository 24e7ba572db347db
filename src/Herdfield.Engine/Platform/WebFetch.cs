using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Platform;

/// <summary>
/// Plain HTTP GET requests, off the frame loop: a fetch runs on the thread pool and the frame that
/// finds its task completed takes the result. Every failure (a status outside 200..298, no answer
/// within the time-out, any error) gives the empty string, never an exception.
/// </summary>
public sealed class WebFetch : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(8);

    private readonly HttpClient _client;

    public WebFetch(TimeSpan timeout)
    {
        Timeout = timeout;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = timeout,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            UseCookies = false,
        };
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>The runtime's fetcher, made with the default time-out the first time it is asked for.</summary>
    public static WebFetch Of(GameRuntime runtime) => runtime.Service(static _ => new WebFetch(DefaultTimeout));

    /// <summary>How long a fetch may take from the request to the last character read.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>The success statuses: 299 and up count as failures, as do 1xx.</summary>
    public static bool IsSuccess(int status) => status is >= 200 and <= 298;

    /// <summary>
    /// Starts fetching <paramref name="address"/> and reading at most <paramref name="maxChars"/>
    /// characters of its body. The task never faults: it ends with the text read or "".
    /// </summary>
    public Task<string> GetText(Uri address, int maxChars, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(address);
        // Name look-ups and connecting can block before the first await: none of it on the game thread.
        return Task.Run(() => Fetch(address, maxChars, cancel), CancellationToken.None);
    }

    private async Task<string> Fetch(Uri address, int maxChars, CancellationToken cancel)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (!IsSuccess((int)response.StatusCode)) return "";
            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            using var reader = new StreamReader(body);
            var buffer = new char[Math.Max(0, maxChars)];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = await reader.ReadAsync(buffer.AsMemory(read), limit.Token).ConfigureAwait(false);
                if (n == 0) break;
                read += n;
            }
            return new string(buffer, 0, read);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException or NotSupportedException)
        {
            return "";
        }
    }

    public void Dispose() => _client.Dispose();
}
