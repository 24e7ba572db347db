using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Rendering;

/// <summary>Sunlight: shines along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public Color Colour = new(1f, 0.97f, 0.9f);

    public float Intensity = 1f;

    /// <summary>
    /// How far from the camera blob shadows are drawn; they shrink away over the last quarter.
    /// Shadows only a few pixels across are left out wherever they are.
    /// </summary>
    public float ShadowDistance = 150f;

    protected internal override void OnEnabled() => RenderWorld.Of(Runtime).LightList.Add(this);

    protected internal override void OnDisabled() => RenderWorld.Of(Runtime).LightList.Remove(this);
}
