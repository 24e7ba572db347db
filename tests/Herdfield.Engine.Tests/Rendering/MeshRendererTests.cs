/*
 * Checks the world box, the world matrix and the visibility that a MeshRenderer works out from its
 * transform and mesh. Several tests read a value, change a parent, the mesh or the distance, and
 * read again, so a cached result that wasn't renewed shows up. Boxes and matrices are read
 * directly after a change, while IsVisible is settled by a frame and needs one in between.
 */
using System.Numerics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Tests.Rendering;

public class MeshRendererTests
{
    [Fact]
    public void The_world_box_follows_the_object_its_parents_and_the_mesh()
    {
        var rt = new GameRuntime();
        var parent = rt.CreateObject("parent");
        var child = rt.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var r = child.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Cube(2f);
        Assert.Equal(new Vector3(1f, 0f, 0f), r.WorldBounds.Center);
        Assert.Equal(new Vector3(2f), r.WorldBounds.Size);

        parent.Transform.Position = new Vector3(0f, 5f, 0f);
        Assert.Equal(new Vector3(1f, 5f, 0f), r.WorldBounds.Center);
        parent.Transform.LocalScale = new Vector3(2f);
        // The parent's scale doubles the child's offset from 1 to 2 and the cube from 2 to 4, but
        // leaves the parent's own height of 5 alone.
        Assert.Equal(new Vector3(2f, 5f, 0f), r.WorldBounds.Center);
        Assert.Equal(new Vector3(4f), r.WorldBounds.Size);

        r.Mesh = MeshBuilder.Cube(1f);
        Assert.Equal(new Vector3(2f), r.WorldBounds.Size);

        // Reshaped in place, or given new corners.
        var positions = r.Mesh.Positions;
        for (int i = 0; i < positions.Length; i++) positions[i] *= 3f;
        // Writing into the array goes unnoticed by the mesh, so it has to be told. The cube of 1
        // is now 3, and 6 under the parent's scale. Assigning a new array, as below, needs no such
        // call.
        r.Mesh.MarkChanged();
        Assert.Equal(new Vector3(6f), r.WorldBounds.Size);
        r.Mesh.Positions = new[] { Vector3.Zero, Vector3.One };
        Assert.Equal(new Vector3(2f), r.WorldBounds.Size);

        var copy = rt.Copy(child, new Vector3(-10f, 0f, 0f), Quaternion.Identity).GetComponent<MeshRenderer>()!;
        // The mesh now spans 0 to 1, so its centre lies at 0.5, or 1 after scaling by 2. The copy
        // stands at -10, giving -9; the original stands at 2, giving 3.
        Assert.Equal(-9f, copy.WorldBounds.Center.X, 3);
        Assert.Equal(3f, r.WorldBounds.Center.X, 3);
    }

