using Herdfield.Engine.Hosting;

namespace Herdfield.Engine.Physics;

/// <summary>The physics of the loaded scenes; stepped by the frame loop after the physics-step calls.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(GameRuntime runtime) => Runtime = runtime;

    public GameRuntime Runtime { get; }

    internal void Step(float dt)
    {
    }
}
