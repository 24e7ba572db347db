using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Menu;

namespace Herdfield.Game.Content.Models;

/// <summary>
/// Turns recipes into object trees. A character is a root with the animator, child 0 "rig" holding
/// the legs (hinged at the hips), and child 1 "body" with the skinned renderer; arms and wings hang
/// from the body so they bob with it.
/// </summary>
public static class ModelFactory
{
    /// <summary>
    /// Builds a character under a parent (a template when the parent is one, or when there is no
    /// parent and <paramref name="template"/> is set).
    /// </summary>
    public static SceneObject Character(GameRuntime runtime, SkinRecipe recipe, Material material, Transform? parent = null,
        bool template = true, string? name = null)
    {
        bool asTemplate = parent != null ? parent.Object.IsTemplate : template;
        var root = Make(runtime, name ?? recipe.Id, parent, asTemplate);
        var rig = Make(runtime, "rig", root.Transform, asTemplate);
        var body = Make(runtime, "body", root.Transform, asTemplate);

        var bodyMesh = ModelAssets.Body(recipe);
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = bodyMesh;
        skin.Material = material;
        body.AddComponent<AnimatedPart>().Role = PartRole.Body;

        foreach (var limb in recipe.Limbs)
        {
            bool arm = limb.Kind is LimbKind.LeftArm or LimbKind.RightArm;
            bool tail = limb.Kind is LimbKind.Tail or LimbKind.HangingTail;
            var o = Make(runtime, limb.Name, arm || tail ? body.Transform : rig.Transform, asTemplate);
            o.Transform.LocalPosition = limb.Pivot;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = ModelAssets.Limb(limb);
            r.Material = material;
            var part = o.AddComponent<AnimatedPart>();
            part.Role = arm ? PartRole.Arm : PartRole.Leg;
            part.Phase = limb.Kind switch
            {
                LimbKind.FrontRightLeg or LimbKind.BackLeftLeg or LimbKind.RightLeg or LimbKind.RightArm => 0.5f,
                _ => 0f,
            };
            // Birds flap their wings instead of swinging them.
            if (arm && IsBird(recipe))
            {
                part.Role = PartRole.Ear;
                part.Amplitude = 30f;
            }
            if (limb.Kind == LimbKind.Tail) part.Role = PartRole.Tail;
            // A hanging tail swings about the axis along the body, like a pendulum.
            if (limb.Kind == LimbKind.HangingTail)
            {
                part.Role = PartRole.Ear;
                part.Amplitude = 22f;
            }
        }

        root.AddComponent<Animator>();
        var b = bodyMesh.LocalBounds;
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = MathF.Max(b.Extents.X, b.Extents.Z) * 1.05f;
        return root;
    }

    /// <summary>A skin template: a character with the holder of its skinned renderer.</summary>
    public static SceneObject Skin(GameRuntime runtime, SkinRecipe recipe, Material material, Transform? parent = null, bool template = true)
    {
        var root = Character(runtime, recipe, material, parent, template);
        var holder = root.AddComponent<RoleSkinControll>();
        holder.meshRender = root.Transform.GetChild(1).Object.GetComponent<SkinnedMeshRenderer>();
        return root;
    }

    /// <summary>A prop: one renderer on the root, or, for things that spin and bob, on a child "model".</summary>
    public static SceneObject Prop(GameRuntime runtime, PropRecipe recipe, Material material, Transform? parent = null, bool template = true)
    {
        bool asTemplate = parent != null ? parent.Object.IsTemplate : template;
        var root = Make(runtime, recipe.Name, parent, asTemplate);
        var holder = root;
        if (recipe.Group == PropGroup.Pickup || recipe.Name is "coin" or "crown")
        {
            holder = Make(runtime, "model", root.Transform, asTemplate);
            var spin = holder.AddComponent<PickupSpin>();
            if (recipe.Name == "crown") spin.Bob = 0.05f;
            // Boosts keep their picture toward the match camera, which looks along +Z.
            if (recipe.Group == PropGroup.Pickup)
            {
                spin.Sway = 35f;
                spin.BaseYaw = 180f;
            }
        }
        var r = holder.AddComponent<MeshRenderer>();
        r.Mesh = ModelAssets.Prop(recipe);
        r.Material = material;
        if (recipe.Shadow > 0f)
        {
            var s = root.AddComponent<BlobShadow>();
            s.Radius = recipe.Shadow;
        }
        return root;
    }

    /// <summary>
    /// Gives an existing object a prop's look: the renderer goes on the object itself (so no child
    /// is added and child order stays as the scene made it), except for things that spin and bob,
    /// whose model hangs from a child "model".
    /// </summary>
    public static Renderer AttachProp(GameRuntime runtime, SceneObject target, PropRecipe recipe, Material material)
    {
        bool spins = recipe.Group == PropGroup.Pickup || recipe.Name is "coin" or "crown";
        if (spins || target.GetComponent<MeshRenderer>() != null)
        {
            var child = Prop(runtime, recipe, material, target.Transform);
            return child.GetComponentInChildren<MeshRenderer>()!;
        }
        var r = target.AddComponent<MeshRenderer>();
        r.Mesh = ModelAssets.Prop(recipe);
        r.Material = material;
        if (recipe.Shadow > 0f && target.GetComponent<BlobShadow>() == null) target.AddComponent<BlobShadow>().Radius = recipe.Shadow;
        return r;
    }

    private static bool IsBird(SkinRecipe recipe) => recipe.Id is "chick" or "duck" or "penguin";

    private static SceneObject Make(GameRuntime runtime, string name, Transform? parent, bool template) =>
        template ? runtime.CreateTemplate(name, parent) : runtime.CreateObject(name, parent);
}
