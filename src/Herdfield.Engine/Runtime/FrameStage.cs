namespace Herdfield.Engine.Runtime;

/// <summary>Where a system's work runs in the frame; the stages come in this order.</summary>
public enum FrameStage
{
    /// <summary>In each fixed step, right after the components' physics-step calls.</summary>
    Step,

    /// <summary>Once a frame, after the fixed steps and before the frame calls.</summary>
    BeforeFrameCalls,

    /// <summary>After the late calls, before the end-of-frame jobs and the removals.</summary>
    AfterLateCalls,

    /// <summary>Last, once the frame is counted, even when the frame failed.</summary>
    FrameEnd,
}
