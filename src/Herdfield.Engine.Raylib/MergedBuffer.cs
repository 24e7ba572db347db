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
    private bool _positionsOnly;
    private bool _texCoords;

    // The GPU buffers' storage in this process's memory (see MappedStorage), or null: sent by calls.
    private readonly byte*[]? _mapped;

    public MergedBuffer(bool mapped = false)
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
        if (mapped) _mapped = Map(_mesh.VboId);
    }

    private static readonly int[] Arrays =
    [
        Raylib_cs.Mesh.VboIdIndexVertices, Raylib_cs.Mesh.VboIdIndexTexCoords, Raylib_cs.Mesh.VboIdIndexNormals,
        Raylib_cs.Mesh.VboIdIndexColors, Raylib_cs.Mesh.VboIdIndexIndices,
    ];

    // Bytes of each array at full capacity, in the order of Arrays.
    private static readonly int[] ArrayBytes = [Capacity * 12, Capacity * 8, Capacity * 12, Capacity * 4, Capacity * 2 * 3 * sizeof(ushort)];

    private static byte*[]? Map(uint* vbo)
    {
        var mapped = new byte*[Arrays.Length];
        for (int i = 0; i < Arrays.Length; i++)
        {
            mapped[i] = MappedStorage.Map(vbo[Arrays[i]], ArrayBytes[i]);
            if (mapped[i] == null) return null;
        }
        return mapped;
    }

    public bool IsEmpty => _vertices == 0;

    public int VertexCount => _vertices;

    public int TriangleCount => _indices / 3;

    public bool Fits(int vertices, int indices) => _vertices + vertices <= Capacity && _indices + indices <= Capacity * 6;

    /// <summary>
    /// Appends a mesh (its uploaded arrays) under a column-layout transform (turn and scale, no
    /// shear). Faces turned away from <paramref name="eye"/> are left out: the rasterizer would
    /// only throw them away after paying for them, and the buffer is rebuilt every frame anyway.
    /// </summary>
    public void Add(in Raylib_cs.Mesh src, in Matrix4x4 m, Vector3 eye, bool texCoords)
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
        // Normals turn with the mesh and scale inversely (the shader normalises them).
        float i1 = InverseSquare(m.M11, m.M21, m.M31), i2 = InverseSquare(m.M12, m.M22, m.M32), i3 = InverseSquare(m.M13, m.M23, m.M33);
        float n11 = m.M11 * i1, n12 = m.M12 * i2, n13 = m.M13 * i3;
        float n21 = m.M21 * i1, n22 = m.M22 * i2, n23 = m.M23 * i3;
        float n31 = m.M31 * i1, n32 = m.M32 * i2, n33 = m.M33 * i3;
        float* sn = src.Normals;
        float* dn = _mesh.Normals + baseVertex * 3;
        for (int i = 0; i < vc; i++)
        {
            float x = sn[0], y = sn[1], z = sn[2];
            dn[0] = n11 * x + n12 * y + n13 * z;
            dn[1] = n21 * x + n22 * y + n23 * z;
            dn[2] = n31 * x + n32 * y + n33 * z;
            sn += 3;
            dn += 3;
        }
        Buffer.MemoryCopy(src.Colors, _mesh.Colors + baseVertex * 4, vc * 4, vc * 4);
        // Untextured materials never read texture places.
        if (texCoords) Buffer.MemoryCopy(src.TexCoords, _mesh.TexCoords + baseVertex * 2, vc * 8, vc * 8);
        _texCoords |= texCoords;
        int ic = src.TriangleCount * 3;
        ushort* si = src.Indices;
        ushort* di = _mesh.Indices + _indices;
        float* wp = _mesh.Vertices;
        float* wn = _mesh.Normals;
        // A mirrored transform turns the winding over; such meshes keep every face.
        float det = m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
        int kept = 0;
        if (det > 0f)
        {
            for (int i = 0; i < ic; i += 3)
            {
                // The face's normal rides on its last corner.
                int lead = (si[i + 2] + baseVertex) * 3;
                float dx = wp[lead] - eye.X, dy = wp[lead + 1] - eye.Y, dz = wp[lead + 2] - eye.Z;
                if (wn[lead] * dx + wn[lead + 1] * dy + wn[lead + 2] * dz >= 0f) continue;
                di[kept] = (ushort)(si[i] + baseVertex);
                di[kept + 1] = (ushort)(si[i + 1] + baseVertex);
                di[kept + 2] = (ushort)(si[i + 2] + baseVertex);
                kept += 3;
            }
        }
        else
        {
            for (int i = 0; i < ic; i++) di[i] = (ushort)(si[i] + baseVertex);
            kept = ic;
        }
        _vertices += vc;
        _indices += kept;
    }

    /// <summary>
    /// Appends a square facing the camera: corners in the world, counter-clockwise on screen from
    /// the top left, and its texture rectangle (left, bottom, right, top).
    /// </summary>
    public void AddQuad(Vector3 topLeft, Vector3 bottomLeft, Vector3 bottomRight, Vector3 topRight, Vector4 uv)
    {
        int v = _vertices;
        float* p = _mesh.Vertices + v * 3;
        p[0] = topLeft.X; p[1] = topLeft.Y; p[2] = topLeft.Z;
        p[3] = bottomLeft.X; p[4] = bottomLeft.Y; p[5] = bottomLeft.Z;
        p[6] = bottomRight.X; p[7] = bottomRight.Y; p[8] = bottomRight.Z;
        p[9] = topRight.X; p[10] = topRight.Y; p[11] = topRight.Z;
        float* t = _mesh.TexCoords + v * 2;
        t[0] = uv.X; t[1] = uv.W;
        t[2] = uv.X; t[3] = uv.Y;
        t[4] = uv.Z; t[5] = uv.Y;
        t[6] = uv.Z; t[7] = uv.W;
        ushort* i = _mesh.Indices + _indices;
        i[0] = (ushort)v; i[1] = (ushort)(v + 1); i[2] = (ushort)(v + 2);
        i[3] = (ushort)v; i[4] = (ushort)(v + 2); i[5] = (ushort)(v + 3);
        _vertices += 4;
        _indices += 6;
        _positionsOnly = true;
    }

    private static float InverseSquare(float x, float y, float z)
    {
        float l = x * x + y * y + z * z;
        return l > 1e-12f ? 1f / l : 0f;
    }

    /// <summary>Uploads what was added this frame and hands back the mesh to draw (with its counts set).</summary>
    public Raylib_cs.Mesh Upload()
    {
        if (_mapped is { } mapped)
        {
            Buffer.MemoryCopy(_mesh.Vertices, mapped[0], ArrayBytes[0], _vertices * 12);
            if (_texCoords || _positionsOnly) Buffer.MemoryCopy(_mesh.TexCoords, mapped[1], ArrayBytes[1], _vertices * 8);
            if (!_positionsOnly)
            {
                Buffer.MemoryCopy(_mesh.Normals, mapped[2], ArrayBytes[2], _vertices * 12);
                Buffer.MemoryCopy(_mesh.Colors, mapped[3], ArrayBytes[3], _vertices * 4);
            }
            Buffer.MemoryCopy(_mesh.Indices, mapped[4], ArrayBytes[4], _indices * 2);
            return Drawn();
        }
        uint* vbo = _mesh.VboId;
        GlUpload.Write(vbo[Raylib_cs.Mesh.VboIdIndexVertices], _mesh.Vertices, _vertices * 12);
        if (_texCoords || _positionsOnly) GlUpload.Write(vbo[Raylib_cs.Mesh.VboIdIndexTexCoords], _mesh.TexCoords, _vertices * 8);
        // Squares facing the camera carry a picture: no normals or colours to send.
        if (!_positionsOnly)
        {
            GlUpload.Write(vbo[Raylib_cs.Mesh.VboIdIndexNormals], _mesh.Normals, _vertices * 12);
            GlUpload.Write(vbo[Raylib_cs.Mesh.VboIdIndexColors], _mesh.Colors, _vertices * 4);
        }
        GlUpload.Write(vbo[Raylib_cs.Mesh.VboIdIndexIndices], _mesh.Indices, _indices * 2);
        return Drawn();
    }

    private Raylib_cs.Mesh Drawn()
    {
        var draw = _mesh;
        draw.VertexCount = _vertices;
        draw.TriangleCount = _indices / 3;
        return draw;
    }

    public void Clear()
    {
        _vertices = 0;
        _indices = 0;
        _positionsOnly = false;
        _texCoords = false;
    }

    public void Dispose() => Rl.UnloadMesh(_mesh);
}
