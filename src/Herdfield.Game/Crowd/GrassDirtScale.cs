using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Crowd;

/// <summary>Gives a grass or dirt patch its own turn and size, so repeated patches do not read as tiles.</summary>
public sealed class GrassDirtScale : Component
{
    protected override void OnStart()
    {
        Transform.RotateYaw(Random.Range(0, 350));
        var s = Transform.LocalScale * Random.Range(0.8f, 1.3f);
        Transform.LocalScale = new Vector3(s.X, 0.05f, s.Z);
    }
}
