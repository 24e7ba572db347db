using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Rendering;

/// <summary>The scene's surroundings: the sky behind everything and the ambient light that fills the shadows.</summary>
public sealed class Sky : Component
{
    /// <summary>The colour at the top of the screen.</summary>
    public Color Colour = new(0.45f, 0.72f, 0.95f);

    /// <summary>The colour toward the horizon (the bottom of the sky gradient).</summary>
    public Color HorizonColour = new(0.78f, 0.9f, 0.98f);

    /// <summary>Light from every side, added to the sunlight.</summary>
    public Color Ambient = new(0.45f, 0.47f, 0.55f);

    /// <summary>Distance from the camera where things start fading into the horizon colour.</summary>
    public float FogStart = 90f;

    /// <summary>Distance where the fade is complete.</summary>
    public float FogEnd = 260f;

    protected internal override void OnEnabled() => RenderWorld.Of(Runtime).SkyList.Add(this);

    protected internal override void OnDisabled() => RenderWorld.Of(Runtime).SkyList.Remove(this);
}
