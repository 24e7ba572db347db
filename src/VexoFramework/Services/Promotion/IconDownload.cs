/*
 * Downloads an icon's bytes into memory. Fetch checks the address and FetchAsync streams the body
 * while counting its size; bad addresses, any status but 200 and oversized bodies all reach the
 * caller as a failed task.
 */
using System.Net;

namespace VexoFramework.Services.Promotion;

/// <summary>
/// Fetches one icon over HTTP off the frame loop, with a bounded time and size. Only http and https
/// addresses are fetched.
/// </summary>
public static class IconDownload
{
    public const int MaxBytes = 2 * 1024 * 1024;
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
    {
        Timeout = TimeSpan.FromSeconds(10),
    };

    public static Task<byte[]> Fetch(string url)
    {
        // A bad address gives a failed task instead of throwing here, so callers handle errors in
        // one place.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Task.FromException<byte[]>(new ArgumentException($"not an http address: '{url}'", nameof(url)));
        return FetchAsync(uri);
    }

    private static async Task<byte[]> FetchAsync(Uri uri)
    {
        // Returns once the headers are in, so the size can be checked before the body is read.
        using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.OK) throw new HttpRequestException($"HTTP {(int)response.StatusCode} for {uri}");
        // A response without a stated length passes this test, as comparing null gives false; the
        // loop below then enforces the limit.
        if (response.Content.Headers.ContentLength > MaxBytes) throw new HttpRequestException($"the icon at {uri} is larger than {MaxBytes} bytes");
        await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        using var into = new MemoryStream();
        var buffer = new byte[16384];
        int n;
        while ((n = await body.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            // Tested before writing, so the stream never holds more than MaxBytes; exactly
            // 2,097,152 bytes are still accepted.
            if (into.Length + n > MaxBytes) throw new HttpRequestException($"the icon at {uri} is larger than {MaxBytes} bytes");
            into.Write(buffer, 0, n);
        }
        return into.ToArray();
    }
}
