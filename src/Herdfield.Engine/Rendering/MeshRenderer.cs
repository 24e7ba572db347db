namespace Herdfield.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's place.</summary>
public class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    public Material? Material;

    /// <summary>Drops a soft round shadow on the ground below (characters, pickups).</summary>
    public bool CastsBlobShadow;

    public override Bounds WorldBounds
    {
        get
        {
            var t = Transform;
            if (Mesh == null) return new Bounds(t.Position, System.Numerics.Vector3.Zero);
            return Mesh.LocalBounds.Transformed(t.Position, t.Rotation, t.LossyScale);
        }
    }
}
