using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Rendering;

/// <summary>The runtime's visibility pass, made with the render world and run after the late calls.</summary>
public static class RenderingRuntime
{
    extension(GameRuntime runtime)
    {
        public VisibilitySystem Visibility => runtime.Service(static rt => new VisibilitySystem(rt));
    }
}
