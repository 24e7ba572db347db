using Herdfield.Engine.Objects;
using Herdfield.Engine.UI;

namespace Herdfield.Game.Shell;

/// <summary>
/// The splash's progress bar. The wait before the load fills its first part, the background load
/// the rest; the bar eases toward that and never runs back.
/// </summary>
public sealed class SplashBar : Component
{
    /// <summary>The share of the bar the wait fills; the load fills the rest.</summary>
    public const float WaitShare = 0.6f;

    public FirstScene? boot;

    public Image? fill;

    public float rate = 10f;

    /// <summary>What the bar shows, 0 to 1.</summary>
    public float shown;

    /// <summary>Where the bar is heading: the wait's part, then the load's.</summary>
    public float Target
    {
        get
        {
            if (boot == null) return 0f;
            var load = boot.async;
            if (load == null)
            {
                float waited = boot.timer > boot.waited ? boot.waited : boot.waited - MathF.Max(0f, boot.timer);
                return WaitShare * Math.Clamp(waited / MathF.Max(1e-3f, boot.waited), 0f, 1f);
            }
            float loaded = load.AllowActivation ? 1f : Math.Clamp(load.Progress / 0.9f, 0f, 1f);
            return WaitShare + (1f - WaitShare) * loaded;
        }
    }

    protected override void OnFrame()
    {
        float target = Target;
        shown = MathF.Max(shown, shown + (target - shown) * Math.Clamp(Time.DeltaTime * rate, 0f, 1f));
        if (fill != null) fill.FillAmount = shown;
    }
}
