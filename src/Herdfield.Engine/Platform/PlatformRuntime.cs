using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Platform;

/// <summary>The runtime's profile store and clock: an in-memory profile and the system clock unless the host puts others in place.</summary>
public static class PlatformRuntime
{
    extension(GameRuntime runtime)
    {
        public IProfileStore Profile
        {
            get => runtime.Service<IProfileStore>(static _ => new MemoryProfileStore());
            set => runtime.SetService(value);
        }

        /// <summary>The local date and the system language; tests put a fixed clock here.</summary>
        public IClock Clock
        {
            get => runtime.Service<IClock>(static _ => new SystemClock());
            set => runtime.SetService(value);
        }
    }
}
