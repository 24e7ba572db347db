namespace Herdfield.Engine.Runtime;

/// <summary>
/// A system that works at one stage of every frame. The runtime plugs a service in when it is
/// first made; systems of one stage run in the order they were made.
/// </summary>
public interface IFrameSystem
{
    FrameStage Stage { get; }

    void RunStage();
}
