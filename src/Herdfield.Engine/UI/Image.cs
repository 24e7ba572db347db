using System.Numerics;
using Herdfield.Engine.Rendering;

namespace Herdfield.Engine.UI;

/// <summary>A sprite on the screen, optionally sliced (panels) or filled to a fraction (bars, circular timers).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    public ImageType Kind;

    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>See <see cref="UI.FillMethod"/> for what each origin means.</summary>
    public int FillOrigin;

    public bool FillClockwise = true;

    private float _fillAmount = 1f;

    /// <summary>How much of a filled image shows, 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>
    /// The part of the rectangle a horizontal or vertical fill shows, in fractions of the rectangle
    /// (0, 0 bottom left); the whole rectangle for other kinds.
    /// </summary>
    public RectangleF2 FillFraction
    {
        get
        {
            if (Kind != ImageType.Filled) return new RectangleF2(0f, 0f, 1f, 1f);
            float a = _fillAmount;
            return FillMethod switch
            {
                FillMethod.Horizontal => FillOrigin == 1 ? new RectangleF2(1f - a, 0f, a, 1f) : new RectangleF2(0f, 0f, a, 1f),
                FillMethod.Vertical => FillOrigin == 1 ? new RectangleF2(0f, 1f - a, 1f, a) : new RectangleF2(0f, 0f, 1f, a),
                _ => new RectangleF2(0f, 0f, 1f, 1f),
            };
        }
    }

    /// <summary>The angle in degrees, counted clockwise from straight up, where a radial fill starts.</summary>
    public float RadialStartAngle => (FillOrigin & 3) switch
    {
        0 => 180f,
        1 => 90f,
        2 => 0f,
        _ => 270f,
    };

    /// <summary>
    /// Whether a point of the rectangle (fractions, 0.5/0.5 the middle, y up) is inside the shown
    /// part. Radial fills sweep from the start angle clockwise (or counter-clockwise).
    /// </summary>
    public bool IsFilledAt(Vector2 fraction)
    {
        if (Kind != ImageType.Filled) return true;
        if (FillMethod != FillMethod.Radial360) return FillFraction.Contains(fraction);
        if (_fillAmount >= 1f) return true;
        if (_fillAmount <= 0f) return false;
        var d = fraction - new Vector2(0.5f, 0.5f);
        float angle = MathX.Wrap360(MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg); // clockwise from up
        float from = FillClockwise ? MathX.Wrap360(angle - RadialStartAngle) : MathX.Wrap360(RadialStartAngle - angle);
        return from <= _fillAmount * 360f;
    }

    /// <summary>Makes the rectangle the sprite's own pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Rect.SizeDelta = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
    }
}
