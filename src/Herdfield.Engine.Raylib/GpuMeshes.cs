using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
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
        public bool TexturePerPixel;
        public GroundLayers? Layers;
        public bool FacesUp;
    }

    /// <summary>The levels of an uploaded mesh made of flat layers facing up (a ground), or null.</summary>
    public GroundLayers? LayersOf(Mesh mesh) => _uploaded.TryGetValue(mesh, out var e) && e.Ok && e.Version == mesh.Version ? e.Layers : null;

    /// <summary>Whether every face of an uploaded mesh faces straight up (a ground, or a patch laid on it).</summary>
    public bool FacesUp(Mesh mesh) => _uploaded.TryGetValue(mesh, out var e) && e.Ok && e.Version == mesh.Version && e.FacesUp;

    /// <summary>The uploaded mesh, or false when it cannot be drawn (empty or too big).</summary>
    public bool TryGet(Mesh mesh, out Raylib_cs.Mesh gpu) => TryGet(mesh, out gpu, out _);

    /// <summary>
    /// The uploaded mesh and whether its texture must be read per pixel (a picture) rather than
    /// per vertex (palette colours), or false when it cannot be drawn (empty or too big).
    /// </summary>
    public bool TryGet(Mesh mesh, out Raylib_cs.Mesh gpu, out bool texturePerPixel)
    {
        if (_uploaded.TryGetValue(mesh, out var e) && e.Version == mesh.Version)
        {
            gpu = e.Mesh;
            texturePerPixel = e.TexturePerPixel;
            return e.Ok;
        }
        if (e != null && e.Ok) Rl.UnloadMesh(e.Mesh);
        e ??= new Entry();
        e.Version = mesh.Version;
        e.Ok = Upload(mesh, out e.Mesh, out e.TexturePerPixel, out e.Layers, out e.FacesUp);
        _uploaded[mesh] = e;
        gpu = e.Mesh;
        texturePerPixel = e.TexturePerPixel;
        return e.Ok;
    }

    private bool Upload(Mesh src, out Raylib_cs.Mesh m, out bool texturePerPixel, out GroundLayers? layers, out bool facesUp)
    {
        m = default;
        facesUp = false;
        texturePerPixel = false;
        layers = null;
        if (src.VertexCount == 0 || src.TriangleCount == 0) return false;
        var flat = FlatLayout.Of(src);
        int vc = flat.VertexCount;
        int tc = flat.Indices.Length / 3;
        if (vc > ushort.MaxValue)
        {
            _log.Error($"mesh '{src.Name}' has {vc} vertices; the window draws at most {ushort.MaxValue} per mesh");
            return false;
        }
        texturePerPixel = flat.TexturePerPixel;
        m = new Raylib_cs.Mesh(vc, tc);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        var pos = flat.Positions;
        var nrm = flat.Normals;
        var col = flat.Colours;
        var uv = flat.TexCoords;
        for (int i = 0; i < vc; i++)
        {
            m.Vertices[i * 3] = pos[i].X;
            m.Vertices[i * 3 + 1] = pos[i].Y;
            m.Vertices[i * 3 + 2] = pos[i].Z;
            m.Normals[i * 3] = nrm[i].X;
            m.Normals[i * 3 + 1] = nrm[i].Y;
            m.Normals[i * 3 + 2] = nrm[i].Z;
            var t = i < uv.Length ? uv[i] : System.Numerics.Vector2.Zero;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = t.Y;
            var c = Convert.ToRl(col[i]);
            m.Colors[i * 4] = c.R;
            m.Colors[i * 4 + 1] = c.G;
            m.Colors[i * 4 + 2] = c.B;
            m.Colors[i * 4 + 3] = c.A;
        }
        // Our fronts wind clockwise on screen, OpenGL's counter-clockwise: reversing each triangle
        // flips the winding and puts the face's leading vertex last, where OpenGL takes flat values from.
        var idx = flat.Indices;
        var order = LayersTopFirst(pos, nrm, idx);
        bool up = true;
        for (int t = 0; t < tc && up; t++) up = nrm[idx[t * 3]].Y >= 0.999f;
        facesUp = up;
        if (up) layers = GroundLayers.Of(pos, col, idx, order);
        for (int t = 0; t < tc; t++)
        {
            int i = order[t] * 3, o = t * 3;
            m.Indices[o] = (ushort)idx[i + 2];
            m.Indices[o + 1] = (ushort)idx[i + 1];
            m.Indices[o + 2] = (ushort)idx[i];
        }
        Rl.UploadMesh(ref m, false);
        return true;
    }

    /// <summary>
    /// The order to draw the triangles in. A mesh of flat layers facing up (a ground painted with
    /// paths over grass over a rim) is authored bottom first; seen from above, drawing the top
    /// layer first lets the depth test turn the covered layers away before their pixels are shaded.
    /// Any other mesh keeps its order.
    /// </summary>
    internal static int[] LayersTopFirst(System.Numerics.Vector3[] positions, System.Numerics.Vector3[] normals, int[] indices)
    {
        int tc = indices.Length / 3;
        var order = new int[tc];
        for (int t = 0; t < tc; t++) order[t] = t;
        bool layers = tc > 2;
        float first = tc > 0 ? positions[indices[0]].Y : 0f;
        bool oneLevel = true;
        for (int t = 0; t < tc && layers; t++)
        {
            int lead = indices[t * 3];
            if (normals[lead].Y < 0.999f) layers = false;
            if (positions[lead].Y != first) oneLevel = false;
        }
        if (!layers || oneLevel) return order;
        var height = new float[tc];
        for (int t = 0; t < tc; t++)
            height[t] = positions[indices[t * 3]].Y + positions[indices[t * 3 + 1]].Y + positions[indices[t * 3 + 2]].Y;
        // Highest first; equal heights keep the authored order.
        Array.Sort(order, (a, b) => height[a] != height[b] ? height[b].CompareTo(height[a]) : a.CompareTo(b));
        return order;
    }

    public void Dispose()
    {
        foreach (var e in _uploaded.Values)
            if (e.Ok) Rl.UnloadMesh(e.Mesh);
        _uploaded.Clear();
    }
}
