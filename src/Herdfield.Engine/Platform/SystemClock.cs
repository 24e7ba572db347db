namespace Herdfield.Engine.Platform;

/// <summary>The device's real clock.</summary>
public sealed class SystemClock : IClock
{
    // This is the one place that reads the wall clock; everything else asks an IClock so tests can fix it.
#pragma warning disable RS0030
    public DateTime LocalNow => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
