using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace VexoFramework.Utilities;

/// <summary>
/// Plays a video clip into <see cref="Texture"/>, looping. Frames are decoded ahead on a background
/// thread into a small queue; each game frame takes the frame that is due, so decoding never stalls
/// the frame loop and the loop allocates nothing while it plays.
/// </summary>
public sealed class VideoPlayer : Component
{
    private const int Queue = 4;
    private readonly object _gate = new();
    private byte[][] _slots = [];
    private int _head;
    private int _count;
    private IVideoStream? _stream;
    private double _clock;
    private int _shown;
    private int _decodedTotal;
    private volatile bool _stopping;
    private volatile int _frameTicks;

    /// <summary>Milliseconds the decoder waits for a frame call before it takes the player for gone.</summary>
    public int AbandonAfterMs = 5000;

    public int Width = 320;
    public int Height = 180;
    public float FramesPerSecond = 24f;
    public bool Loop = true;

    /// <summary>The clip to play: a file of the game's own content.</summary>
    public string? clip;

    public IVideoDecoder Decoder { get; set; } = FfmpegDecoder.Shared;

    private Texture? _texture;

    /// <summary>The picture the video plays into, made at the player's size on first use; screens and planes show it.</summary>
    public Texture Texture => _texture ??= new Texture(Math.Max(1, Width), Math.Max(1, Height), "video");

    public bool isPlaying => _stream != null;

    /// <summary>Frames put on the texture since the clip started.</summary>
    public int FramesShown => _shown;

    protected override void OnCreated()
    {
        _slots = new byte[Queue][];
        for (int i = 0; i < Queue; i++) _slots[i] = new byte[Texture.Pixels.Length];
    }

    protected override void OnCopied(CopyMap map)
    {
        _stream = null;
        _slots = [];
        _texture = null;
    }

    public bool Play()
    {
        Stop();
        if (clip == null) return false;
        if (!Decoder.Available)
        {
            Runtime.Log.Warning("the video can't play: " + Decoder.Missing);
            return false;
        }
        if (_slots.Length == 0) OnCreated();
        _clock = 0;
        _shown = 0;
        _decodedTotal = 0;
        lock (_gate) _head = _count = 0;
        _stopping = false;
        try
        {
            _stream = Decoder.Open(clip, Texture.Width, Texture.Height, FramesPerSecond, Push);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Runtime.Log.Warning("the video can't play: " + e.Message);
            _stream = null;
            return false;
        }
        return true;
    }

    public void Stop()
    {
        _stopping = true;
        lock (_gate) Monitor.PulseAll(_gate);
        _stream?.Dispose();
        _stream = null;
    }

    protected override void OnDisabled() => Stop();

    protected override void OnRemoved() => Stop();

    // On the decoder's thread: waits for room rather than dropping frames, so playback stays smooth.
    // A player whose frames stop running (its runtime is gone) lets the decoder go.
    private bool Push(byte[] frame)
    {
        lock (_gate)
        {
            int seen = _frameTicks, waited = 0;
            while (_count == Queue && !_stopping)
            {
                Monitor.Wait(_gate, 50);
                if (_frameTicks != seen)
                {
                    seen = _frameTicks;
                    waited = 0;
                }
                else if ((waited += 50) >= AbandonAfterMs)
                {
                    return false;
                }
            }
            if (_stopping) return false;
            Buffer.BlockCopy(frame, 0, _slots[(_head + _count) % Queue], 0, frame.Length);
            _count++;
            _decodedTotal++;
            return true;
        }
    }

    private void Drop()
    {
        _head = (_head + 1) % Queue;
        _count--;
        _shown++;
        Monitor.PulseAll(_gate);
    }

    protected override void OnFrame()
    {
        if (_stream == null) return;
        _frameTicks++;
        _clock += Time.DeltaTime;
        int due = (int)(_clock * FramesPerSecond);
        lock (_gate)
        {
            // Frames already late are skipped; the newest due one goes on the texture.
            while (_count > 1 && _shown < due) Drop();
            if (_count > 0 && _shown <= due)
            {
                Buffer.BlockCopy(_slots[_head], 0, Texture.Pixels, 0, Texture.Pixels.Length);
                Drop();
                Texture.MarkChanged();
            }
        }
        if (_stream.Ended && _count == 0)
        {
            var error = _stream.Failure;
            bool any = _decodedTotal > 0;
            Stop();
            if (error != null && !any) Runtime.Log.Warning("the video stopped: " + error);
            else if (Loop && any) Play();
        }
    }
}
