namespace Herdfield.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's place.</summary>
public class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    public Material? Material;

    /// <summary>Drops a soft round shadow on the ground below (characters, pickups).</summary>
    public bool CastsBlobShadow;

    /// <summary>The window's group for this mesh and material, kept to spare a lookup per frame.</summary>
    internal object? DrawBatch;

    /// <summary>
    /// Whether anything is drawn at this squared distance from the camera: false where the mesh's
    /// far stand-in is empty (legs left out of a far model). Errs toward drawn near the switch.
    /// </summary>
    public bool DrawnAt(float distanceSquared)
    {
        var mesh = Mesh;
        if (mesh == null) return false;
        var lod = mesh.Lod;
        if (lod == null || lod.VertexCount > 0) return true;
        float d = mesh.LodDistance + 2f;
        return distanceSquared <= d * d;
    }

    protected internal override void OnCopied(Objects.CopyMap map)
    {
        base.OnCopied(map);
        DrawBatch = null;
        _boundsVersion = -1;
    }

    // The world box, kept until the transform, the mesh or its shape changes: most things stand still.
    private Bounds _worldBounds;
    private int _boundsVersion = -1;
    private Mesh? _boundsMesh;
    private int _boundsMeshVersion;

    public override Bounds WorldBounds
    {
        get
        {
            var t = Transform;
            var mesh = Mesh;
            int version = t.Version;
            if (version == _boundsVersion && ReferenceEquals(mesh, _boundsMesh) && (mesh == null || mesh.Version == _boundsMeshVersion))
                return _worldBounds;
            t.GetWorld(out var position, out var rotation, out var scale);
            _worldBounds = mesh == null
                ? new Bounds(position, System.Numerics.Vector3.Zero)
                : mesh.LocalBounds.Transformed(position, rotation, scale);
            _boundsVersion = version;
            _boundsMesh = mesh;
            _boundsMeshVersion = mesh?.Version ?? 0;
            return _worldBounds;
        }
    }
}
