/*
 * Drives the object's scale from a phase that runs from 0 to 2 and wraps; Play reuses an existing
 * pulse and starts it over, and Stop leaves the scale where it is.
 */
using System.Numerics;
using Herdfield.Engine.Objects;

namespace VexoFramework.Utilities;

/// <summary>An endless, linear scale pulse of its object: to <see cref="To"/> over <see cref="Duration"/> and back, until stopped.</summary>
public sealed class ScalePulse : Component
{
    public float To = 0.97f;
    public float Duration = 0.5f;
    private float _phase;
    private bool _running;

    public bool IsRunning => _running;

    public static ScalePulse Play(SceneObject target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var pulse = target.GetComponent<ScalePulse>() ?? target.AddComponent<ScalePulse>();
        pulse.To = to;
        pulse.Duration = duration;
        pulse._phase = 0f;
        pulse._running = true;
        pulse.Enabled = true;
        return pulse;
    }

    public void Stop() => _running = false;

    protected override void OnFrame()
    {
        if (!_running || Duration <= 0f) return;
        _phase = (_phase + Time.DeltaTime / Duration) % 2f;
        // The second half runs backwards: with To 0.97, phase 1.5 gives t 0.5 and a scale of
        // 0.985, measured from 1 and not from the object's earlier scale.
        float t = _phase <= 1f ? _phase : 2f - _phase;
        Transform.LocalScale = new Vector3(1f + (To - 1f) * t);
    }
}
