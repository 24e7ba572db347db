using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Rendering;

/// <summary>Sunlight: shines along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public Color Colour = new(1f, 0.97f, 0.9f);

    public float Intensity = 1f;

    /// <summary>
    /// How far from the camera blob shadows are drawn; they shrink away over the last quarter.
    /// Beyond it a shadow is a few pixels that cost as much as a near one.
    /// </summary>
    public float ShadowDistance = 60f;

    protected internal override void OnEnabled() => RenderWorld.Of(Runtime).Lights.Add(this);

    protected internal override void OnDisabled() => RenderWorld.Of(Runtime).Lights.Remove(this);
}
