namespace Herdfield.Engine.Rendering;

/// <summary>Whether a world box meets what the camera sees; a struct, so a pass over it is compiled for each kind.</summary>
internal interface IBoxTest
{
    bool Intersects(in Bounds b);
}
