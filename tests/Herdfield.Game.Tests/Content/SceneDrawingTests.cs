using System.Numerics;
using Herdfield.Engine.Raylib;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;

namespace Herdfield.Game.Tests.Content;

/// <summary>What the window leaves out of a frame to save pixels, worked out without a window.</summary>
public class SceneDrawingTests
{
    private static Camera CameraAt(GameRuntime rt, Vector3 at, float pitch, bool orthographic = false)
    {
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        var o = rt.CreateObject("cam");
        o.Transform.Position = at;
        o.Transform.EulerAngles = new Vector3(pitch, 0f, 0f);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 40f;
        return cam;
    }

    [Theory]
    // The match's camera looks down on the field: no sky anywhere.
    [InlineData(30f, 42f, false, 0f, 0f)]
    [InlineData(60f, 90f, true, 0f, 0f)]
    // Looking level from a little height: the top half and a little more.
    [InlineData(3.86f, 0f, false, 0.5f, 0.56f)]
    // Looking up: all sky.
    [InlineData(2f, -40f, false, 1f, 1f)]
    public void The_sky_band_covers_every_row_the_ground_cannot(float height, float pitch, bool orthographic, float least, float most)
    {
        var rt = ContentFixture.Runtime();
        var cam = CameraAt(rt, new Vector3(0f, height, -10f), pitch, orthographic);
        float share = SceneDrawer.SkyShare(cam, 1280f, 720f);
        Assert.InRange(share, least, most);
        // Each row below the band reaches the ground within the camera's reach at both edges and the middle.
        var rows = new List<float>();
        for (float y = MathF.Ceiling(share * 720f); y < 720f; y += 40f) rows.Add(y);
        if (share < 1f) rows.Add(719f);
        foreach (var y in rows)
        {
            foreach (var x in new[] { 0f, 640f, 1280f })
            {
                var hit = cam.ScreenPointToRay(new Vector2(x, y)).HitLevel(0f);
                Assert.True(hit.HasValue, $"row {y} at {x} sees past the ground");
                Assert.True(Vector3.Distance(hit!.Value, cam.Transform.Position) < cam.Far);
            }
        }
    }

    [Fact]
    public void Fog_is_left_out_only_when_nothing_in_view_is_as_far_as_it_starts()
    {
        var rt = ContentFixture.Runtime();
        var down = CameraAt(rt, new Vector3(0f, 30f, -30f), 50f);
        float seen = SceneDrawer.FarthestSeen(down, 1280f, 720f);
        // The farthest corner's ground and room for things standing beyond it.
        float corner = Vector3.Distance(down.ScreenPointToRay(Vector2.Zero).HitLevel(0f)!.Value, down.Transform.Position);
        Assert.InRange(seen, corner + 1f, corner + 20f);

        var level = CameraAt(rt, new Vector3(0f, 3f, 0f), 0f);
        Assert.Equal(level.Far, SceneDrawer.FarthestSeen(level, 1280f, 720f));
    }

    [Fact]
    public void A_layered_ground_is_drawn_top_layer_first_and_other_meshes_keep_their_order()
    {
        var ground = new MeshBuilder()
            .AddPlane(new Vector3(0f, -0.02f, 0f), new Vector2(100f, 100f), Color.White)
            .AddPlane(Vector3.Zero, new Vector2(80f, 80f), Color.White)
            .AddPlane(new Vector3(0f, 0.005f, 0f), new Vector2(70f, 4f), Color.White)
            .AddPlane(new Vector3(0f, 0.005f, 3f), new Vector2(70f, 4f), Color.White)
            .ToMesh("ground");
        var flat = FlatLayout.Of(ground);
        var order = GpuMeshes.LayersTopFirst(flat.Positions, flat.Normals, flat.Indices);
        var heights = Array.ConvertAll(order, t => flat.Positions[flat.Indices[t * 3]].Y);
        Assert.Equal(heights.OrderByDescending(h => h), heights);
        Assert.Equal(0.005f, heights[0]);
        // The two paths at one height keep their authored order.
        Assert.True(Array.IndexOf(order, 4) < Array.IndexOf(order, 6));

        var box = FlatLayout.Of(new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).ToMesh("box"));
        Assert.Equal(Enumerable.Range(0, box.Indices.Length / 3), GpuMeshes.LayersTopFirst(box.Positions, box.Normals, box.Indices));
    }

    private static readonly Color Grass = new(0.4f, 0.8f, 0.3f);
    private static readonly Color Rim = new(0.2f, 0.5f, 0.2f);

    [Theory]
    // A rim in pieces round the grass, a path over it: the grass is the floor.
    [InlineData(false, true)]
    // A whole plane under the grass: the grass is overlapped from below, so the floor is that plane.
    [InlineData(true, false)]
    public void The_floor_is_the_widest_quad_nothing_level_or_lower_overlaps(bool planeUnder, bool grassFloor)
    {
        var b = new MeshBuilder();
        if (planeUnder) b.AddPlane(new Vector3(0f, -0.02f, 0f), new Vector2(240f, 240f), Rim);
        else Herdfield.Game.Content.FarmField.AddRim(b, 0f, new Vector2(-60f, -60f), new Vector2(60f, 60f), 60f, Rim);
        b.AddPlane(Vector3.Zero, new Vector2(120f, 120f), Grass);
        b.AddPlane(new Vector3(0f, 0.005f, 0f), new Vector2(118f, 4.5f), Color.White);
        var flat = FlatLayout.Of(b.ToMesh("ground"));
        var order = GpuMeshes.LayersTopFirst(flat.Positions, flat.Normals, flat.Indices);
        var floor = GroundLayers.Of(flat.Positions, flat.Colours, flat.Indices, order);

        Assert.NotNull(floor);
        Assert.Equal(grassFloor ? Grass : Rim, floor.Colour);
        // Its two triangles go last, so the rest can be drawn without them.
        int tc = order.Length;
        Assert.Equal(floor.Colour, flat.Colours[flat.Indices[order[tc - 1] * 3]]);
        Assert.Equal(floor.Colour, flat.Colours[flat.Indices[order[tc - 2] * 3]]);
        Assert.Equal(Enumerable.Range(0, tc), order.Order());
        Assert.Equal(new Vector2(-120f, -120f), floor.Min);
        Assert.Equal(new Vector2(120f, 120f), floor.Max);
    }

    [Theory]
    // Looking down from over the field: every corner of the view meets the ground.
    [InlineData(0f, 0f, true)]
    // From near the edge the top of the view reaches past the ground.
    [InlineData(0f, 100f, false)]
    public void The_floor_stands_in_only_where_the_view_sees_nothing_but_ground(float x, float z, bool covers)
    {
        var b = new MeshBuilder().AddPlane(Vector3.Zero, new Vector2(200f, 200f), Grass)
            .AddPlane(new Vector3(0f, 0.01f, 0f), new Vector2(4f, 4f), Color.White);
        var flat = FlatLayout.Of(b.ToMesh("ground"));
        var order = GpuMeshes.LayersTopFirst(flat.Positions, flat.Normals, flat.Indices);
        var floor = GroundLayers.Of(flat.Positions, flat.Colours, flat.Indices, order)!;
        var rt = ContentFixture.Runtime();
        var cam = CameraAt(rt, new Vector3(x, 30f, z - 25f), 50f);
        var rays = new Ray[4];
        for (int c = 0; c < 4; c++) rays[c] = cam.ScreenPointToRay(new Vector2((c & 1) * 1280f, (c >> 1) * 720f));
        Assert.Equal(covers, floor.Covers(rays));
    }
}
