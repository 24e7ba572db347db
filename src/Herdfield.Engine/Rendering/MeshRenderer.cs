namespace Herdfield.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's place.</summary>
public class MeshRenderer : Renderer
{
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            BoundsChanged();
        }
    }

    public Material? Material;

    /// <summary>Drops a soft round shadow on the ground below (characters, pickups).</summary>
    public bool CastsBlobShadow;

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

    internal override RenderWorld.ShapeKind DescribeShape(out Bounds shape)
    {
        shape = Mesh?.LocalBounds ?? default;
        return RenderWorld.ShapeKind.Box;
    }

    // Mirrors DrawnAt: the square of the distance past which the empty stand-in leaves nothing drawn.
    internal override float DrawReachSquared()
    {
        var mesh = Mesh;
        if (mesh == null) return -1f;
        var lod = mesh.Lod;
        if (lod == null || lod.VertexCount > 0) return float.PositiveInfinity;
        float d = mesh.LodDistance + 2f;
        return d * d;
    }

    protected internal override void OnCopied(Objects.CopyMap map)
    {
        base.OnCopied(map);
        _boundsVersion = -1;
        _transform = null;
    }

    // The world box and matrix, kept until the transform, the mesh or its shape changes: most
    // things stand still, and the visibility pass and the window both read them every frame.
    private Bounds _worldBounds;
    private System.Numerics.Matrix4x4 _localToWorld;
    private int _boundsVersion = -1;
    private Mesh? _boundsMesh;
    private int _boundsMeshVersion;

    // An object keeps its transform for life; holding it spares a hop through the object every frame.
    private Objects.Transform? _transform;

    public override Bounds WorldBounds
    {
        get
        {
            Refresh();
            return _worldBounds;
        }
    }

    /// <summary>From the mesh's space to the world (scale, turn, then place; row vectors).</summary>
    public System.Numerics.Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>Where the object stands in the world, from the same cache as the bounds.</summary>
    public System.Numerics.Vector3 WorldPosition
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
    }

    private void Refresh()
    {
        var t = _transform ??= Transform;
        var mesh = Mesh;
        int version = t.Version;
        if (version == _boundsVersion && ReferenceEquals(mesh, _boundsMesh) && (mesh == null || mesh.Version == _boundsMeshVersion))
            return;
        t.GetWorld(out var p, out var q, out var s);
        _worldBounds = WorldBox(mesh?.LocalBounds ?? default, p, q, s, out _localToWorld);
        _boundsVersion = version;
        _boundsMesh = mesh;
        _boundsMeshVersion = mesh?.Version ?? 0;
    }

    /// <summary>A local box in the world after scale, turn and place, with the matrix that takes it there.</summary>
    internal static Bounds WorldBox(in Bounds local, System.Numerics.Vector3 p, System.Numerics.Quaternion q, System.Numerics.Vector3 s, out System.Numerics.Matrix4x4 m)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        // Field by field: the sixteen-value constructor is a call of its own on the busiest path.
        m = default;
        m.M11 = (1f - 2f * (yy + zz)) * s.X;
        m.M12 = 2f * (xy + wz) * s.X;
        m.M13 = 2f * (xz - wy) * s.X;
        m.M21 = 2f * (xy - wz) * s.Y;
        m.M22 = (1f - 2f * (xx + zz)) * s.Y;
        m.M23 = 2f * (yz + wx) * s.Y;
        m.M31 = 2f * (xz + wy) * s.Z;
        m.M32 = 2f * (yz - wx) * s.Z;
        m.M33 = (1f - 2f * (xx + yy)) * s.Z;
        m.M41 = p.X;
        m.M42 = p.Y;
        m.M43 = p.Z;
        m.M44 = 1f;
        var e = local.Extents;
        return new Bounds
        {
            Center = System.Numerics.Vector3.Transform(local.Center, m),
            Extents = new System.Numerics.Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z),
        };
    }
}
