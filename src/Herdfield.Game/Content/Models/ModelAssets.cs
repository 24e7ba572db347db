using System.Numerics;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Content.Models;

/// <summary>
/// Meshes and palette textures, built once per process on first use and shared by every scene:
/// sharing one mesh is what lets the window draw a whole crowd in one go.
/// </summary>
public static class ModelAssets
{
    private static readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture> Textures = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>
    /// The body (head included) of a character. Far away the whole character, limbs at rest, is
    /// drawn as its picture turned to the camera (<see cref="Mesh.Lod"/>); the limbs then leave
    /// their own drawing to it.
    /// </summary>
    public static Mesh Body(SkinRecipe recipe)
    {
        lock (Gate)
        {
            string key = "body:" + recipe.Id;
            if (Meshes.TryGetValue(key, out var mesh)) return mesh;
            var near = new ModelKit();
            recipe.Body(near);
            mesh = near.ToMesh(recipe.Id);
            // Limbs hang at their pivots; the body sits at the character's origin, so both share its space.
            var whole = new MeshBuilder().AddMesh(mesh, Vector3.Zero, Quaternion.Identity, Vector3.One);
            foreach (var limb in recipe.Limbs)
                whole.AddMesh(LimbNear(limb), limb.Pivot, Quaternion.Identity, Vector3.One);
            mesh.Lod = whole.ToMesh(recipe.Id + ":far");
            mesh.LodDistance = FarDistance;
            mesh.LodFacesCamera = true;
            var mid = new ModelKit(mid: true);
            recipe.Body(mid);
            mesh.Mid = mid.ToMesh(recipe.Id + ":mid");
            mesh.MidDistance = ModelKit.MidDistanceFor(mid.LargestCut);
            Meshes[key] = mesh;
            return mesh;
        }
    }

    /// <summary>Where characters switch to their far pictures, from the camera.</summary>
    public const float FarDistance = 35f;


    /// <summary>A limb's mesh; beyond <see cref="FarDistance"/> it is left out, the body's picture showing it.</summary>
    public static Mesh Limb(LimbSpec limb)
    {
        lock (Gate)
        {
            string key = "limb:" + limb.MeshKey;
            if (Meshes.TryGetValue(key, out var mesh)) return mesh;
            mesh = LimbNear(limb);
            mesh.Lod = new Mesh(limb.MeshKey + ":far");
            mesh.LodDistance = FarDistance;
            var mid = new ModelKit(mid: true);
            limb.Build(mid);
            mesh.Mid = mid.ToMesh(limb.MeshKey + ":mid");
            mesh.MidDistance = ModelKit.MidDistanceFor(mid.LargestCut);
            Meshes[key] = mesh;
            return mesh;
        }
    }

    private static Mesh LimbNear(LimbSpec limb)
    {
        var kit = new ModelKit();
        limb.Build(kit);
        return kit.ToMesh(limb.MeshKey);
    }

    public static Mesh Prop(PropRecipe prop)
    {
        lock (Gate)
        {
            string key = "prop:" + prop.Name;
            if (Meshes.TryGetValue(key, out var mesh)) return mesh;
            mesh = Scaled(prop, prop.Build());
            var mid = Scaled(prop, PropKit.BuildMid(prop.Build, out float largestCut));
            // A prop of boxes alone has nothing to spare.
            if (mid.TriangleCount < mesh.TriangleCount)
            {
                mid.Name = mesh.Name + ":mid";
                mesh.Mid = mid;
                mesh.MidDistance = ModelKit.MidDistanceFor(largestCut * prop.Scale);
            }
            Meshes[key] = mesh;
            return mesh;
        }
    }

    private static Mesh Scaled(PropRecipe prop, Mesh mesh) => prop.Scale == 1f ? mesh
        : new MeshBuilder().AddMesh(mesh, Vector3.Zero, Quaternion.Identity, new Vector3(prop.Scale)).ToMesh(mesh.Name);

    public static Texture Palette(string name, SkinPalette palette)
    {
        lock (Gate)
        {
            if (Textures.TryGetValue(name, out var t)) return t;
            t = palette.ToTexture(Crowd.CrowdView.PalettePrefix + name);
            Textures[name] = t;
            return t;
        }
    }
}
