using System.Numerics;
using System.Runtime.CompilerServices;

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
    private Matrix4x4 _localToWorld;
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
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>Where the object stands in the world, from the same cache as the bounds.</summary>
    public Vector3 WorldPosition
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
    internal static Bounds WorldBox(in Bounds local, Vector3 p, Quaternion q, Vector3 s, out Matrix4x4 m)
    {
        Axes(q, s, out var x, out var y, out var z);
        // Field by field: the sixteen-value constructor is a call of its own on a busy path.
        m = default;
        m.M11 = x.X;
        m.M12 = x.Y;
        m.M13 = x.Z;
        m.M21 = y.X;
        m.M22 = y.Y;
        m.M23 = y.Z;
        m.M31 = z.X;
        m.M32 = z.Y;
        m.M33 = z.Z;
        m.M41 = p.X;
        m.M42 = p.Y;
        m.M43 = p.Z;
        m.M44 = 1f;
        return Box(local, p, x, y, z);
    }

    /// <summary>
    /// The same box without the matrix, for the visibility pass: the rows stay in registers, where
    /// a matrix written out value by value and read back by rows stalls on every read.
    /// </summary>
    internal static Bounds WorldBox(in Bounds local, Vector3 p, Quaternion q, Vector3 s)
    {
        Axes(q, s, out var x, out var y, out var z);
        return Box(local, p, x, y, z);
    }

    // The matrix's first three rows: the local axes after turn and scale.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Axes(Quaternion q, Vector3 s, out Vector4 x, out Vector4 y, out Vector4 z)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        x = new Vector4((1f - 2f * (yy + zz)) * s.X, 2f * (xy + wz) * s.X, 2f * (xz - wy) * s.X, 0f);
        y = new Vector4(2f * (xy - wz) * s.Y, (1f - 2f * (xx + zz)) * s.Y, 2f * (yz + wx) * s.Y, 0f);
        z = new Vector4(2f * (xz + wy) * s.Z, 2f * (yz - wx) * s.Z, (1f - 2f * (xx + yy)) * s.Z, 0f);
    }

    // The centre goes through the rows as Vector3.Transform takes a point through a matrix (the
    // same steps, so the same numbers); each extent is the box's reach along that world axis.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Bounds Box(in Bounds local, Vector3 p, Vector4 x, Vector4 y, Vector4 z)
    {
        var c = local.Center;
        var e = local.Extents;
        var centre = Vector4.MultiplyAddEstimate(z, new Vector4(c.Z), Vector4.MultiplyAddEstimate(y, new Vector4(c.Y), x * c.X)) + new Vector4(p, 1f);
        var reach = Vector4.Abs(x) * e.X + Vector4.Abs(y) * e.Y + Vector4.Abs(z) * e.Z;
        return new Bounds { Center = centre.AsVector3(), Extents = reach.AsVector3() };
    }
}
