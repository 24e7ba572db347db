using System.Numerics;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// A mesh laid out for flat shading with shared vertices: the first vertex of every triangle
/// carries that triangle's face normal, so a renderer can light each face once and hold the colour
/// across it. A vertex leads every face that shares its normal (both halves of a quad); only where
/// no vertex of a triangle is free is one copied. Keeps the mesh's winding (fronts clockwise).
/// </summary>
public sealed class FlatLayout
{
    private const float SameNormal = 0.9999f;

    public Vector3[] Positions { get; private init; } = Array.Empty<Vector3>();

    /// <summary>Face normals on the vertices that lead a face; the mesh's own normal elsewhere.</summary>
    public Vector3[] Normals { get; private init; } = Array.Empty<Vector3>();

    public Color[] Colours { get; private init; } = Array.Empty<Color>();

    /// <summary>Empty when the mesh has none.</summary>
    public Vector2[] TexCoords { get; private init; } = Array.Empty<Vector2>();

    public int[] Indices { get; private init; } = Array.Empty<int>();

    /// <summary>
    /// Some triangle spans several texture coordinates (a picture). Otherwise each face reads one
    /// texel (palette colours), and the texture can be read per vertex with the same result.
    /// </summary>
    public bool TexturePerPixel { get; private init; }

    public int VertexCount => Positions.Length;

    public static FlatLayout Of(Mesh mesh)
    {
        var srcPos = mesh.Positions;
        var srcIdx = mesh.Indices;
        int n = srcPos.Length;
        var pos = new List<Vector3>(srcPos);
        var nrm = new List<Vector3>(n);
        var col = new List<Color>(n);
        var uv = new List<Vector2>(n);
        bool hasUv = mesh.TexCoords.Length > 0;
        for (int i = 0; i < n; i++)
        {
            nrm.Add(i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY);
            col.Add(i < mesh.Colours.Length ? mesh.Colours[i] : Color.White);
            uv.Add(i < mesh.TexCoords.Length ? mesh.TexCoords[i] : Vector2.Zero);
        }
        var leads = new List<bool>(new bool[n]);
        var indices = new int[srcIdx.Length - srcIdx.Length % 3];
        bool perPixel = false;

        for (int t = 0; t + 2 < srcIdx.Length; t += 3)
        {
            int a = srcIdx[t], b = srcIdx[t + 1], c = srcIdx[t + 2];
            if (hasUv && !perPixel && (uv[a] != uv[b] || uv[a] != uv[c])) perPixel = true;
            indices[t] = a;
            indices[t + 1] = b;
            indices[t + 2] = c;
            var cross = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            // A triangle without area covers no pixel; any corner may lead it.
            if (cross.LengthSquared() < 1e-20f) continue;
            var face = Vector3.Normalize(cross);

            // A corner that already leads a face of this normal, else a free one, else a copy.
            int lead = -1;
            for (int k = 0; k < 3 && lead < 0; k++)
            {
                int v = k == 0 ? a : k == 1 ? b : c;
                if (leads[v] && Vector3.Dot(nrm[v], face) >= SameNormal) lead = k;
            }
            for (int k = 0; k < 3 && lead < 0; k++)
            {
                int v = k == 0 ? a : k == 1 ? b : c;
                if (!leads[v]) lead = k;
            }
            if (lead < 0)
            {
                pos.Add(pos[a]);
                nrm.Add(face);
                col.Add(col[a]);
                uv.Add(uv[a]);
                leads.Add(true);
                a = pos.Count - 1;
                lead = 0;
            }
            // Rotate the corners so the leader comes first; a rotation keeps the winding.
            if (lead == 1) (a, b, c) = (b, c, a);
            else if (lead == 2) (a, b, c) = (c, a, b);
            if (!leads[a])
            {
                leads[a] = true;
                nrm[a] = face;
            }
            indices[t] = a;
            indices[t + 1] = b;
            indices[t + 2] = c;
        }

        return new FlatLayout
        {
            Positions = pos.ToArray(),
            Normals = nrm.ToArray(),
            Colours = col.ToArray(),
            TexCoords = hasUv ? uv.ToArray() : Array.Empty<Vector2>(),
            Indices = indices,
            TexturePerPixel = perPixel,
        };
    }
}
