/*
 * Gathers vertices and triangle indices for many shapes in one set of lists, then copies them out
 * as a single mesh. A shape method notes the current vertex count as its base index, appends its
 * points through Vertex, and joins them through Tri or Quad. Those two read positions back from
 * the list to choose the winding, so a shape's vertices must be in place before its faces. AddMesh
 * is the exception: it copies ready-made indices, shifted by the base. The Add methods return the
 * builder for chaining; ToMesh takes a snapshot and Clear empties the lists for another mesh.
 */
using System.Numerics;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// Builds meshes from primitives: boxes, spheres, cylinders, cones, capsules, wedges and planes,
/// each with a place, a turn and a colour, merged into one mesh (a whole animal or a whole tree).
/// Vertices are shared within a primitive; the window shades every face flat, which gives the
/// low-poly look at a third of the vertex count.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Positions, normals, colours and UVs run in parallel: entry i of each belongs to vertex i.
    /// Add to them only through Vertex, or the lists fall out of step.
    /// </summary>
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colours = new();
    private readonly List<Vector2> _uvs = new();
    /// <summary>
    /// Three entries per triangle, counted from the start of the whole builder and not from the
    /// shape that added them.
    /// </summary>
    private readonly List<int> _indices = new();
    /// <summary>
    /// A UV is stored for every vertex, but ToMesh hands them out only when this is set, by a plane
    /// or by a merged mesh that has UVs of its own.
    /// </summary>
    private bool _hasUvs;

    public int VertexCount => _positions.Count;

    /// <summary>Adds a box of the given size centred on a point.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color colour, Quaternion? rotation = null)
    {
        var r = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        // Base index of this box: its corners become b + 0 to b + 7, whatever was added before.
        int b = _positions.Count;
        for (int i = 0; i < 8; i++)
        {
            // The bits of i pick the sides: bit 0 is X, bit 1 is Y, bit 2 is Z, and a set bit
            // means the positive side. So i = 5 (binary 101) is (+X, −Y, +Z). The face lists below
            // depend on this numbering.
            var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            Vertex(center + Vector3.Transform(corner, r), SafeNormal(Vector3.Transform(corner, r)), colour, Vector2.Zero);
        }
        // Faces as corner quads; Quad() picks the outward winding from the centre.
        Quad(b + 0, b + 2, b + 3, b + 1, center); // back (-Z)
        Quad(b + 4, b + 5, b + 7, b + 6, center); // front (+Z)
        Quad(b + 0, b + 4, b + 6, b + 2, center); // left
        Quad(b + 1, b + 3, b + 7, b + 5, center); // right
        Quad(b + 0, b + 1, b + 5, b + 4, center); // bottom
        Quad(b + 2, b + 6, b + 7, b + 3, center); // top
        return this;
    }

    /// <summary>Adds a sphere, or an ellipsoid when the radii differ.</summary>
    public MeshBuilder AddSphere(Vector3 center, Vector3 radii, Color colour, int segments = 8, int rings = 5, Quaternion? rotation = null)
    {
        segments = Math.Max(3, segments);
        // Two rings is the least that leaves one circle of vertices between the poles; three
        // segments is the least that encloses any volume.
        rings = Math.Max(2, rings);
        var r = rotation ?? Quaternion.Identity;
        int top = _positions.Count;
        Vertex(center + Vector3.Transform(new Vector3(0, radii.Y, 0), r), Vector3.Transform(Vector3.UnitY, r), colour, Vector2.Zero);
        // Poles are single vertices, so only rings 1 to rings − 1 are made here. The defaults (8
        // segments, 5 rings) give circles at 36, 72, 108 and 144 degrees from the top, and 4 × 8 +
        // 2 = 34 vertices.
        for (int ring = 1; ring < rings; ring++)
        {
            float phi = MathF.PI * ring / rings;
            for (int s = 0; s < segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                // The radii scale the point before the turn, so an ellipsoid's axes turn with it.
                // The normal is the turned unit direction, without the radii.
                Vertex(center + Vector3.Transform(unit * radii, r), Vector3.Transform(unit, r), colour, Vector2.Zero);
            }
        }
        int bottom = _positions.Count;
        Vertex(center + Vector3.Transform(new Vector3(0, -radii.Y, 0), r), Vector3.Transform(-Vector3.UnitY, r), colour, Vector2.Zero);

        // Index of a vertex on a circle, with rings counted from 1 because the pole sits at top.
        // The segment wraps round, so with 8 segments s = 8 comes back to 0 and closes the seam
        // without a doubled vertex.
        int Ring(int ring, int s) => top + 1 + (ring - 1) * segments + ((s % segments) + segments) % segments;
        for (int s = 0; s < segments; s++)
        {
            Tri(top, Ring(1, s), Ring(1, s + 1), center);
            Tri(bottom, Ring(rings - 1, s + 1), Ring(rings - 1, s), center);
        }
        // Bands between neighbouring circles. With 2 rings there is one circle, the two pole fans
        // already meet on it, and this loop does nothing.
        for (int ring = 1; ring < rings - 1; ring++)
            for (int s = 0; s < segments; s++)
                Quad(Ring(ring, s), Ring(ring + 1, s), Ring(ring + 1, s + 1), Ring(ring, s + 1), center);
        return this;
    }

    public MeshBuilder AddSphere(Vector3 center, float radius, Color colour, int segments = 8, int rings = 5) =>
        AddSphere(center, new Vector3(radius), colour, segments, rings);

    /// <summary>
    /// Adds a tube standing on its local up axis from <paramref name="center"/> − height/2 to +height/2,
    /// closed at both ends; a top radius of 0 makes a cone.
    /// </summary>
    public MeshBuilder AddTube(Vector3 center, float bottomRadius, float topRadius, float height, Color colour, int segments = 8, Quaternion? rotation = null)
    {
        segments = Math.Max(3, segments);
        var r = rotation ?? Quaternion.Identity;
        float hh = height * 0.5f;
        int b = _positions.Count;
        for (int s = 0; s < segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            Vertex(center + Vector3.Transform(dir * bottomRadius - new Vector3(0, hh, 0), r), Vector3.Transform(dir, r), colour, Vector2.Zero);
        }
        // A top this narrow becomes one shared tip vertex instead of a circle, so the sides need
        // one triangle per segment and there is no upper cap to close.
        bool apex = topRadius <= 1e-5f;
        int t = _positions.Count;
        if (apex)
        {
            Vertex(center + Vector3.Transform(new Vector3(0, hh, 0), r), Vector3.Transform(Vector3.UnitY, r), colour, Vector2.Zero);
        }
        else
        {
            for (int s = 0; s < segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
                Vertex(center + Vector3.Transform(dir * topRadius + new Vector3(0, hh, 0), r), Vector3.Transform(dir, r), colour, Vector2.Zero);
            }
        }
        for (int s = 0; s < segments; s++)
        {
            // The last segment joins back to the first rim vertex.
            int s1 = (s + 1) % segments;
            if (apex) Tri(b + s, t, b + s1, center);
            else Quad(b + s, t + s, t + s1, b + s1, center);
        }
        // Caps as fans from the first rim vertex.
        for (int s = 1; s < segments - 1; s++)
        {
            Tri(b, b + s, b + s + 1, center);
            if (!apex) Tri(t, t + s, t + s + 1, center);
        }
        return this;
    }

    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, Color colour, int segments = 8, Quaternion? rotation = null) =>
        AddTube(center, radius, radius, height, colour, segments, rotation);

    /// <summary>Adds a cone whose base is centred on <paramref name="baseCenter"/> and whose tip points along the local up axis.</summary>
    public MeshBuilder AddCone(Vector3 baseCenter, float radius, float height, Color colour, int segments = 8, Quaternion? rotation = null)
    {
        var r = rotation ?? Quaternion.Identity;
        // AddTube places a shape by its middle, so the base point is moved up half the height
        // along the turned axis. The turn then pivots about the base, not the middle.
        return AddTube(baseCenter + Vector3.Transform(new Vector3(0, height * 0.5f, 0), r), radius, 0f, height, colour, segments, rotation);
    }

    /// <summary>Adds a capsule along the local up axis: <paramref name="height"/> is the whole length, ends included.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, Color colour, int segments = 8, Quaternion? rotation = null)
    {
        segments = Math.Max(3, segments);
        var r = rotation ?? Quaternion.Identity;
        // Half the length of the straight part. Radius 0.5 and height 2 give 0.5, with the tips at
        // ±1. A height below twice the radius clamps to 0 and gives a sphere of that radius,
        // longer than the height asked for.
        float half = MathF.Max(0f, height * 0.5f - radius);
        const int capRings = 2;
        int top = _positions.Count;
        Vertex(center + Vector3.Transform(new Vector3(0, half + radius, 0), r), Vector3.Transform(Vector3.UnitY, r), colour, Vector2.Zero);
        // Rings from the top: the upper cap's rings, then the lower cap's, mirrored.
        int ringCount = capRings * 2;
        for (int ring = 0; ring < ringCount; ring++)
        {
            bool upper = ring < capRings;
            // k counts from the nearer pole: rings 0 to 3 get k = 1, 2, 2, 1, which is 45, 90, 90
            // and 45 degrees. The two middle rings are the ends of the straight part, and the Quad
            // loop below joins them like any other pair.
            int k = upper ? ring + 1 : ringCount - ring;
            float phi = MathF.PI * 0.5f * k / capRings;
            float y = MathF.Cos(phi) * radius;
            float rr = MathF.Sin(phi) * radius;
            float yy = upper ? half + y : -half - y;
            for (int s = 0; s < segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(theta) * rr, yy, MathF.Sin(theta) * rr);
                // The normal is measured from the centre of the ring's own cap, so the half offset
                // is left out of its Y. With it, normals on a long capsule would lean toward the
                // tips.
                Vertex(center + Vector3.Transform(dir, r), SafeNormal(Vector3.Transform(new Vector3(dir.X, upper ? y : -y, dir.Z), r)), colour, Vector2.Zero);
            }
        }
        int bottom = _positions.Count;
        Vertex(center + Vector3.Transform(new Vector3(0, -half - radius, 0), r), Vector3.Transform(-Vector3.UnitY, r), colour, Vector2.Zero);
        // Rings count from 0 here, unlike in AddSphere.
        int Ring(int ring, int s) => top + 1 + ring * segments + (s % segments);
        for (int s = 0; s < segments; s++)
        {
            Tri(top, Ring(0, s), Ring(0, s + 1), center);
            Tri(bottom, Ring(ringCount - 1, s + 1), Ring(ringCount - 1, s), center);
        }
        for (int ring = 0; ring < ringCount - 1; ring++)
            for (int s = 0; s < segments; s++)
                Quad(Ring(ring, s), Ring(ring + 1, s), Ring(ring + 1, s + 1), Ring(ring, s + 1), center);
        return this;
    }

    /// <summary>Adds a wedge: a box whose top narrows to a ridge along local X (a roof, a ramp when <paramref name="ramp"/> is set).</summary>
    public MeshBuilder AddWedge(Vector3 center, Vector3 size, Color colour, Quaternion? rotation = null, bool ramp = false)
    {
        var r = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        int b = _positions.Count;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x, y, z), r);
        // For a ramp the ridge moves over the +Z edge, which makes that side upright and leaves
        // one slope rising from −Z to +Z.
        float ridgeZ = ramp ? h.Z : 0f;
        Vertex(P(-h.X, -h.Y, -h.Z), SafeNormal(P(-h.X, -h.Y, -h.Z) - center), colour, Vector2.Zero);
        Vertex(P(h.X, -h.Y, -h.Z), SafeNormal(P(h.X, -h.Y, -h.Z) - center), colour, Vector2.Zero);
        Vertex(P(h.X, -h.Y, h.Z), SafeNormal(P(h.X, -h.Y, h.Z) - center), colour, Vector2.Zero);
        Vertex(P(-h.X, -h.Y, h.Z), SafeNormal(P(-h.X, -h.Y, h.Z) - center), colour, Vector2.Zero);
        Vertex(P(-h.X, h.Y, ridgeZ), SafeNormal(P(-h.X, h.Y, ridgeZ) - center), colour, Vector2.Zero);
        Vertex(P(h.X, h.Y, ridgeZ), SafeNormal(P(h.X, h.Y, ridgeZ) - center), colour, Vector2.Zero);
        // Reference point for the winding, kept strictly inside the solid. A ramp's slope passes
        // through center itself, where Tri's test would come out at about zero and decide nothing;
        // moving down and toward +Z puts the point under the slope.
        var c = center + Vector3.Transform(new Vector3(0, -h.Y * 0.3f, ramp ? h.Z * 0.3f : 0f), r);
        // Vertices 0 to 3 go round the base and 4 and 5 are the left and right ends of the ridge.
        // The order is base, −Z side, +Z side, then the two end triangles.
        Quad(b + 0, b + 1, b + 2, b + 3, c);
        Quad(b + 0, b + 1, b + 5, b + 4, c);
        Quad(b + 3, b + 2, b + 5, b + 4, c);
        Tri(b + 0, b + 3, b + 4, c);
        Tri(b + 1, b + 2, b + 5, c);
        return this;
    }

    /// <summary>Adds a flat rectangle facing up (+Y), textured from (0, 0) at its far left corner to (1, 1).</summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, Color colour, Quaternion? rotation = null)
    {
        var r = rotation ?? Quaternion.Identity;
        var n = Vector3.Transform(Vector3.UnitY, r);
        float hx = size.X * 0.5f, hz = size.Y * 0.5f;
        int b = _positions.Count;
        _hasUvs = true;
        Vertex(center + Vector3.Transform(new Vector3(-hx, 0, hz), r), n, colour, new Vector2(0, 0));
        Vertex(center + Vector3.Transform(new Vector3(hx, 0, hz), r), n, colour, new Vector2(1, 0));
        Vertex(center + Vector3.Transform(new Vector3(hx, 0, -hz), r), n, colour, new Vector2(1, 1));
        Vertex(center + Vector3.Transform(new Vector3(-hx, 0, -hz), r), n, colour, new Vector2(0, 1));
        // A flat shape has no inside, and a point in its own plane would give Tri nothing to
        // compare. One step against the normal makes both triangles face along it.
        var inside = center - n;
        Quad(b, b + 1, b + 2, b + 3, inside);
        return this;
    }

    /// <summary>Adds a rectangle standing upright and facing −Z (toward a camera behind it), textured top left (0, 0).</summary>
    public MeshBuilder AddQuad(Vector3 center, Vector2 size, Color colour, Quaternion? rotation = null)
    {
        // The right-hand factor is applied first: the plane is tipped so its +Y face looks along
        // −Z and its +Z edge, where V is 0, becomes the top. The caller's rotation then acts on
        // the upright rectangle.
        var r = (rotation ?? Quaternion.Identity) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        return AddPlane(center, size, colour, r);
    }

    /// <summary>Adds another mesh, scaled, turned and moved, optionally recoloured.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null)
    {
        int b = _positions.Count;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            // Colours, normals and UVs may be shorter than the positions; missing entries become
            // white, straight up and (0, 0). A tint multiplies the colour rather than replacing
            // it.
            var c = mesh.Colours.Length > i ? mesh.Colours[i] : Color.White;
            if (tint.HasValue) c *= tint.Value;
            var n = mesh.Normals.Length > i ? Vector3.Transform(mesh.Normals[i], rotation) : Vector3.UnitY;
            var uv = mesh.TexCoords.Length > i ? mesh.TexCoords[i] : Vector2.Zero;
            if (mesh.TexCoords.Length > 0) _hasUvs = true;
            Vertex(position + Vector3.Transform(mesh.Positions[i] * scale, rotation), n, c, uv);
        }
        // An odd number of negative scale axes turns triangles inside out, so their last two
        // indices are swapped. Scale (−1, 1, 1) turns (0, 1, 2) into (0, 2, 1), while (−1, −1, 1)
        // is only a half turn and keeps the order.
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        // Indices are copied without going through Tri, since a merged mesh need not be convex and
        // has no single inside point. One or two left-over indices at the end are ignored.
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            if (mirrored)
            {
                _indices.Add(b + mesh.Indices[i]);
                _indices.Add(b + mesh.Indices[i + 2]);
                _indices.Add(b + mesh.Indices[i + 1]);
            }
            else
            {
                _indices.Add(b + mesh.Indices[i]);
                _indices.Add(b + mesh.Indices[i + 1]);
                _indices.Add(b + mesh.Indices[i + 2]);
            }
        }
        return this;
    }

    /// <summary>
    /// The arrays are copies, so the builder can go on adding or be cleared without touching a mesh
    /// already made.
    /// </summary>
    public Mesh ToMesh(string name)
    {
        return new Mesh(name)
        {
            Positions = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Colours = _colours.ToArray(),
            TexCoords = _hasUvs ? _uvs.ToArray() : Array.Empty<Vector2>(),
            Indices = _indices.ToArray(),
        };
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colours.Clear();
        _uvs.Clear();
        _indices.Clear();
        // Must be reset with the lists, or the next mesh would carry UVs of (0, 0) even if nothing
        // in it is textured.
        _hasUvs = false;
    }

    // ---- one-primitive meshes, unit sized, white (tinted by the material) -------------------

    public static Mesh Cube(float size = 1f) => new MeshBuilder().AddBox(Vector3.Zero, new Vector3(size), Color.White).ToMesh("cube");

    public static Mesh Sphere(float radius = 0.5f, int segments = 10, int rings = 6) =>
        new MeshBuilder().AddSphere(Vector3.Zero, new Vector3(radius), Color.White, segments, rings).ToMesh("sphere");

    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 10) =>
        new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, Color.White, segments).ToMesh("cylinder");

    /// <summary>
    /// The base starts half the height below the origin because AddCone measures from the base; the
    /// finished cone is then centred like the other shapes.
    /// </summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 10) =>
        new MeshBuilder().AddCone(new Vector3(0, -height * 0.5f, 0), radius, height, Color.White, segments).ToMesh("cone");

    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 10) =>
        new MeshBuilder().AddCapsule(Vector3.Zero, radius, height, Color.White, segments).ToMesh("capsule");

    public static Mesh Plane(float width = 1f, float depth = 1f) =>
        new MeshBuilder().AddPlane(Vector3.Zero, new Vector2(width, depth), Color.White).ToMesh("plane");

    /// <summary>An upright unit rectangle facing −Z, for pictures and signs.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f) =>
        new MeshBuilder().AddQuad(Vector3.Zero, new Vector2(width, height), Color.White).ToMesh("quad");

    // ---- helpers -------------------------------------------------------------------------------

    private void Vertex(Vector3 p, Vector3 n, Color c, Vector2 uv)
    {
        _positions.Add(p);
        _normals.Add(n);
        _colours.Add(c);
        _uvs.Add(uv);
    }

    /// <summary>
    /// Normalizing a zero vector gives NaN, so anything shorter than about 1e-6 becomes straight
    /// up. A box of zero size gets there, for example.
    /// </summary>
    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(v);

    /// <summary>A triangle wound so that it faces away from <paramref name="inside"/>.</summary>
    private void Tri(int a, int b, int c, Vector3 inside)
    {
        var pa = _positions[a];
        var n = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        // The cross product is twice the triangle's area long, so slivers with no usable direction
        // are dropped here. Their vertices stay in the lists, which keeps later indices right.
        if (n.LengthSquared() < 1e-14f) return;
        var centroid = (pa + _positions[b] + _positions[c]) / 3f;
        // The cross product should point from the inside point toward the triangle; if not, two
        // corners are swapped. A tube's top cap (1, 1, 0), (0, 1, 1), (−1, 1, 0) about the origin
        // has normal (0, −2, 0) and a centroid at Y = 1, so the dot product is −2 and the order
        // flips. This holds only for shapes whose faces all look away from that point.
        if (Vector3.Dot(n, centroid - inside) < 0f) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>
    /// Corners must go round the edge in either direction, since the split runs from a to c. Each
    /// half is wound and dropped on its own, so a quad with one collapsed side still leaves a
    /// triangle.
    /// </summary>
    private void Quad(int a, int b, int c, int d, Vector3 inside)
    {
        Tri(a, b, c, inside);
        Tri(a, c, d, inside);
    }
}
