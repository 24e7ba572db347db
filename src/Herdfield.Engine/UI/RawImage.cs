using Herdfield.Engine.Rendering;

namespace Herdfield.Engine.UI;

/// <summary>A texture on the screen as it is (downloaded pictures, a video frame).</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture;

    /// <summary>The part of the texture shown, in fractions, (0, 0) its top left.</summary>
    public RectangleF2 UvRect = new(0f, 0f, 1f, 1f);
}
