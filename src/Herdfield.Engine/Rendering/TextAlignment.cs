/*
 * Chooses how text lines up; the zero value is Left, but TextMesh starts at Center.
 */
namespace Herdfield.Engine.Rendering;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
