using System.Numerics;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Content.Models;

namespace Herdfield.Game.Tests.Content;

public class MeshTests
{
    /// <summary>Every mesh the content makes: skin bodies and their far stand-ins, limbs, the pet, the farmer, props.</summary>
    public static TheoryData<string> MeshNames()
    {
        var data = new TheoryData<string>();
        foreach (var m in AllMeshes().Keys) data.Add(m);
        return data;
    }

    private static Dictionary<string, (Mesh Mesh, bool Palette)> AllMeshes()
    {
        var all = new Dictionary<string, (Mesh, bool)>();
        var characters = new List<SkinRecipe>(SkinCatalog.All) { SkinCatalog.Pet, FarmerRecipe.Recipe };
        foreach (var r in characters)
        {
            var body = ModelAssets.Body(r);
            all["body:" + r.Id] = (body, true);
            all["far:" + r.Id] = (body.Lod!, true);
            all["mid:" + r.Id] = (body.Mid!, true);
            foreach (var l in r.Limbs)
            {
                all["limb:" + l.MeshKey] = (ModelAssets.Limb(l), true);
                all["midLimb:" + l.MeshKey] = (ModelAssets.Limb(l).Mid!, true);
            }
        }
        foreach (var p in PropCatalog.All)
        {
            var prop = ModelAssets.Prop(p);
            all["prop:" + p.Name] = (prop, false);
            if (prop.Mid != null) all["midProp:" + p.Name] = (prop.Mid, false);
        }
        return all;
    }

