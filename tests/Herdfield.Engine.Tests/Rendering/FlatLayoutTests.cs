/*
 * Checks that FlatLayout.Of rearranges a mesh so that the first index of each triangle names a
 * vertex carrying that face's normal, which lets the normal be read from one vertex. Build makes
 * the shapes, and the main test walks source and result triangle by triangle, as the layout keeps
 * their order. The other tests look at how few leading vertices a cube needs and when a texture
 * has to be read per pixel.
 */
using System.Numerics;
using Herdfield.Engine.Rendering;

namespace Herdfield.Engine.Tests.Rendering;

public class FlatLayoutTests
{
    /// <summary>
    /// A number above 0 is the exact vertex count expected; 0 leaves only the range check. The cube
    /// has 8 corners and 12 triangles, so the range would allow up to 20, but 8 demands that no
    /// corner is doubled.
    /// </summary>
    public static TheoryData<string, int> Shapes => new()
    {
        { "box", 8 },
        { "sphere", 0 },
        { "tube", 0 },
        { "cone", 0 },
        { "capsule", 0 },
        { "wedge", 0 },
        { "animal", 0 },
    };

    private static Mesh Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Cube(),
        "sphere" => new MeshBuilder().AddSphere(new Vector3(1f, 2f, 3f), new Vector3(1f, 0.5f, 0.8f), Color.White, 7, 4).ToMesh(shape),
        "tube" => new MeshBuilder().AddTube(Vector3.Zero, 0.5f, 0.3f, 2f, Color.White, 6, MathX.Euler(30f, 10f, 0f)).ToMesh(shape),
        "cone" => MeshBuilder.Cone(),
        "capsule" => MeshBuilder.Capsule(),
        "wedge" => new MeshBuilder().AddWedge(Vector3.Zero, new Vector3(2f, 1f, 3f), Color.White, ramp: true).ToMesh(shape),
        _ => new MeshBuilder()
            .AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.6f, 0.45f, 0.85f), Color.White)
            .AddSphere(new Vector3(0f, 0.4f, 0.5f), 0.2f, new Color(0.5f, 0.2f, 0.1f), 6, 4)
            .AddCylinder(new Vector3(0.2f, -0.2f, 0.3f), 0.05f, 0.4f, Color.White, 6)
            .ToMesh(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_is_led_by_a_vertex_that_carries_its_outward_normal(string shape, int exactVertices)
    {
        var mesh = Build(shape);
        var flat = FlatLayout.Of(mesh);
        Assert.Equal(mesh.Indices.Length, flat.Indices.Length);
        // At worst each triangle needs one extra vertex to lead it, which sets the upper limit.
        Assert.InRange(flat.VertexCount, mesh.VertexCount, mesh.VertexCount + mesh.TriangleCount);
        if (exactVertices > 0) Assert.Equal(exactVertices, flat.VertexCount);

        for (int t = 0; t < flat.Indices.Length; t += 3)
        {
            var a = flat.Positions[flat.Indices[t]];
            var b = flat.Positions[flat.Indices[t + 1]];
            var c = flat.Positions[flat.Indices[t + 2]];
            // The same triangle, turned the same way, as in the source mesh.
            var sa = mesh.Positions[mesh.Indices[t]];
            var sb = mesh.Positions[mesh.Indices[t + 1]];
            var sc = mesh.Positions[mesh.Indices[t + 2]];
            // The cross product holds a triangle's facing and area but not its place, so the sum
            // of the corners is compared as well. Both stay the same when a, b, c becomes b, c, a,
            // which leaves the layout free to choose the leading corner, but turning the winding
            // round flips the cross product.
            var cross = Vector3.Cross(b - a, c - a);
            var sourceCross = Vector3.Cross(sb - sa, sc - sa);
            Assert.True(Vector3.Distance(cross, sourceCross) < 1e-4f, $"{shape}: triangle {t / 3} changed");
            Assert.True(Vector3.Distance(a + b + c, sa + sb + sc) < 1e-4f, $"{shape}: triangle {t / 3} moved");
            // A triangle with next to no area has no usable facing. The length of the cross
            // product is twice the area, so this skips areas below 5e-7.
            if (cross.LengthSquared() < 1e-12f) continue;
            var face = Vector3.Normalize(cross);
            var lead = flat.Normals[flat.Indices[t]];
            // A dot product of 0.999 allows about 2.5 degrees between the two directions.
            Assert.True(Vector3.Dot(lead, face) > 0.999f, $"{shape}: triangle {t / 3} is led by normal {lead}, its face is {face}");
        }
    }

    [Fact]
    public void Both_halves_of_a_quad_share_their_leading_vertex()
    {
        var flat = FlatLayout.Of(MeshBuilder.Cube());
        var leaders = new HashSet<int>();
        for (int t = 0; t < flat.Indices.Length; t += 3) leaders.Add(flat.Indices[t]);
        // Twelve triangles with six leaders means one per side. Fewer can't do, since a vertex
        // carries one normal and the six sides face six ways.
        Assert.Equal(6, leaders.Count);
    }

    [Fact]
    public void Pictures_are_read_per_pixel_and_palette_colours_per_vertex()
    {
        Assert.True(FlatLayout.Of(MeshBuilder.Plane()).TexturePerPixel);
        Assert.False(FlatLayout.Of(MeshBuilder.Cube()).TexturePerPixel);

        // Each face reads one texel of a palette: the same colour wherever it is read.
        var palette = MeshBuilder.Cube();
        var uv = new Vector2[palette.VertexCount];
        // Having texture coordinates doesn't by itself call for reading per pixel: here they are
        // equal at all corners, so they don't vary across a face.
        Array.Fill(uv, new Vector2(0.3f, 0.5f));
        palette.TexCoords = uv;
        var flat = FlatLayout.Of(palette);
        Assert.False(flat.TexturePerPixel);
        // Any vertex the layout adds needs its own coordinate, or the arrays would no longer
        // match.
        Assert.Equal(flat.VertexCount, flat.TexCoords.Length);
    }
}
