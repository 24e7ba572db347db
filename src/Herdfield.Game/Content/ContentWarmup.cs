using Herdfield.Game.Content.Models;
using Herdfield.Game.Content.Sounds;
using Herdfield.Game.Content.Sprites;

namespace Herdfield.Game.Content;

/// <summary>
/// Builds the content every scene shares (sounds, sprites, meshes and palettes) on a worker thread
/// while the splash waits, so the menu that follows finds it ready instead of building it in the
/// frame it switches in. The libraries lock their caches and build the same bytes on any thread.
/// </summary>
public static class ContentWarmup
{
    private static readonly Lock Gate = new();
    private static Task? _running;

    /// <summary>Starts the warm-up once per process; later calls return the same task.</summary>
    public static Task Start()
    {
        lock (Gate)
        {
            return _running ??= Task.Run(Warm);
        }
    }

    private static void Warm()
    {
        foreach (var name in SpriteLibrary.Names) SpriteLibrary.Get(name);
        foreach (var recipe in SkinCatalog.All)
        {
            ModelAssets.Body(recipe);
            foreach (var limb in recipe.Limbs) ModelAssets.Limb(limb);
        }
        ModelAssets.Body(SkinCatalog.Pet);
        foreach (var limb in SkinCatalog.Pet.Limbs) ModelAssets.Limb(limb);
        foreach (var prop in PropCatalog.All) ModelAssets.Prop(prop);
        SoundLibrary.Warm();
    }
}
