using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Physics;

/// <summary>The runtime's physics world, made and plugged into the fixed steps the first time it is asked for.</summary>
public static class PhysicsRuntime
{
    extension(GameRuntime runtime)
    {
        public PhysicsWorld Physics => runtime.Service(static rt => new PhysicsWorld(rt));
    }
}
