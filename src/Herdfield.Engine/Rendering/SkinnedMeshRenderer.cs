namespace Herdfield.Engine.Rendering;

/// <summary>
/// The renderer of a character's body. Skins are swapped by handing its material to another
/// renderer (or taking another's); the body's limbs move through the animator.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
}
