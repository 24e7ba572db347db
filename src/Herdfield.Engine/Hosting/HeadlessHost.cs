using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Hosting;

/// <summary>What a headless run does: how long, with which frame time, fed by which script.</summary>
public sealed class HeadlessOptions
{
    public float Dt = 1f / 60f;
    public long? Frames;
    public double? Seconds;
    public InputScript Script = InputScript.Empty;
    public List<string> Watch = new();
    public string? DumpPath;
}

/// <summary>
/// Runs the game without a window at a fixed frame time, replaying scripted input on the headless
/// clock (which counts real frame time, so it runs on while the game is paused).
/// </summary>
public sealed class HeadlessHost
{
    private readonly GameRuntime _runtime;
    private readonly HeadlessOptions _options;
    private readonly ScriptPlayer _script;

    public HeadlessHost(GameRuntime runtime, HeadlessOptions options)
    {
        _runtime = runtime;
        _options = options;
        _script = new ScriptPlayer(runtime, options.Script);
        _runtime.Screen.Width = 1280;
        _runtime.Screen.Height = 720;
    }

    /// <summary>Seconds of the headless clock so far.</summary>
    public double Clock { get; private set; }

    public long FramesRun { get; private set; }

    /// <summary>Runs until the frame or clock limit; writes the dump when asked. Returns the exit code.</summary>
    public int Run()
    {
        long frameLimit = _options.Frames ?? long.MaxValue;
        double secondLimit = _options.Seconds ?? double.PositiveInfinity;
        if (_options.Frames == null && _options.Seconds == null) frameLimit = 600;

        while (FramesRun < frameLimit && Clock < secondLimit - 1e-9)
        {
            Step();
        }
        if (_options.DumpPath != null)
        {
            var dump = StateDump.Write(_runtime, Clock, _options.Watch);
            try
            {
                File.WriteAllText(_options.DumpPath, dump);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                DumpError = $"the dump couldn't be written to '{_options.DumpPath}': {e.Message}";
                return 2;
            }
        }
        return 0;
    }

    /// <summary>Why the dump couldn't be written, when it couldn't; the run then ends with code 2.</summary>
    public string? DumpError { get; private set; }

    /// <summary>Applies the input that is due and runs one frame.</summary>
    public void Step()
    {
        _script.Apply(Clock);
        _runtime.Frame(_options.Dt);
        Clock += _options.Dt;
        FramesRun++;
    }
}
