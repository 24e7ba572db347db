using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Crowd;

/// <summary>A score bar that eases its width toward score / 100 for 3 s after each score.</summary>
public sealed class Shkala : Component
{
    public float fixS;
    public float timer;

    public void SetScore(int s)
    {
        timer = 0f;
        fixS = s / 100f;
    }

    protected override void OnFrame()
    {
        if (timer >= 3f) return;
        float t = Time.DeltaTime;
        timer += t;
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, new Vector3(fixS, 1f, 1f), Math.Clamp(t * 10f, 0f, 1f));
    }
}
