namespace Herdfield.Engine.Timing;

/// <summary>
/// Frame time, real frame time, game time and the time scale. Scaled values stand still at time
/// scale 0; real ones keep counting.
/// </summary>
public sealed class GameTime
{
    public const float FixedStep = 0.02f;
    public const int MaxStepsPerFrame = 5;

    private float _timeScale = 1f;
    private float _frameDelta;

    /// <summary>Scaled frame time; inside a physics step it is the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : _frameDelta;

    /// <summary>Real seconds the last frame took, whatever the time scale.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public double RealTime { get; private set; }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Read beside the other clocks of one frame's time.")]
    public float FixedDeltaTime => FixedStep;

    public long FrameCount { get; internal set; }

    /// <summary>
    /// Frames that began unpaused, counted like <see cref="FrameCount"/>: work spread over frames in
    /// turns (far models' poses) goes by this, so a pause leaves the turns where they stood.
    /// </summary>
    public long PlayedFrames { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>True while a frame runs; between frames the next frame is numbered <see cref="FrameCount"/>.</summary>
    public bool InFrame { get; internal set; }

    /// <summary>Scaled time still waiting to become physics steps.</summary>
    public float StepBacklog { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>
    /// While paused, scaled time stands still whatever the time scale says, so that something
    /// setting the scale between frames (a resumed app) cannot move a paused match.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>
    /// True through a frame that began paused: only components that run through a pause get their
    /// calls and jobs, so a paused match resumes exactly where it stood.
    /// </summary>
    public bool Held { get; private set; }

    internal void Advance(float realDelta)
    {
        Held = Paused;
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        RealDeltaTime = realDelta;
        _frameDelta = Paused ? 0f : realDelta * _timeScale;
        RealTime += realDelta;
        Time += _frameDelta;
    }

    /// <summary>How many fixed steps this frame runs: at most five, the rest is carried over.</summary>
    internal int TakeSteps()
    {
        StepBacklog += _frameDelta;
        int steps = 0;
        while (StepBacklog >= FixedStep - 1e-6f && steps < MaxStepsPerFrame)
        {
            StepBacklog -= FixedStep;
            steps++;
        }
        if (StepBacklog < 0f) StepBacklog = 0f;
        return steps;
    }
}
