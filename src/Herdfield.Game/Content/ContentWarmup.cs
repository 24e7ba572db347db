using Herdfield.Game.Content.Models;
using Herdfield.Game.Content.Sounds;
using Herdfield.Game.Content.Sprites;

namespace Herdfield.Game.Content;

/// <summary>
/// Builds the content every scene shares (sounds, sprites, meshes and palettes) on worker threads,
/// several pieces at once, while the process opens its window and the splash waits: the scene that
/// asks for a piece then finds it made, or waits only for that one. The libraries build each piece
/// once, whoever asks first, and the same bytes on any thread.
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
        // Leave a core to the main thread, which opens the window and builds the scene meanwhile.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        Parallel.Invoke(options,
            () => Parallel.ForEach(SpriteLibrary.Names, options, static n => SpriteLibrary.Get(n)),
            () => Parallel.ForEach(SoundBank.Names, options, static n => SoundLibrary.Get(n)),
            Models);
    }

    private static void Models()
    {
        foreach (var recipe in SkinCatalog.All)
        {
            ModelAssets.Body(recipe);
            foreach (var limb in recipe.Limbs) ModelAssets.Limb(limb);
        }
        ModelAssets.Body(SkinCatalog.Pet);
        foreach (var limb in SkinCatalog.Pet.Limbs) ModelAssets.Limb(limb);
        ModelAssets.Body(FarmerRecipe.Recipe);
        foreach (var limb in FarmerRecipe.Recipe.Limbs) ModelAssets.Limb(limb);
        foreach (var prop in PropCatalog.All) ModelAssets.Prop(prop);
    }
}
