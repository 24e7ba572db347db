using System.Reflection;
using System.Runtime.CompilerServices;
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
    private static Task? _content;

    /// <summary>Starts the warm-up once per process; later calls return the same task.</summary>
    public static Task Start() => Start(menuAhead: true);

    /// <summary>
    /// Starts the warm-up once per process; later calls return the same task. Without the menu ahead
    /// (a match started from the command line) the menu's code is left to compile when it is first
    /// run, rather than taking cores from the match's start. With a cache folder, the pictures and
    /// sounds come from this build's pack there when it checks out, and are written there when not.
    /// </summary>
    public static Task Start(bool menuAhead, string? cacheFolder = null)
    {
        lock (Gate)
        {
            if (_running != null) return _running;
            _content = Task.Run(() => Warm(cacheFolder));
            _running = menuAhead ? Task.WhenAll(_content, Task.Run(PrepareMenuCode)) : _content;
            return _running;
        }
    }

    /// <summary>The content's part of the warm-up (its cache written, when it had to be), once started; else null.</summary>
    public static Task? Content
    {
        get
        {
            lock (Gate) return _content;
        }
    }

    // Leaves a core to the main thread, which opens the window and builds the scene meanwhile, and
    // one to the profile's opening.
    private static ParallelOptions Options() => new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 2) };

    private static void Warm(string? cacheFolder)
    {
        var options = Options();
        bool cached = false;
        var models = Task.Run(Models);
        if (cacheFolder != null) cached = ContentCache.TryLoad(cacheFolder);
        if (!cached)
        {
            Parallel.Invoke(options,
                () => Parallel.ForEach(SpriteLibrary.Names, options, static n => SpriteLibrary.Get(n)),
                () => Parallel.ForEach(SoundBank.Names, options, static n => SoundLibrary.Get(n)));
            if (cacheFolder != null) ContentCache.Save(cacheFolder);
        }
        models.Wait();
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

    // The code the menu runs in its first frames, compiled here rather than on first call in the switch.
    private static readonly string[] MenuCode =
        ["Herdfield.Game.Content.Menu", "Herdfield.Game.Content.Promotion", "Herdfield.Game.Shell", "Herdfield.Engine.UI", "VexoFramework"];

    private static void PrepareMenuCode()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var assembly in new[] { typeof(ContentWarmup).Assembly, typeof(Engine.UI.Canvas).Assembly, typeof(VexoFramework.Utilities.VideoPlayer).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters || !InMenuCode(type.Namespace)) continue;
                foreach (var method in type.GetMethods(all))
                    if (!method.IsAbstract && !method.ContainsGenericParameters) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
    }

    private static bool InMenuCode(string? ns)
    {
        if (ns == null) return false;
        foreach (var prefix in MenuCode)
            if (ns == prefix || ns.StartsWith(prefix + ".", StringComparison.Ordinal)) return true;
        return false;
    }
}
