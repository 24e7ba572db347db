using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// Marks a child object of a model as a moving part of the animator above it. Put the part's pivot
/// (the object's origin) where it hinges: a leg at the hip, an arm at the shoulder.
/// </summary>
public sealed class AnimatedPart : Component
{
    public PartRole Role;

    /// <summary>Where in the stride the part is, 0 to 1: opposite legs differ by 0.5.</summary>
    public float Phase;

    /// <summary>Swing in degrees (bob in units for the body); 0 takes the role's usual amount.</summary>
    public float Amplitude;
}
