/*
 * Tests icon downloads against a small HTTP server on the loopback address, started for each test
 * and closed in Dispose. The constructor finds a free port and starts the serving loop in the
 * background, while the tests start a download job on the manager and step frames until it is
 * done. They then check the lists, the queue's current entry and the files in the cache folder.
 */
using System.Net;
using VexoFramework.Services.Promotion;
using VexoFramework.Utilities;

namespace VexoFramework.Tests.Promotion;

public sealed class IconDownloadTests : IDisposable
{
    private readonly HttpListener _server = new();
    private readonly string _base;
    /// <summary>
    /// The red value 77 identifies the served picture once it has been decoded.
    /// </summary>
    private readonly byte[] _png = PngCodec.EncodeRgb(PromoWorld.Icon("served", 77));

    public IconDownloadTests()
    {
        int port = 0;
        // Port 0 lets the system choose a free port. The probe must be closed before the server
        // can bind that port, and another process may take it in between, so five failed starts
        // are retried with a new port and a sixth throws.
        for (int attempt = 0; ; attempt++)
        {
            using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
            {
                probe.Start();
                port = ((IPEndPoint)probe.LocalEndpoint).Port;
            }
            _base = $"http://127.0.0.1:{port}/";
            _server.Prefixes.Clear();
            _server.Prefixes.Add(_base);
            try { _server.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        // Not awaited: the loop runs beside the test until the listener is closed.
        _ = Serve();
    }

    private async Task Serve()
    {
        while (_server.IsListening)
        {
            HttpListenerContext c;
            // Closing the listener makes the waiting call throw, which is the normal way out of
            // the loop.
            try { c = await _server.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // The huge body is ten bytes over the limit. A path not named here gets the HTML text,
            // with status 404 for "/missing" and 200 otherwise.
            byte[] body = c.Request.Url!.AbsolutePath switch
            {
                "/icon.png" => _png,
                "/huge.png" => new byte[IconDownload.MaxBytes + 10],
                _ => "<html>not a picture</html>"u8.ToArray(),
            };
            c.Response.StatusCode = c.Request.Url.AbsolutePath == "/missing" ? 404 : 200;
            await c.Response.OutputStream.WriteAsync(body);
            c.Response.Close();
        }
    }

    public void Dispose() => _server.Close();

    private static void RunUntil(PromoWorld w, Herdfield.Engine.Timing.Job job)
    {
        // Frames move the job on, while the sleep gives the real network transfer time to finish.
        // The bound of 2000 rounds, at least four seconds, turns a stuck job into a failure
        // instead of a hang.
        for (int i = 0; i < 2000 && !job.IsDone; i++)
        {
            w.Runtime.Frame(1f / 60f);
            Thread.Sleep(2);
        }
        Assert.True(job.IsDone);
    }

    [Fact]
    public void A_downloaded_icon_completes_the_queued_entry_and_is_cached_under_its_name()
    {
        using var w = new PromoWorld();
        w.Resources.Texts["CommmonPromotionLocalJsons"] = PromoWorld.Catalogue(("Coop", "coop.png", "com.p.coop", 0), ("Barn", "barn.png", "com.p.barn", 0));
        w.Run(0.1f);
        Assert.Equal(2, w.Manager.needUpdateCommonPromotionInfo.Count);
        // Makes the head of the queue, Coop, the current entry, which the job below completes.
        w.Manager.DonwLoadCommonPromotionInfos();

        RunUntil(w, w.Manager.StartJob(w.Manager.DowloadImageFromUrl(_base + "icon.png", "coop.png", PromotionType.Common)));
        var coop = Assert.Single(w.Manager.CommonPromotionGameInfoList);
        Assert.Equal(PromotionTextureFrom.Playfab, coop.iconTexturefrom);
        Assert.Equal(77, coop.commonGameIconTexture!.Pixels[0]);
        // The cache holds the bytes as served, not a picture encoded again.
        Assert.Equal(_png, File.ReadAllBytes(Path.Combine(w.Data, "Cache", "Texture", "Common", "coop.png")));
        // The queue moved on to the next entry.
        Assert.Equal("Barn", w.Manager._currentUpdateCommonPromotionInfo!.gameName);
    }

    /// <summary>
    /// The first three fail by content, status and size. The last two fetch a good picture, but the
    /// name to save it under leads out of the cache folder.
    /// </summary>
    [Theory]
    [InlineData("page.html", "barn.png")]
    [InlineData("missing", "barn.png")]
    [InlineData("huge.png", "barn.png")]
    [InlineData("icon.png", "../barn.png")]
    [InlineData("icon.png", "/srv/barn.png")]
    public void Failed_or_unsafe_downloads_write_nothing_and_still_advance_the_queue(string path, string savedName)
    {
        using var w = new PromoWorld();
        w.Resources.Texts["CommmonPromotionLocalJsons"] = PromoWorld.Catalogue(("Barn", "barn.png", "com.p.barn", 0), ("Silo", "silo.png", "com.p.silo", 0));
        w.Run(0.1f);
        w.Manager.DonwLoadCommonPromotionInfos();
        RunUntil(w, w.Manager.StartJob(w.Manager.DowloadImageFromUrl(_base + path, savedName, PromotionType.Common)));
        Assert.Empty(w.Manager.CommonPromotionGameInfoList);
        // A failure must move on to Silo as well, or one bad icon would block those behind it.
        Assert.Equal("Silo", w.Manager._currentUpdateCommonPromotionInfo!.gameName);
        // The folder may be missing altogether; if it exists, it must hold no file at any depth.
        Assert.False(Directory.Exists(Path.Combine(w.Data, "Cache", "Texture")) && Directory.EnumerateFiles(Path.Combine(w.Data, "Cache", "Texture"), "*", SearchOption.AllDirectories).Any());
        Assert.False(File.Exists(Path.Combine(w.Data, "Cache", "barn.png")));
    }

    [Fact]
    public void Only_http_addresses_are_fetched()
    {
        // The refusal comes as a task that has already failed, so it can be checked without
        // waiting, and Fetch itself must not throw.
        Assert.True(IconDownload.Fetch("file:///etc/passwd").IsFaulted);
        Assert.True(IconDownload.Fetch("not a url").IsFaulted);
    }
}
