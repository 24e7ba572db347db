using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Rendering;

/// <summary>A soft dark disc on the ground under the object; cheap shadows for characters and pickups.</summary>
public sealed class BlobShadow : Component
{
    /// <summary>Radius in world units.</summary>
    public float Radius = 0.6f;

    /// <summary>Darkness at the middle, 0 to 1.</summary>
    public float Opacity = 0.35f;

    /// <summary>Height of the ground the shadow lies on.</summary>
    public float GroundHeight;

    protected internal override void OnEnabled() => RenderWorld.Of(Runtime).ShadowList.Add(this);

    protected internal override void OnDisabled() => RenderWorld.Of(Runtime).ShadowList.Remove(this);
}
