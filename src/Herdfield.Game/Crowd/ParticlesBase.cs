using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Crowd;

/// <summary>Spawns effect copies where it is told, driven by the "SetPos" and "ClonePart" messages.</summary>
public sealed class ParticlesBase : Component
{
    public SceneObject[] particles = Array.Empty<SceneObject>();
    public SceneObject? paren;
    public Vector3 pos;

    /// <summary>"SetPos" then "ClonePart" with 1 on the spawner object, without boxing the position.</summary>
    public static void Burst(SceneObject? spawner, Vector3 at)
    {
        if (spawner == null || !spawner.Exists) return;
        var p = spawner.GetComponent<ParticlesBase>();
        if (p == null) return;
        p.SetPos(at);
        p.ClonePart(1);
    }

    public void SetPos(Vector3 p) => pos = p;

    public void SetParent(SceneObject p) => paren = p;

    public void ClonePart(int v)
    {
        if ((uint)v >= (uint)particles.Length || particles[v] == null) return;
        var template = particles[v];
        var copy = CopyPool.Of(Runtime).Take(template, pos, template.Transform.Rotation);
        if (paren != null && paren.Exists) copy.Transform.SetParent(paren.Transform);
        paren = null;
    }
}
