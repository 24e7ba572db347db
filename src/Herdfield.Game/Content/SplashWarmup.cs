using Herdfield.Engine.Objects;

namespace Herdfield.Game.Content;

/// <summary>
/// Starts the shared content's warm-up at the splash's first frame: not sooner, when the splash
/// itself is still taking the same libraries' locks to build.
/// </summary>
public sealed class SplashWarmup : Component
{
    protected override void OnFrame()
    {
        ContentWarmup.Start();
        Enabled = false;
    }
}
