using Herdfield.Engine.Hosting;
using Herdfield.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Herdfield.Engine.Raylib;

/// <summary>Engine meshes uploaded to the GPU once, and again when their version changes.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private readonly Dictionary<Mesh, Entry> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly Log _log;

    public GpuMeshes(Log log) => _log = log;

    private sealed class Entry
    {
        public Raylib_cs.Mesh Mesh;
        public int Version;
        public bool Ok;
    }

    /// <summary>The uploaded mesh, or false when it cannot be drawn (empty or too big).</summary>
    public bool TryGet(Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (_uploaded.TryGetValue(mesh, out var e) && e.Version == mesh.Version)
        {
            gpu = e.Mesh;
            return e.Ok;
        }
        if (e != null && e.Ok) Rl.UnloadMesh(e.Mesh);
        e ??= new Entry();
        e.Version = mesh.Version;
        e.Ok = Upload(mesh, out e.Mesh);
        _uploaded[mesh] = e;
        gpu = e.Mesh;
        return e.Ok;
    }

    private bool Upload(Mesh src, out Raylib_cs.Mesh m)
    {
        m = default;
        int vc = src.VertexCount;
        int tc = src.TriangleCount;
        if (vc == 0 || tc == 0) return false;
        if (vc > ushort.MaxValue)
        {
            _log.Error($"mesh '{src.Name}' has {vc} vertices; the window draws at most {ushort.MaxValue} per mesh");
            return false;
        }
        m = new Raylib_cs.Mesh(vc, tc);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        var pos = src.Positions;
        var nrm = src.Normals;
        var col = src.Colours;
        var uv = src.TexCoords;
        for (int i = 0; i < vc; i++)
        {
            m.Vertices[i * 3] = pos[i].X;
            m.Vertices[i * 3 + 1] = pos[i].Y;
            m.Vertices[i * 3 + 2] = pos[i].Z;
            var n = i < nrm.Length ? nrm[i] : System.Numerics.Vector3.UnitY;
            m.Normals[i * 3] = n.X;
            m.Normals[i * 3 + 1] = n.Y;
            m.Normals[i * 3 + 2] = n.Z;
            var t = i < uv.Length ? uv[i] : System.Numerics.Vector2.Zero;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = t.Y;
            var c = i < col.Length ? Convert.ToRl(col[i]) : new Raylib_cs.Color(255, 255, 255, 255);
            m.Colors[i * 4] = c.R;
            m.Colors[i * 4 + 1] = c.G;
            m.Colors[i * 4 + 2] = c.B;
            m.Colors[i * 4 + 3] = c.A;
        }
        // Our fronts wind clockwise on screen, OpenGL's counter-clockwise: swap two corners.
        var idx = src.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            m.Indices[i] = (ushort)idx[i];
            m.Indices[i + 1] = (ushort)idx[i + 2];
            m.Indices[i + 2] = (ushort)idx[i + 1];
        }
        Rl.UploadMesh(ref m, false);
        return true;
    }

    public void Dispose()
    {
        foreach (var e in _uploaded.Values)
            if (e.Ok) Rl.UnloadMesh(e.Mesh);
        _uploaded.Clear();
    }
}
