using System.Diagnostics;
using Herdfield.Game.Content.Models;
using Herdfield.Game.Content.Sounds;
using Herdfield.Game.Content.Sprites;

namespace Herdfield.Bench;

/// <summary>
/// What the content costs at start-up, cold (the first build in a fresh process, as a player meets
/// it): every synthesised sound, every mesh, every sprite; and the vertex counts a crowd draws.
/// </summary>
public static class ContentBench
{
    public static void Run(string[] args)
    {
        _ = args;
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

        int pet = ModelAssets.Body(SkinCatalog.Pet).VertexCount, petFar = ModelAssets.Body(SkinCatalog.Pet).Lod!.VertexCount;
        foreach (var l in SkinCatalog.Pet.Limbs) { pet += ModelAssets.Limb(l).VertexCount; petFar += ModelAssets.Limb(l).Lod!.VertexCount; }
        int skinMax = 0;
        foreach (var r in SkinCatalog.All) skinMax = Math.Max(skinMax, ModelAssets.Body(r).VertexCount);

        Console.WriteLine($"content_sounds_build: {sounds:0.0} ms");
        Console.WriteLine($"content_sounds_seconds: {samples / (double)SoundBank.SampleRate:0.0} s");
        Console.WriteLine($"content_models_build: {models:0.0} ms");
        Console.WriteLine($"content_sprites_build: {sprites:0.0} ms");
        Console.WriteLine($"content_pet_vertices: {pet} vertices");
        Console.WriteLine($"content_pet_far_vertices: {petFar} vertices");
        Console.WriteLine($"content_skin_body_max_vertices: {skinMax} vertices");
    }
}
