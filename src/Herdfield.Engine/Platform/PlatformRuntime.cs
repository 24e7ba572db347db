using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Platform;

/// <summary>
/// The runtime's profile store, clock and language: an in-memory profile, the system clock and the
/// environment's language unless the host puts others in place.
/// </summary>
public static class PlatformRuntime
{
    extension(GameRuntime runtime)
    {
        public IProfileStore Profile
        {
            get => runtime.Service<IProfileStore>(static _ => new MemoryProfileStore());
            set => runtime.SetService(value);
        }

        /// <summary>The local date; tests put a fixed clock here.</summary>
        public IClock Clock
        {
            get => runtime.Service<IClock>(static _ => new SystemClock());
            set => runtime.SetService(value);
        }

        /// <summary>The desktop settings; defaults until the host reads the settings file.</summary>
        public PlayerSettings Settings
        {
            get => runtime.Service(static _ => new PlayerSettings());
            set => runtime.SetService(value);
        }

        /// <summary>The system language; the command line or a test may fix it.</summary>
        public ISystemLanguage Language
        {
            get => runtime.Service<ISystemLanguage>(static _ => new EnvironmentLanguage());
            set => runtime.SetService(value);
        }
    }
}
