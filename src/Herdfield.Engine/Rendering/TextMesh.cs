using System.Numerics;

namespace Herdfield.Engine.Rendering;

/// <summary>Text in the world: floating scores, name labels. Turns to face the camera unless told not to.</summary>
public sealed class TextMesh : Renderer
{
    public string Text = "";

    /// <summary>Height of a line in world units before the object's scale.</summary>
    public float Size = 0.5f;

    public Color Colour = Color.White;

    public TextAlignment Alignment = TextAlignment.Center;

    public bool FacesCamera = true;

    public bool Bold;

    /// <summary>A dark rim around the letters (alpha 0: none); keeps texts readable over the field.</summary>
    public Color OutlineColour = new(0f, 0f, 0f, 0.6f);

    public override Bounds WorldBounds
    {
        get
        {
            var t = Transform;
            float h = Size * MathF.Abs(t.LossyScale.Y);
            float w = h * 0.6f * Math.Max(1, Text.Length);
            return new Bounds(t.Position, new Vector3(w, h * 2f, w));
        }
    }
}
