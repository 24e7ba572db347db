using System.Numerics;
using Herdfield.Engine.Audio;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Content.Models;
using Herdfield.Game.Content.Sounds;
using Herdfield.Game.Content.Sprites;

namespace Herdfield.Game.Content;

/// <summary>
/// Where scenes get their models, sprites, effects and sounds. Templates belong to the scene they
/// were made in and go with it, so each scene gets a fresh library on its first call; meshes,
/// textures and clips are shared by all scenes and built only once.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Material?[] _skinMaterials = new Material?[SkinCatalog.All.Length];
    private Material? _petMaterial;
    private Material? _propMaterial;
    private Material? _unlitMaterial;
    private readonly Material?[] _farmerMaterials = new Material?[2];

    private ContentLibrary(GameRuntime runtime)
    {
        Runtime = runtime;
    }

    public GameRuntime Runtime { get; }

    /// <summary>The library of the runtime's current scene.</summary>
    public static ContentLibrary Of(GameRuntime runtime) => runtime.SceneService(static rt => new ContentLibrary(rt));

    // ---- skins and characters -----------------------------------------------------------------

    public static int SkinCount => SkinCatalog.All.Length;

    public static SkinRecipe SkinRecipe(int index) => SkinCatalog.All[index];

    /// <summary>The material of a skin: its palette. Pets dressed in it take the skin's colours.</summary>
    public Material SkinMaterial(int index) =>
        _skinMaterials[index] ??= PaletteMaterial(SkinCatalog.All[index].Id, SkinCatalog.All[index].Palette);

    /// <summary>The template of skin <paramref name="index"/> (0 to <see cref="SkinCount"/> − 1).</summary>
    public SceneObject Skin(int index)
    {
        var recipe = SkinCatalog.All[index];
        return Cached("skin:" + recipe.Id, () => ModelFactory.Skin(Runtime, recipe, SkinMaterial(index)));
    }

    /// <summary>Every skin template in shop order (the list "SkinCollector" holds).</summary>
    public SceneObject[] Skins()
    {
        var all = new SceneObject[SkinCount];
        for (int i = 0; i < all.Length; i++) all[i] = Skin(i);
        return all;
    }

    /// <summary>The farmer template; variant 1 wears green.</summary>
    public SceneObject Farmer(int variant = 0)
    {
        variant = Math.Clamp(variant, 0, 1);
        return Cached("farmer:" + variant, () =>
        {
            var m = _farmerMaterials[variant] ??= PaletteMaterial("farmer" + variant, variant == 0 ? FarmerRecipe.Palette : FarmerRecipe.PaletteGreen);
            return ModelFactory.Character(Runtime, FarmerRecipe.Recipe, m, name: "farmer");
        });
    }

    /// <summary>The default material of a pet before its leader dresses it.</summary>
    public Material PetMaterial => _petMaterial ??= PaletteMaterial("pet", SkinCatalog.Pet.Palette);

    /// <summary>
    /// Builds a pet's model under <paramref name="parent"/> (a template when the parent is one):
    /// child 0 "rig" with four legs, child 1 "body" with the skinned renderer.
    /// </summary>
    public SceneObject PetModel(Transform parent, Material? skin = null) =>
        ModelFactory.Character(Runtime, SkinCatalog.Pet, skin ?? PetMaterial, parent, name: "petModel");

    // ---- props --------------------------------------------------------------------------------

    /// <summary>Vertex-painted, lit: every prop shares it.</summary>
    public Material PropMaterial => _propMaterial ??= new Material(Color.White, "props");

    public Material UnlitMaterial => _unlitMaterial ??= new Material(Color.White, "markers") { Unlit = true };

    /// <summary>
    /// The template of a prop by name (see <see cref="PropCatalog"/>). The garden bed's last child
    /// "grad" is the holder a crop is grown under.
    /// </summary>
    public SceneObject Prop(string name)
    {
        var recipe = PropCatalog.Find(name) ?? throw new ArgumentException("no such prop: " + name, nameof(name));
        return Cached("prop:" + name, () =>
        {
            var o = ModelFactory.Prop(Runtime, recipe, recipe.Unlit ? UnlitMaterial : PropMaterial);
            if (name == "gardenBed")
            {
                var grad = Runtime.CreateTemplate("grad", o.Transform);
                grad.Transform.LocalPosition = new Vector3(0f, 0.22f, 0f);
                var marker = grad.AddComponent<MeshRenderer>();
                marker.Mesh = ModelAssets.Prop(PropCatalog.Find("dirtPatch")!);
                marker.Material = PropMaterial;
                grad.Transform.LocalScale = new Vector3(0.4f, 1f, 0.4f);
            }
            return o;
        });
    }

    /// <summary>
    /// Gives an object the scene already made (a bed, a fence, a boost with its collider) a prop's
    /// look, without changing its children's order. Returns the renderer.
    /// </summary>
    public Renderer AttachProp(SceneObject target, string name)
    {
        var recipe = PropCatalog.Find(name) ?? throw new ArgumentException("no such prop: " + name, nameof(name));
        return ModelFactory.AttachProp(Runtime, target, recipe, recipe.Unlit ? UnlitMaterial : PropMaterial);
    }

    // ---- effects, sprites, sounds -------------------------------------------------------------

    /// <summary>A template of a particle burst that plays when copied and removes itself when done.</summary>
    public SceneObject Effect(string name)
    {
        var recipe = EffectRecipe.Find(name) ?? throw new ArgumentException("no such effect: " + name, nameof(name));
        return Cached("effect:" + name, () =>
        {
            var o = Runtime.CreateTemplate(name);
            var p = o.AddComponent<ParticleBurst>();
            recipe.ApplyTo(p);
            p.PlayOnStart = true;
            p.RemoveWhenDone = true;
            return o;
        });
    }

    public static Sprite Sprite(string name) => SpriteLibrary.Get(name);

    public static AudioClip Clip(string name) => SoundLibrary.Get(name);

    // ---- helpers --------------------------------------------------------------------------------

    private SceneObject Cached(string key, Func<SceneObject> build)
    {
        if (_templates.TryGetValue(key, out var t) && t.Exists) return t;
        t = build();
        _templates[key] = t;
        return t;
    }

    private static Material PaletteMaterial(string name, SkinPalette palette) =>
        new(Color.White, name) { Texture = ModelAssets.Palette(name, palette) };
}
