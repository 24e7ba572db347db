using Herdfield.Engine.Hosting;

namespace Herdfield.Engine.Rendering;

/// <summary>Decides which renderers the main camera sees and tells their components when that changes.</summary>
public sealed class VisibilitySystem
{
    internal VisibilitySystem(GameRuntime runtime) => Runtime = runtime;

    public GameRuntime Runtime { get; }

    internal void Update()
    {
    }
}
