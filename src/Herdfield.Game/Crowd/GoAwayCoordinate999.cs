using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Crowd;

/// <summary>
/// Parks a shared one-off effect (a new pet's sparkle, a kill's puff) far away once it has played,
/// so one object serves every crowd without being copied.
/// </summary>
public sealed class GoAwayCoordinate999 : Component
{
    private static readonly Vector3 Parking = new(999f, 999f, 999f);

    /// <summary>Seconds left before the effect is parked.</summary>
    public float t = 0.5f;

    /// <summary>Arms the effect: it stays where it was put for <paramref name="ti"/> seconds.</summary>
    public void GoActive(float ti)
    {
        t = ti;
        Enabled = true;
    }

    protected override void OnFrame()
    {
        t -= Time.DeltaTime;
        if (t >= 0f) return;
        Transform.Position = Parking;
        Transform.SetParent(null);
        Enabled = false;
    }
}
