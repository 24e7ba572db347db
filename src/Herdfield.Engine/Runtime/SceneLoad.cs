using Herdfield.Engine.Timing;

namespace Herdfield.Engine.Runtime;

/// <summary>
/// A scene loading in the background. Progress reaches 0.9 at the end of the frame the load starts in
/// (the scene builds in the switch) and stays there until activation is allowed; the switch then
/// happens at the end of that frame and progress becomes 1.
/// </summary>
public sealed class SceneLoad : IWaitable
{
    internal SceneLoad(string name) => SceneName = name;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    /// <summary>Hold the switch back until this is set (true by default, as for any plain load).</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Set when the scene was not there: the load ended without a switch.</summary>
    public bool Failed { get; internal set; }
}