    [Fact]
    public void The_visibility_box_is_the_window_box_bit_for_bit()
    {
        // Seeded turns, scales and places, including mirrored and zero scales: the pass's box and
        // the window's come from one sum, and the centre is the matrix's point, to the last bit.
        var random = new GameRandom(5);
        for (int i = 0; i < 2000; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)));
            // Every fiftieth scale is zero, which flattens the box to a point. X and Z may be
            // negative and so mirror the box, while Y stays above zero.
            var s = i % 50 == 0 ? Vector3.Zero : new Vector3(random.Range(-3f, 3f), random.Range(0.1f, 3f), random.Range(-3f, 3f));
            var p = new Vector3(random.Range(-500f, 500f), random.Range(-5f, 50f), random.Range(-500f, 500f));
            var local = new Bounds(new Vector3(random.Range(-2f, 2f), random.Range(0f, 2f), random.Range(-2f, 2f)), new Vector3(random.Range(0f, 2f), random.Range(0f, 2f), random.Range(0f, 2f)));
            var withMatrix = MeshRenderer.WorldBox(local, p, q, s, out var m);
            var alone = MeshRenderer.WorldBox(local, p, q, s);
            Assert.Equal(withMatrix.Center, alone.Center);
            Assert.Equal(withMatrix.Extents, alone.Extents);
            Assert.Equal(Vector3.Transform(local.Center, m), alone.Center);
            Assert.Equal(p, m.Translation);
            var e = local.Extents;
            // Half the size of the upright box around the turned one: each axis adds up what the
            // three local extents contribute, as absolute values so that they can't cancel. A
            // quarter turn about Y takes extents (2, 1, 0.5) to about (0.5, 1, 2). The comparison
            // is exact and float sums depend on their order, so reordering these terms could break
            // it in the last bit.
            var reach = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            Assert.Equal(reach, alone.Extents);
        }
    }

    [Fact]
    public void The_world_matrix_places_mesh_points_where_the_transform_does()
    {
        var rt = new GameRuntime();
        var parent = rt.CreateObject("parent");
        parent.Transform.Position = new Vector3(3f, 1f, -2f);
        parent.Transform.Rotation = MathX.Euler(10f, 70f, -5f);
        // Uneven scales and turns on both levels make a wrong order of scaling, turning and moving
        // visible.
        parent.Transform.LocalScale = new Vector3(2f, 1.5f, 0.5f);
        var child = rt.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0.5f, 0.2f, 1f);
        child.Transform.LocalRotation = MathX.Euler(0f, -30f, 20f);
        var r = child.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Cube();

        // The origin tests the translation, the unit vectors one axis each, and the last point a
        // mix of the three.
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(-0.5f, 0.5f, 0.25f) })
        {
            var expected = child.Transform.TransformPoint(local);
            var actual = Vector3.Transform(local, r.LocalToWorld);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{local}: {actual} instead of {expected}");
        }
        Assert.True(Vector3.Distance(child.Transform.Position, r.WorldPosition) < 1e-4f);

        // A move of the parent reaches the cached matrix.
        parent.Transform.Position += new Vector3(0f, 4f, 0f);
        // The matrix was read before the move, so a stale one would be 4 units off.
        Assert.True(Vector3.Distance(child.Transform.Position, r.WorldPosition) < 1e-4f);
    }

    [Fact]
    public void A_far_stand_in_without_vertices_is_not_drawn_beyond_its_distance()
    {
        var leg = MeshBuilder.Cube();
        var r = new GameRuntime().CreateObject("leg").AddComponent<MeshRenderer>();
        r.Mesh = leg;
        Assert.True(r.DrawnAt(1e6f));
        leg.Lod = MeshBuilder.Cube(0.5f);
        Assert.True(r.DrawnAt(1e6f));
        leg.Lod = new Mesh("nothing");
        leg.LodDistance = 10f;
        // DrawnAt takes the squared distance: 100 is the limit of 10 units itself and still drawn,
        // while 1e4 is 100 units and beyond it. Without a mesh nothing is drawn, even at 0.
        Assert.True(r.DrawnAt(100f));
        Assert.False(r.DrawnAt(1e4f));
        r.Mesh = null;
        Assert.False(r.DrawnAt(0f));
    }

    [Fact]
    public void A_part_left_out_of_a_far_model_is_not_seen()
    {
        var rt = new GameRuntime();
        // The untagged camera serves as the main one, being the only one. It stays at the origin
        // looking along +Z, so the leg's Z is its distance.
        rt.CreateObject("cam").AddComponent<Camera>();
        var leg = MeshBuilder.Cube();
        leg.Lod = new Mesh("nothing");
        leg.LodDistance = 20f;
        var thing = rt.CreateObject("leg");
        thing.Transform.Position = new Vector3(0f, 0f, 10f);
        var r = thing.AddComponent<MeshRenderer>();
        r.Mesh = leg;
        rt.Frame(0.016f);
        Assert.True(r.IsVisible);
        thing.Transform.Position = new Vector3(0f, 0f, 60f);
        rt.Frame(0.016f);
        Assert.False(r.IsVisible);
        leg.Lod = null;
        rt.Frame(0.016f);
        Assert.True(r.IsVisible);
    }
}
