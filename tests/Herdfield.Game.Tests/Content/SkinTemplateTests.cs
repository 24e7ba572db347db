/*
 * Checks the skins that ContentLibrary builds: that they are distinct, how their child objects are
 * laid out, how their legs move and how a material is put on a pet. Most tests take a runtime from
 * ContentFixture, fetch the library belonging to it and then inspect a template or a copy made
 * from one. The last test builds a bare runtime with two scenes instead, because it has to watch
 * templates across a scene change.
 */
using System.Numerics;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Content;
using Herdfield.Game.Content.Models;
using Herdfield.Game.Crowd;
using Herdfield.Game.Menu;

namespace Herdfield.Game.Tests.Content;

public class SkinTemplateTests
{
    public static TheoryData<int> SkinIndexes()
    {
        var data = new TheoryData<int>();
        // One row for each index below SkinCount, so a newly added skin is covered by the theories
        // without editing them.
        for (int i = 0; i < ContentLibrary.SkinCount; i++) data.Add(i);
        return data;
    }

    [Fact]
    public void There_are_at_least_fifteen_distinct_skins()
    {
        Assert.True(ContentLibrary.SkinCount >= 15);
        var ids = new HashSet<string>();
        var meshes = new HashSet<Mesh>();
        for (int i = 0; i < ContentLibrary.SkinCount; i++)
        {
            // Add returns false for a value already in the set, so a repeated id or body mesh
            // fails at the skin that repeats it.
            Assert.True(ids.Add(ContentLibrary.SkinRecipe(i).Id));
            Assert.True(meshes.Add(ModelAssets.Body(ContentLibrary.SkinRecipe(i))));
        }
    }

    [Theory]
    [MemberData(nameof(SkinIndexes))]
    public void A_skin_template_holds_its_skinned_renderer_on_the_second_child(int index)
    {
        var rt = ContentFixture.Runtime();
        var lib = ContentLibrary.Of(rt);
        var skin = lib.Skin(index);

        Assert.True(skin.IsTemplate);
        Assert.True(skin.Transform.ChildCount >= 2);
        var body = skin.Transform.GetChild(1).Object.GetComponent<SkinnedMeshRenderer>();
        Assert.NotNull(body);
        Assert.Same(lib.SkinMaterial(index), body.Material);
        Assert.Same(body, skin.GetComponent<RoleSkinControll>()!.meshRender);

        // A copy finds its own renderer, never the template's, so its material can be handed on.
        var copy = rt.Copy(skin, Vector3.Zero, Quaternion.Identity);
        var holder = copy.GetComponentInChildren<RoleSkinControll>()!;
        Assert.Same(copy.Transform.GetChild(1).Object.GetComponent<SkinnedMeshRenderer>(), holder.meshRender);
        Assert.Same(lib.SkinMaterial(index), holder.meshRender!.Material);
    }

    [Theory]
    [MemberData(nameof(SkinIndexes))]
    public void Legs_hinge_at_the_hips_and_stride_when_running(int index)
    {
        var rt = ContentFixture.Runtime();
        var copy = rt.Copy(ContentLibrary.Of(rt).Skin(index), Vector3.Zero, Quaternion.Identity);
        var parts = new List<AnimatedPart>();
        copy.GetComponentsInChildren(parts);
        var legs = parts.FindAll(p => p.Role == PartRole.Leg);
        Assert.True(legs.Count is 2 or 4, $"{legs.Count} legs");
        // Opposite legs are half a stride apart.
        Assert.Contains(legs, l => l.Phase == 0f);
        Assert.Contains(legs, l => l.Phase == 0.5f);
        foreach (var leg in legs)
        {
            // The pivot is the hip: the leg mesh hangs below it and reaches the ground.
            var mesh = leg.Object.GetComponent<MeshRenderer>()!.Mesh!;
            // Pivot height plus the mesh centre gives the middle of the leg, and the half height
            // takes it to the foot: 0.4 - 0.2 - 0.2 = 0, on the ground.
            float bottom = leg.Transform.LocalPosition.Y + mesh.LocalBounds.Center.Y - mesh.LocalBounds.Extents.Y;
            Assert.InRange(bottom, -0.02f, 0.05f);
            Assert.True(mesh.LocalBounds.Center.Y < 0f);
        }

        var animator = copy.GetComponent<Animator>()!;
        animator.SetBool(Animator.Run, true);
        // Taken before any frame runs, so the later comparison is against the pose the stride
        // starts from.
        var rest = legs[0].Transform.LocalRotation;
        rt.Frames(20);
        Assert.NotEqual(rest, legs[0].Transform.LocalRotation);
    }

    [Fact]
    public void A_pet_dressed_in_a_skin_wears_its_material_on_every_painted_part()
    {
        var rt = ContentFixture.Runtime();
        var lib = ContentLibrary.Of(rt);
        var pet = rt.CreateTemplate("minion");
        var model = lib.PetModel(pet.Transform);
        Assert.True(model.IsTemplate);
        Assert.NotNull(model.Transform.GetChild(1).Object.GetComponent<SkinnedMeshRenderer>());

        var skin = lib.SkinMaterial(5);
        CrowdView.Dress(model, skin);
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers);
        // Assert.All passes on an empty list, so the count has to be checked first.
        Assert.True(renderers.Count >= 5);
        Assert.All(renderers, r => Assert.Same(skin, r.Material));
    }

    [Fact]
    public void Each_scene_gets_fresh_templates_and_shares_the_meshes()
    {
        var scenes = new Herdfield.Engine.Scenes.SceneRegistry();
        scenes.Register("a", _ => { });
        scenes.Register("b", _ => { });
        var rt = new Herdfield.Engine.Runtime.GameRuntime(scenes);
        rt.LoadScene("a");
        var first = ContentLibrary.Of(rt).Skin(0);
        // Within one scene, asking twice must give the same template rather than build another.
        Assert.Same(first, ContentLibrary.Of(rt).Skin(0));

        rt.LoadScene("b");
        Assert.False(first.Exists);
        // The library is fetched again through Of after the load, since the template from scene
        // "a" no longer exists.
        var second = ContentLibrary.Of(rt).Skin(0);
        Assert.True(second.Exists);
        Assert.NotSame(first, second);
        // Only the objects are rebuilt for a scene; both renderers must point to the very same
        // mesh instance.
        Assert.Same(first.Transform.GetChild(1).Object.GetComponent<SkinnedMeshRenderer>()!.Mesh,
            second.Transform.GetChild(1).Object.GetComponent<SkinnedMeshRenderer>()!.Mesh);
    }
}
