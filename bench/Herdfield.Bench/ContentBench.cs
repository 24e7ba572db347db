/*
 * Times building the game's content stage by stage in one pass: sounds, then models, then sprites,
 * each between its own pair of timestamps. It then saves the content pack to a temporary folder
 * and reads it back, timing both. Vertex counts are gathered after the last timing, so they add
 * nothing to the measured stages. The figures are held in locals and printed together at the end,
 * so an exception on the way prints none of them.
 */
using System.Diagnostics;
using Herdfield.Game.Content;
using Herdfield.Game.Content.Models;
using Herdfield.Game.Content.Sounds;
using Herdfield.Game.Content.Sprites;

namespace Herdfield.Bench;

/// <summary>
/// What the content costs at start-up, cold (the first build in a fresh process, as a player meets
/// it): every synthesised sound, every mesh, every sprite; writing and reading the content cache's
/// pack that a later start reads instead; and the vertex counts a crowd draws.
/// </summary>
public static class ContentBench
{
    public static void Run(string[] args)
    {
        _ = args;
        // One start mark serves all the stages: it is taken again before each, so work placed
        // between a stage's reading and the next mark goes uncounted.
        long t0 = Stopwatch.GetTimestamp();
        long samples = 0;
        foreach (var n in SoundBank.Names) samples += SoundBank.Build(n).Samples.Length;
        double sounds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        t0 = Stopwatch.GetTimestamp();
        int meshes = 0;
        foreach (var r in SkinCatalog.All) { ModelAssets.Body(r); foreach (var l in r.Limbs) ModelAssets.Limb(l); meshes++; }
        ModelAssets.Body(SkinCatalog.Pet);
        ModelAssets.Body(FarmerRecipe.Recipe);
        foreach (var p in PropCatalog.All) { ModelAssets.Prop(p); meshes++; }
        double models = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        t0 = Stopwatch.GetTimestamp();
        foreach (var n in SpriteLibrary.Names) SpriteLibrary.Get(n);
        double sprites = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        // What a later start does instead: write the pack once, then read it.
        var folder = Directory.CreateTempSubdirectory("herdfield-contentbench");
        // Declared outside the try because they are printed after the folder is gone.
        double write, read;
        long bytes;
        try
        {
            t0 = Stopwatch.GetTimestamp();
            ContentCache.Save(folder.FullName);
            write = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // The size is read between the two timed spans and counts towards neither.
            bytes = new FileInfo(Path.Combine(folder.FullName, ContentCache.PackName)).Length;
            t0 = Stopwatch.GetTimestamp();
            // A null result only prints an error; the read time is still reported, and then covers
            // a failed read.
            bool ok = ContentCache.Read(folder.FullName) != null;
            read = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (!ok) Console.Error.WriteLine("content: the pack just written did not read back");
        }
        finally
        {
            folder.Delete(true);
        }

        // Body and limbs are summed into one pet: a body of 500 with two limbs of 100 gives 700.
        // The pet's body and each of its limbs need a Lod, or this throws.
        int pet = ModelAssets.Body(SkinCatalog.Pet).VertexCount, petFar = ModelAssets.Body(SkinCatalog.Pet).Lod!.VertexCount;
        foreach (var l in SkinCatalog.Pet.Limbs) { pet += ModelAssets.Limb(l).VertexCount; petFar += ModelAssets.Limb(l).Lod!.VertexCount; }
        // Bodies only, limbs left out, unlike the pet's totals.
        int skinMax = 0;
        foreach (var r in SkinCatalog.All) skinMax = Math.Max(skinMax, ModelAssets.Body(r).VertexCount);

        Console.WriteLine($"content_sounds_build: {sounds:0.0} ms");
        Console.WriteLine($"content_sounds_seconds: {samples / (double)SoundBank.SampleRate:0.0} s");
        Console.WriteLine($"content_models_build: {models:0.0} ms");
        Console.WriteLine($"content_sprites_build: {sprites:0.0} ms");
        Console.WriteLine($"content_cache_write: {write:0.0} ms");
        Console.WriteLine($"content_cache_read: {read:0.0} ms");
        // Units of 1024 x 1024 bytes: 1,572,864 bytes print as 1.5.
        Console.WriteLine($"content_cache_bytes: {bytes / 1024.0 / 1024.0:0.0} MB");
        Console.WriteLine($"content_pet_vertices: {pet} vertices");
        Console.WriteLine($"content_pet_far_vertices: {petFar} vertices");
        Console.WriteLine($"content_skin_body_max_vertices: {skinMax} vertices");
    }
}
