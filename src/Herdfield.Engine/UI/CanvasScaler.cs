using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.UI;

/// <summary>
/// Sizes a canvas for the screen: the layout is authored for a reference resolution and scaled so
/// that its width, its height or a blend of both fits the screen.
/// </summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode Mode = ScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>0 matches the width, 1 the height; in between blends them (in log space, so 0.5 is fair to both).</summary>
    public float MatchWidthOrHeight;

    /// <summary>Canvas units per screen pixel's inverse for <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    /// <summary>Screen pixels per canvas unit for a screen of the given size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (Mode == ScaleMode.ConstantPixelSize) return MathF.Max(1e-3f, ScaleFactor);
        return Compute(screenWidth, screenHeight, ReferenceResolution, MatchWidthOrHeight);
    }

    public static float Compute(float screenWidth, float screenHeight, Vector2 reference, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f) return 1f;
        float w = MathF.Log2(screenWidth / reference.X);
        float h = MathF.Log2(screenHeight / reference.Y);
        float m = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, w + (h - w) * m);
    }
}
