using Herdfield.Game.Content.Models;
using Herdfield.Game.Content.Sounds;
using Herdfield.Game.Content.Sprites;

namespace Herdfield.Game.Content;

/// <summary>
/// Builds the shared pictures, sounds and meshes on worker threads while the process opens its
/// window and loads the first scene: that scene then finds most of them made, or waits only for
/// the one it asks for. Every piece is built once, whoever asks first.
/// </summary>
public static class ContentWarmup
{
    private static int _started;

    /// <summary>Starts the builds once per process; returns at once.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        // Leave a core to the main thread, which opens the window and builds the scene meanwhile.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        _ = Task.Run(() => Parallel.ForEach(SpriteLibrary.Names, options, static n => SpriteLibrary.Get(n)));
        _ = Task.Run(() => Parallel.ForEach(SoundBank.Names, options, static n => SoundLibrary.Get(n)));
        _ = Task.Run(Models);
    }

    private static void Models()
    {
        foreach (var r in SkinCatalog.All)
        {
            ModelAssets.Body(r);
            foreach (var l in r.Limbs) ModelAssets.Limb(l);
        }
        ModelAssets.Body(SkinCatalog.Pet);
        foreach (var l in SkinCatalog.Pet.Limbs) ModelAssets.Limb(l);
        ModelAssets.Body(FarmerRecipe.Recipe);
        foreach (var l in FarmerRecipe.Recipe.Limbs) ModelAssets.Limb(l);
        foreach (var p in PropCatalog.All) ModelAssets.Prop(p);
    }
}
