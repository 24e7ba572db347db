/*
 * Runs the internet probe component against a real HTTP server on the loopback address, checking
 * when it fetches, how the answer sets its flag and what happens without an address. A test picks
 * the server's behaviour with Serve, builds a runtime whose scene holds one probe, then steps
 * frames. The answer comes in real time while the probe's period counts frame time, so waiting
 * mixes short sleeps with frames. The listener, its accept loops and one cancellation source
 * belong to the test instance, which xunit builds anew for each case, and Dispose ends them.
 */
using System.Net;
using System.Net.Sockets;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Tests.Shell;

public sealed class InternetProbeTests : IDisposable
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Port 0 lets the system pick a free port, so runs side by side do not collide. The real
    /// number is known only after Start, which the constructor calls before Address is read.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<Task> _served = new();
    private readonly CancellationTokenSource _stop = new();

    public InternetProbeTests() => _listener.Start();

    private Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/probe");

    /// <summary>Answers every request with the status (after <paramref name="release"/> when given), or never when the status is null.</summary>
    private void Serve(int? status, Task? release = null)
    {
        // The accept loop is kept in the list so that Dispose can wait for it; cancelling the
        // token or stopping the listener ends it.
        _served.Add(Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (OperationCanceledException) { return; }
                catch (ObjectDisposedException) { return; }
                // Each connection gets its own task, so one that is held back does not stop the
                // loop from accepting the next. These tasks are not in the list and end through
                // the token instead.
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        var stream = client.GetStream();
                        var buffer = new byte[4096];
                        try
                        {
                            // The whole request is read first: closing on unread bytes would reset the connection.
                            var seen = new List<byte>();
                            while (!EndsHeaders(seen))
                            {
                                int n = await stream.ReadAsync(buffer, _stop.Token);
                                // A read of zero bytes means the client closed before its headers
                                // were complete, so there is nobody to answer.
                                if (n == 0) return;
                                seen.AddRange(buffer.AsSpan(0, n));
                            }
                            if (release != null) await release.WaitAsync(_stop.Token);
                            // With no status the connection stays open without a byte sent, so the
                            // client gets away only through its own time limit.
                            if (status == null) { await Task.Delay(Timeout.Infinite, _stop.Token); return; }
                            var body = "<!doctype html><html><head><title>probe</title></head><body>" + new string('x', 200) + "</body></html>";
                            // The body is plain ASCII, so its length in characters is also its
                            // length in bytes, as Content-Length needs.
                            var head = $"HTTP/1.1 {status} Whatever\r\nContent-Type: text/html\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                            await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head + body), _stop.Token);
                        }
                        catch (OperationCanceledException) { }
                        catch (IOException) { }
                    }
                });
            }
        }));
    }

    /// <summary>
    /// Looks for the blank line only at the very end of what was read, which fits a request without
    /// a body.
    /// </summary>
    private static bool EndsHeaders(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    private static GameRuntime Runtime(Uri? address, TimeSpan? timeout = null)
    {
        var scenes = new SceneRegistry();
        scenes.Register("s", r => r.CreateObject("probe").AddComponent<CheckInternet>());
        var rt = new GameRuntime(scenes, 1, new Log(_ => { }));
        // The address and the fetch service are set before the scene loads, so the probe finds
        // them on its first frame.
        ProbeSettings.Of(rt).Address = address;
        if (timeout is TimeSpan t) rt.SetService(new WebFetch(t));
        rt.LoadScene("s");
        return rt;
    }

    private static CheckInternet Probe(GameRuntime rt) => rt.FindComponent<CheckInternet>()!;

    /// <summary>Runs frames, a little apart in real time, until the fetch is back (at most a few seconds).</summary>
    private static void FramesUntilAnswered(GameRuntime rt)
    {
        // Even 2000 frames are only about 33 s of game time, well inside the 80 s period, so
        // waiting here does not start a second probe.
        for (int i = 0; i < 2000 && Probe(rt).Waiting; i++)
        {
            Thread.Sleep(5);
            rt.Frame(Dt);
        }
        Assert.False(Probe(rt).Waiting, "the probe never heard back");
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(250, true)]
    [InlineData(298, true)]
    [InlineData(299, false)]
    [InlineData(302, false)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    public void The_status_decides_the_flag_and_299_counts_as_a_failure(int status, bool online)
    {
        Serve(status);
        var rt = Runtime(Address);
        // The flag starts at the opposite of the expected value, so an answer that left it alone
        // would fail the test.
        Probe(rt).InternetStatus = !online;
        rt.Frame(Dt);
        Assert.Equal(1, Probe(rt).Probes);
        Assert.Equal(CheckInternet.Period, Probe(rt).timer);
        FramesUntilAnswered(rt);
        Assert.Equal(online, Probe(rt).InternetStatus);
    }

    [Fact]
    public void A_fetch_never_holds_up_a_frame_and_the_flag_keeps_its_value_until_the_answer()
    {
        var release = new TaskCompletionSource();
        Serve(298, release.Task);
        var rt = Runtime(Address);
        for (int i = 0; i < 20; i++)
        {
            rt.Frame(Dt);
            Thread.Sleep(2);
        }
        // Twenty frames ran while the server sat on the request.
        Assert.True(Probe(rt).Waiting);
        Assert.False(Probe(rt).InternetStatus);
        release.SetResult();
        FramesUntilAnswered(rt);
        Assert.True(Probe(rt).InternetStatus);
    }

    [Fact]
    public void No_answer_within_the_time_out_clears_the_flag()
    {
        Serve(null);
        var rt = Runtime(Address, TimeSpan.FromMilliseconds(300));
        Probe(rt).InternetStatus = true;
        rt.Frame(Dt);
        FramesUntilAnswered(rt);
        Assert.False(Probe(rt).InternetStatus);
    }

    [Fact]
    public void The_probe_runs_on_the_first_frame_then_every_80_seconds_and_not_at_all_without_an_address()
    {
        Serve(200);
        var rt = Runtime(Address);
        rt.Frame(Dt);
        FramesUntilAnswered(rt);
        var probe = Probe(rt);
        // About 4740 frames. The frames spent waiting for the answer count toward the period too,
        // which leaves a margin of about one second, or 60 frames, before the second probe; the 2
        // s below then pass the 80 s mark.
        for (int i = 0; i < (int)(79f / Dt); i++) rt.Frame(Dt);
        Assert.Equal(1, probe.Probes);
        for (int i = 0; i < (int)(2f / Dt); i++) rt.Frame(Dt);
        Assert.Equal(2, probe.Probes);

        var offline = Runtime(null);
        for (int i = 0; i < 10; i++) offline.Frame(Dt);
        Assert.Equal(0, Probe(offline).Probes);
        Assert.False(Probe(offline).InternetStatus);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/x", true)]
    [InlineData("https://example.com/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_are_taken_as_the_probe_address(string text, bool taken)
    {
        Assert.Equal(taken, ProbeSettings.Parse(text) != null);
    }

    public void Dispose()
    {
        // Cancelling comes first, to wake the loops and the held connections. The source is
        // disposed last because those tasks use its token, and a failure in an accept loop is
        // swallowed so that it does not fail a finished test.
        _stop.Cancel();
        _listener.Stop();
        try { Task.WaitAll(_served.ToArray(), TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _stop.Dispose();
    }
}
