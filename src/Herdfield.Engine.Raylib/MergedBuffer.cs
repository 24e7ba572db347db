using System.Numerics;
using Rl = Raylib_cs.Raylib;

namespace Herdfield.Engine.Raylib;

/// <summary>
/// One GPU buffer that many small meshes of one material are copied into each frame, already
/// moved to their places, so they draw with one call. In software rendering each instance of an
/// instanced draw costs about as much as a small mesh's vertices, so small meshes merge better.
/// </summary>
internal sealed unsafe class MergedBuffer : IDisposable
{
    public const int Capacity = 65532;

    private Raylib_cs.Mesh _mesh;
    private int _vertices;
    private int _indices;

    public MergedBuffer()
    {
        _mesh = new Raylib_cs.Mesh(Capacity, Capacity);
        _mesh.AllocVertices();
        _mesh.AllocTexCoords();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        // Up to two triangles per vertex: quads and boxes stay well below.
        _mesh.Indices = (ushort*)Rl.MemAlloc((uint)(Capacity * 2 * 3 * sizeof(ushort)));
        _mesh.TriangleCount = Capacity * 2;
        Rl.UploadMesh(ref _mesh, true);
    }

    public bool IsEmpty => _vertices == 0;

    public int VertexCount => _vertices;

    public bool Fits(int vertices, int indices) => _vertices + vertices <= Capacity && _indices + indices <= Capacity * 6;

    /// <summary>Appends a mesh (its uploaded arrays) under a column-layout transform.</summary>
    public void Add(in Raylib_cs.Mesh src, in Matrix4x4 m)
    {
        int vc = src.VertexCount;
        int baseVertex = _vertices;
        float* sp = src.Vertices;
        float* dp = _mesh.Vertices + baseVertex * 3;
        for (int i = 0; i < vc; i++)
        {
            float x = sp[0], y = sp[1], z = sp[2];
            dp[0] = m.M11 * x + m.M12 * y + m.M13 * z + m.M14;
            dp[1] = m.M21 * x + m.M22 * y + m.M23 * z + m.M24;
            dp[2] = m.M31 * x + m.M32 * y + m.M33 * z + m.M34;
            sp += 3;
            dp += 3;
        }
        Buffer.MemoryCopy(src.Colors, _mesh.Colors + baseVertex * 4, vc * 4, vc * 4);
        Buffer.MemoryCopy(src.TexCoords, _mesh.TexCoords + baseVertex * 2, vc * 8, vc * 8);
        int ic = src.TriangleCount * 3;
        ushort* si = src.Indices;
        ushort* di = _mesh.Indices + _indices;
        for (int i = 0; i < ic; i++) di[i] = (ushort)(si[i] + baseVertex);
        _vertices += vc;
        _indices += ic;
    }

    /// <summary>Uploads what was added this frame and hands back the mesh to draw (with its counts set).</summary>
    public Raylib_cs.Mesh Upload()
    {
        Rl.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, _vertices * 12, 0);
        Rl.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, _vertices * 8, 0);
        Rl.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, _vertices * 4, 0);
        Rl.UpdateMeshBuffer(_mesh, 6, _mesh.Indices, _indices * 2, 0);
        var draw = _mesh;
        draw.VertexCount = _vertices;
        draw.TriangleCount = _indices / 3;
        return draw;
    }

    public void Clear()
    {
        _vertices = 0;
        _indices = 0;
    }

    public void Dispose() => Rl.UnloadMesh(_mesh);
}
