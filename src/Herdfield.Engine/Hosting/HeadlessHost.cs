using Herdfield.Engine.Input;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;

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
    // Clicks pressed last frame, each let go at the start of the next, so a click is a whole frame's press.
    private int _releasesDue;
    private int _next;

    public HeadlessHost(GameRuntime runtime, HeadlessOptions options)
    {
        _runtime = runtime;
        _options = options;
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
        var input = _runtime.Input;
        for (; _releasesDue > 0; _releasesDue--) input.PointerRelease(input.PointerPosition);

        var events = _options.Script.Events;
        while (_next < events.Count && events[_next].Time <= Clock + 1e-9)
        {
            Apply(events[_next]);
            _next++;
        }
        _runtime.Frame(_options.Dt);
        Clock += _options.Dt;
        FramesRun++;
    }

    private void Apply(ScriptEvent e)
    {
        var input = _runtime.Input;
        switch (e.Kind)
        {
            case ScriptEventKind.PointerDown: input.PointerPress(e.Position); break;
            case ScriptEventKind.PointerUp: input.PointerRelease(e.Position); break;
            case ScriptEventKind.PointerMove: input.PointerMove(e.Position); break;
            case ScriptEventKind.Key: input.SetKey(e.Key, e.Down); break;
            case ScriptEventKind.Axis: input.SetScriptedAxis(e.Name!, e.Value); break;
            case ScriptEventKind.Text: input.TypeText(e.Name!); break;
            case ScriptEventKind.Click:
                {
                    var target = _runtime.Find(e.Name!);
                    var point = target == null ? null : UISystem.ScreenPointOf(_runtime, target);
                    if (target == null || point == null)
                    {
                        _runtime.Log.Error($"input script: cannot click '{e.Name}': {(target == null ? "no switched-on object has that name" : "it has no place on the screen")}");
                        break;
                    }
                    input.PointerPress(point.Value);
                    _releasesDue++;
                    break;
                }
        }
    }
}
