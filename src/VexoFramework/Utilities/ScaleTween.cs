using System.Numerics;
using Herdfield.Engine.Objects;

namespace VexoFramework.Utilities;

/// <summary>A tween set up in the scene: eases its object's scale from one value to another in game time; enable and restart it to play again.</summary>
public sealed class ScaleTween : Component
{
    public Vector3 From = new(0.3f);
    public Vector3 To = Vector3.One;
    public float Duration = 0.35f;
    private float _elapsed;

    public bool IsPlaying => Enabled && _elapsed < Duration;

    /// <summary>Plays from the start.</summary>
    public void Restart()
    {
        _elapsed = 0f;
        Transform.LocalScale = From;
    }

    protected override void OnFrame()
    {
        if (_elapsed >= Duration) return;
        _elapsed = MathF.Min(Duration, _elapsed + Time.DeltaTime);
        float t = Duration <= 0f ? 1f : _elapsed / Duration;
        // Ease out with a little overshoot, as a pop-in reads better than a straight line.
        float e = 1f + 2.2f * MathF.Pow(t - 1f, 3f) + 1.2f * MathF.Pow(t - 1f, 2f);
        Transform.LocalScale = Vector3.Lerp(From, To, e);
    }
}