    // Which way MeshBuilder winds an outward face; every content mesh must agree with it.
    private static readonly int OutwardSign = WindingSign(MeshBuilder.Cube(), out _);

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void A_mesh_is_well_formed(string name)
    {
        var (mesh, palette) = AllMeshes()[name];
        int n = mesh.VertexCount;
        Assert.True(n > 0 && mesh.TriangleCount > 0, name + " is empty");
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, n - 1));
        Assert.Equal(n, mesh.Normals.Length);
        Assert.All(mesh.Normals, v => Assert.InRange(v.Length(), 0.99f, 1.01f));
        Assert.All(mesh.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));

        // Faces point out of the model: a face wound the wrong way shows its back to the light.
        int sign = WindingSign(mesh, out float agreement);
        Assert.Equal(OutwardSign, sign);
        Assert.True(agreement > 0.97f, $"{name}: only {agreement:P0} of faces wind outward");

        if (palette)
        {
            // Painted by palette: white vertices, texture coordinates on the middle of a palette texel.
            Assert.Equal(n, mesh.TexCoords.Length);
            var slots = new HashSet<Vector2>();
            for (int s = 0; s < SkinPalette.SlotCount; s++) slots.Add(SkinPalette.Uv((PaletteSlot)s));
            Assert.All(mesh.TexCoords, uv => Assert.Contains(uv, slots));
            Assert.All(mesh.Colours, c => Assert.Equal(Color.White, c));
        }
    }

    [Fact]
    public void Models_stand_on_the_ground_at_a_readable_size()
    {
        foreach (var r in SkinCatalog.All)
        {
            var b = ModelAssets.Body(r).LocalBounds;
            Assert.InRange(b.Max.Y, 0.7f, 1.6f);
            Assert.InRange(b.Min.Y, -0.01f, 0.5f);
            // Wide enough to make out from twenty-odd units away.
            Assert.True(b.Size.X >= 0.45f && b.Size.Z >= 0.5f, r.Id);
        }
        foreach (var p in PropCatalog.All)
            Assert.InRange(ModelAssets.Prop(p).LocalBounds.Min.Y, -0.15f, 0.5f);
    }

    [Fact]
    public void A_crowd_pet_is_cheap_and_far_away_a_whole_character_is_one_picture()
    {
        // Thousands of pets share the field; the pet carries most of the vertex load.
        var pet = ModelAssets.Body(SkinCatalog.Pet);
        int legs = 0;
        foreach (var l in SkinCatalog.Pet.Limbs) legs += ModelAssets.Limb(l).VertexCount;
        Assert.True(pet.VertexCount + legs <= 400, $"{pet.VertexCount + legs} vertices");
        foreach (var r in SkinCatalog.All)
        {
            // The picture is taken of the body with every limb, and the limbs step aside at the same distance.
            var body = ModelAssets.Body(r);
            Assert.True(body.LodFacesCamera, r.Id);
            int whole = body.VertexCount;
            foreach (var l in r.Limbs)
            {
                var limb = ModelAssets.Limb(l);
                whole += limb.VertexCount;
                Assert.Equal(0, limb.Lod!.VertexCount);
                Assert.Equal(body.LodDistance, limb.LodDistance);
            }
            Assert.Equal(whole, body.Lod!.VertexCount);
        }
    }

    [Fact]
    public void Between_near_and_far_a_model_is_the_same_parts_with_fewer_triangles()
    {
        var characters = new List<SkinRecipe>(SkinCatalog.All) { SkinCatalog.Pet, FarmerRecipe.Recipe };
        var meshes = new List<(string, Mesh)>();
        foreach (var r in characters)
        {
            var body = ModelAssets.Body(r);
            // Beyond the far distance the mid-distance model is never seen: its big parts would show the cut.
            Assert.True(body.MidDistance >= ModelKit.MidDistance, r.Id);
            meshes.Add((r.Id, body));
            foreach (var l in r.Limbs)
            {
                var limb = ModelAssets.Limb(l);
                Assert.True(limb.MidDistance >= ModelKit.MidDistance, l.MeshKey);
                meshes.Add((l.MeshKey, limb));
            }
        }
        int props = 0;
        foreach (var p in PropCatalog.All)
        {
            var prop = ModelAssets.Prop(p);
            if (prop.Mid == null) continue;
            props++;
            meshes.Add((p.Name, prop));
        }
        Assert.True(props >= PropCatalog.All.Length / 2, $"only {props} props have a mid-distance model");

        int nearTriangles = 0, midTriangles = 0;
        foreach (var (name, near) in meshes)
        {
            var mid = near.Mid!;
            Assert.True(mid.TriangleCount <= near.TriangleCount, name);
            nearTriangles += near.TriangleCount;
            midTriangles += mid.TriangleCount;
            // Nothing grows, shrinks or moves at the switch: the box keeps its corners within what
            // a rounder or flatter facet takes off a part, a small share of the model's size or
            // a pixel where the match camera sees the switch (0.03 units at 20).
            var a = near.LocalBounds;
            var b = mid.LocalBounds;
            float slack = MathF.Max(0.03f, 0.08f * MathF.Max(a.Size.X, MathF.Max(a.Size.Y, a.Size.Z)));
            Assert.True(Vector3.Distance(a.Min, b.Min) < slack && Vector3.Distance(a.Max, b.Max) < slack, $"{name}: {a.Min}..{a.Max} against {b.Min}..{b.Max}");
            // Every colour of the near model is still there.
            if (near.TexCoords.Length > 0) Assert.Subset(new HashSet<Vector2>(near.TexCoords), new HashSet<Vector2>(mid.TexCoords));
            else Assert.Subset(new HashSet<Color>(near.Colours), new HashSet<Color>(mid.Colours));
        }
        Assert.True(midTriangles * 4 < nearTriangles * 3, $"{midTriangles} triangles against {nearTriangles}");

        // A prop switches where its biggest part drawn with fewer facets looks as small as a small
        // part does at the first distance: a tree's crown many times farther, a garden bed's
        // sprouts at that distance.
        Assert.True(ModelAssets.Prop(PropCatalog.Find("appleTree")!).MidDistance > 2f * ModelKit.MidDistance);
        Assert.Equal(ModelKit.MidDistance, ModelAssets.Prop(PropCatalog.Find("gardenBed")!).MidDistance);

        // The crowd's pet carries most of the load: from the first distance, with its legs, it
        // keeps at most three quarters of its triangles.
        Assert.Equal(ModelKit.MidDistance, ModelAssets.Body(SkinCatalog.Pet).MidDistance);
        Assert.All(SkinCatalog.Pet.Limbs, l => Assert.Equal(ModelKit.MidDistance, ModelAssets.Limb(l).MidDistance));
        int petNear = 0, petMid = 0;
        foreach (var (name, mesh) in meshes)
            if (name == SkinCatalog.Pet.Id || Array.Exists(SkinCatalog.Pet.Limbs, l => l.MeshKey == name))
            {
                petNear += mesh.TriangleCount;
                petMid += mesh.Mid!.TriangleCount;
            }
        Assert.True(petMid * 4 <= petNear * 3, $"{petMid} against {petNear}");
    }

    private static int WindingSign(Mesh mesh, out float agreement)
    {
        int pos = 0, neg = 0;
        var p = mesh.Positions;
        var nrm = mesh.Normals;
        for (int t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            var smooth = nrm[a] + nrm[b] + nrm[c];
            if (face.LengthSquared() < 1e-12f || smooth.LengthSquared() < 1e-6f) continue;
            // Caps of tubes carry the side's normals on their rims; only faces that lean clearly one way count.
            float d = Vector3.Dot(Vector3.Normalize(face), Vector3.Normalize(smooth));
            if (d > 0.3f) pos++;
            else if (d < -0.3f) neg++;
        }
        agreement = (float)Math.Max(pos, neg) / Math.Max(1, pos + neg);
        return pos >= neg ? 1 : -1;
    }
}
