using Herdfield.Engine.Input;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;

namespace Herdfield.Engine.Hosting;

/// <summary>
/// Feeds an input script to a runtime on a clock of the host's: every event that is due is applied
/// before the frame. The headless host and a scripted window run both play scripts through it.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly GameRuntime _runtime;
    private readonly InputScript _script;
    // Clicks pressed last frame, each let go at the start of the next, so a click is a whole frame's press.
    private int _releasesDue;
    private int _next;

    public ScriptPlayer(GameRuntime runtime, InputScript script)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _script = script ?? throw new ArgumentNullException(nameof(script));
    }

    /// <summary>Lets go of last frame's clicks and applies the events due at this clock.</summary>
    public void Apply(double clock)
    {
        var input = _runtime.Input;
        for (; _releasesDue > 0; _releasesDue--) input.PointerRelease(input.PointerPosition);

        var events = _script.Events;
        while (_next < events.Count && events[_next].Time <= clock + 1e-9)
        {
            Apply(events[_next]);
            _next++;
        }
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
