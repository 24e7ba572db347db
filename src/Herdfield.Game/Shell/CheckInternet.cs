using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;

namespace Herdfield.Game.Shell;

/// <summary>
/// Probes the internet on its first frame and then every 80 s with a GET of the probe address.
/// The fetch runs in the background; the flag keeps its last value until a fetch completes.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component ends with its object: the fetch is cancelled and let go when it is removed.")]
public sealed class CheckInternet : Component
{
    public const float Period = 80f;
    public const int ReadChars = 80;

    public float timer;

    public bool InternetStatus;

    private Task<string>? _fetch;
    private CancellationTokenSource? _cancel;

    /// <summary>Fetches started so far (a probe with no address starts none).</summary>
    public int Probes { get; private set; }

    /// <summary>Whether a fetch is on its way.</summary>
    public bool Waiting => _fetch != null;

    // The probe keeps its own real-time rhythm.
    protected override bool RunsWhilePaused => true;

    protected override void OnFrame()
    {
        TakeResult();
        timer -= Time.DeltaTime;
        if (timer >= 0f) return;
        timer = Period;
        // One fetch at a time: its time-out is far shorter than the period anyway.
        var address = ProbeSettings.Of(Runtime).Address;
        if (_fetch != null || address == null) return;
        _cancel = new CancellationTokenSource();
        _fetch = WebFetch.Of(Runtime).GetText(address, ReadChars, _cancel.Token);
        Probes++;
    }

    private void TakeResult()
    {
        if (_fetch == null || !_fetch.IsCompleted) return;
        InternetStatus = _fetch.IsCompletedSuccessfully && _fetch.Result.Length > 0;
        _fetch = null;
        _cancel?.Dispose();
        _cancel = null;
    }

    protected override void OnRemoved()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        _fetch = null;
    }

    protected override void OnCopied(CopyMap map)
    {
        _fetch = null;
        _cancel = null;
    }
}
