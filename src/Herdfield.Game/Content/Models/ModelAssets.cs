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

    /// <summary>The body (head included) of a character, with its far stand-in as <see cref="Mesh.Lod"/>.</summary>
    public static Mesh Body(SkinRecipe recipe)
    {
        lock (Gate)
        {
            string key = "body:" + recipe.Id;
            if (Meshes.TryGetValue(key, out var mesh)) return mesh;
            var near = new ModelKit();
            recipe.Body(near);
            mesh = near.ToMesh(recipe.Id);
            var far = new ModelKit(lod: true);
            recipe.Body(far);
            mesh.Lod = far.ToMesh(recipe.Id + ":far");
            mesh.LodDistance = 35f;
            Meshes[key] = mesh;
            return mesh;
        }
    }

    public static Mesh Limb(LimbSpec limb)
    {
        lock (Gate)
        {
            string key = "limb:" + limb.MeshKey;
            if (Meshes.TryGetValue(key, out var mesh)) return mesh;
            var near = new ModelKit();
            limb.Build(near);
            mesh = near.ToMesh(limb.MeshKey);
            var far = new ModelKit(lod: true);
            limb.Build(far);
            mesh.Lod = far.ToMesh(limb.MeshKey + ":far");
            mesh.LodDistance = 35f;
            Meshes[key] = mesh;
            return mesh;
        }
    }

    public static Mesh Prop(PropRecipe prop)
    {
        lock (Gate)
        {
            string key = "prop:" + prop.Name;
            if (Meshes.TryGetValue(key, out var mesh)) return mesh;
            mesh = prop.Build();
            if (prop.Scale != 1f)
            {
                var name = mesh.Name;
                mesh = new MeshBuilder().AddMesh(mesh, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity,
                    new System.Numerics.Vector3(prop.Scale)).ToMesh(name);
            }
            Meshes[key] = mesh;
            return mesh;
        }
    }

    public static Texture Palette(string name, SkinPalette palette)
    {
        lock (Gate)
        {
            if (Textures.TryGetValue(name, out var t)) return t;
            t = palette.ToTexture("palette:" + name);
            Textures[name] = t;
            return t;
        }
    }
}
