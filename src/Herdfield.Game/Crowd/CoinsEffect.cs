/*
 * Scatters the coin slightly around its spawn point, holds it for up to half a second, then closes
 * part of the remaining distance to the icon each frame.
 */
using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Crowd;

/// <summary>A coin that waits a moment, flies to the gold icon for 1.5 s and goes.</summary>
public sealed class CoinsEffect : Component
{
    public string iconObjectName = "";
    public SceneObject? mainGoldIco;
    public float timer;

    protected override void OnStart()
    {
        mainGoldIco = Find(iconObjectName);
        var tr = Transform;
        tr.Position += tr.Right * Random.Range(-0.09f, 0.09f) + tr.Up * Random.Range(-0.09f, 0.09f);
        timer = Random.Range(0f, 0.5f);
    }

    protected override void OnFrame()
    {
        float t = Time.DeltaTime;
        timer -= t;
        if (timer < 0f && mainGoldIco != null && mainGoldIco.Exists)
            Transform.Position = Vector3.Lerp(Transform.Position, mainGoldIco.Transform.Position, Math.Clamp(t * 4f, 0f, 1f));
        // Counted from the end of the wait and independent of the icon, so a coin without one
        // still goes.
        if (timer < -1.5f) Remove(Object);
    }
}
