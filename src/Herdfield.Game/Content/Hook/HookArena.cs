using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;

namespace Herdfield.Game.Content.Hook;

/// <summary>
/// The ground of "scene67": a meadow split by a stream that nobody wades through, team 1's side
/// toward −z, team 2's toward +z, fences round the edge and the pivots both sides roam between.
/// </summary>
internal static class HookArena
{
    public const float HalfWidth = 70f;
    public const float Near = -40f;
    public const float Far = 62f;
    /// <summary>The stream runs across the middle between the two respawn lines (−18 and 40).</summary>
    public const float StreamNear = 7f;
    public const float StreamFar = 15f;

    public static readonly Color Side1 = Palette.Hex("3D8BFF");
    public static readonly Color Side2 = Palette.Hex("FF4D5E");

    private static Mesh? _ground;

    public static void Build(GameRuntime rt)
    {
        var root = rt.CreateObject("Arena");
        var ground = rt.CreateObject("ground", root.Transform);
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = _ground ??= GroundMesh();
        r.Material = ContentLibrary.Of(rt).PropMaterial;

        // The stream is solid for fighters: a wall along each bank keeps both sides apart.
        Wall(rt, root, "bankNear", new Vector3(0f, 0f, StreamNear + 0.5f), new Vector3(2f * HalfWidth, 3f, 1f));
        Wall(rt, root, "bankFar", new Vector3(0f, 0f, StreamFar - 0.5f), new Vector3(2f * HalfWidth, 3f, 1f));
        Wall(rt, root, "fenceBack1", new Vector3(0f, 0f, Near), new Vector3(2f * HalfWidth + 2f, 3f, 1f));
        Wall(rt, root, "fenceBack2", new Vector3(0f, 0f, Far), new Vector3(2f * HalfWidth + 2f, 3f, 1f));
        Wall(rt, root, "fenceLeft", new Vector3(-HalfWidth, 0f, (Near + Far) * 0.5f), new Vector3(1f, 3f, Far - Near));
        Wall(rt, root, "fenceRight", new Vector3(HalfWidth, 0f, (Near + Far) * 0.5f), new Vector3(1f, 3f, Far - Near));

        FenceRow(rt, root, Near, along: true);
        FenceRow(rt, root, Far, along: true);
        FenceRow(rt, root, -HalfWidth, along: false);
        FenceRow(rt, root, HalfWidth, along: false);
        Scenery(rt, root);
        Pivots(rt);
    }

    private static void Wall(GameRuntime rt, SceneObject root, string name, Vector3 at, Vector3 size)
    {
        var o = rt.CreateObject(name, root.Transform);
        o.Transform.Position = at;
        FarmField.Solid(o, size);
    }

    private static void FenceRow(GameRuntime rt, SceneObject root, float line, bool along)
    {
        const float step = 2.2f;
        float from = along ? -HalfWidth : Near, to = along ? HalfWidth : Far;
        for (float s = from + step * 0.5f; s < to; s += step)
        {
            // No fence where the stream passes under the side fences.
            if (!along && s > StreamNear && s < StreamFar) continue;
            var at = along ? new Vector3(s, 0f, line) : new Vector3(line, 0f, s);
            FarmField.Prop(rt, "fence", root.Transform, at, along ? 0f : 90f, 1.6f);
        }
    }

    /// <summary>Bright grass in the two teams' tints, the stream with sandy banks, and a darker rim outside.</summary>
    private static Mesh GroundMesh()
    {
        var b = new MeshBuilder();
        float w = 2f * HalfWidth;
        FarmField.AddRim(b, 0f, new Vector2(-HalfWidth, Near), new Vector2(HalfWidth, Far), 130f, Palette.GrassDark);
        float depth1 = StreamNear - Near, depth2 = Far - StreamFar;
        b.AddPlane(new Vector3(0f, 0f, Near + depth1 * 0.5f), new Vector2(w, depth1), Mix(Palette.Grass, Side1, 0.12f));
        b.AddPlane(new Vector3(0f, 0f, StreamFar + depth2 * 0.5f), new Vector2(w, depth2), Mix(Palette.Grass, Side2, 0.1f));
        float mid = (StreamNear + StreamFar) * 0.5f;
        b.AddPlane(new Vector3(0f, 0.004f, mid), new Vector2(w + 260f, StreamFar - StreamNear + 1.6f), Palette.Path);
        b.AddPlane(new Vector3(0f, 0.008f, mid), new Vector2(w + 260f, StreamFar - StreamNear - 1f), Palette.Hex("4FB6F0"));
        b.AddPlane(new Vector3(0f, 0.012f, mid), new Vector2(w + 260f, 1.2f), Palette.Hex("9FE0FF"));
        // A chalk line marks where each side's fighters come back.
        b.AddPlane(new Vector3(0f, 0.006f, Game.Hook.HookSceneManager.RespawnDepth1), new Vector2(w - 4f, 0.5f), Mix(Color.White, Side1, 0.3f));
        b.AddPlane(new Vector3(0f, 0.006f, Game.Hook.HookSceneManager.RespawnDepth2), new Vector2(w - 4f, 0.5f), Mix(Color.White, Side2, 0.3f));
        return b.ToMesh("hookGround");
    }

    private static void Scenery(GameRuntime rt, SceneObject root)
    {
        var t = root.Transform;
        // Trees and hay outside the fence frame the arena without hiding anyone.
        for (int i = 0; i < 14; i++)
        {
            float z = Near + 4f + i * (Far - Near - 8f) / 13f;
            if (z > StreamNear - 2f && z < StreamFar + 2f) continue;
            FarmField.Prop(rt, i % 3 == 0 ? "pine" : "tree", t, new Vector3(-HalfWidth - 7f - (i % 2) * 4f, 0f, z), i * 37f, 2.6f);
            FarmField.Prop(rt, i % 3 == 1 ? "appleTree" : "tree", t, new Vector3(HalfWidth + 7f + (i % 2) * 4f, 0f, z), i * 53f, 2.6f);
        }
        for (int i = 0; i < 9; i++)
        {
            float x = -HalfWidth + 6f + i * (2f * HalfWidth - 12f) / 8f;
            FarmField.Prop(rt, i % 2 == 0 ? "hayBale" : "bush", t, new Vector3(x, 0f, Near - 5f), i * 40f, 2.2f);
            FarmField.Prop(rt, i % 2 == 0 ? "bush" : "hayRoll", t, new Vector3(x + 3f, 0f, Far + 5f), i * 29f, 2.2f);
        }
        // Tufts and flowers on both sides, low enough to hide nobody.
        for (int i = 0; i < 36; i++)
        {
            float x = -HalfWidth + 5f + (i * 37 % 100) / 100f * (2f * HalfWidth - 10f);
            float z = i % 2 == 0
                ? Near + 4f + (i * 53 % 100) / 100f * (StreamNear - Near - 8f)
                : StreamFar + 4f + (i * 29 % 100) / 100f * (Far - StreamFar - 8f);
            FarmField.Prop(rt, i % 3 == 0 ? "flowers" : "grassPatch", t, new Vector3(x, 0.01f, z), i * 31f, 2.4f);
        }
        // Reeds and rocks along the banks.
        for (int i = 0; i < 12; i++)
        {
            float x = -HalfWidth + 4f + i * (2f * HalfWidth - 8f) / 11f;
            FarmField.Prop(rt, i % 2 == 0 ? "rocks" : "flowers", t, new Vector3(x, 0f, StreamNear - 1.2f), i * 61f, 1.6f);
            FarmField.Prop(rt, i % 2 == 0 ? "flowers" : "rocks", t, new Vector3(x + 3f, 0f, StreamFar + 1.2f), i * 47f, 1.6f);
        }
    }

    /// <summary>A grid of points on each side: the first half deep in the side, the second half toward the stream.</summary>
    private static void Pivots(GameRuntime rt)
    {
        float[] xs = [-52f, -26f, 0f, 26f, 52f];
        // Team 1 draws its spawns from the first half of its list, team 2 from the second half.
        float[] rows1 = [-24f, -12f, -2f];
        float[] rows2 = [22f, 32f, 44f];
        int n = 0;
        foreach (var z in rows1)
            foreach (var x in xs) Pivot(rt, "Pivot1", new Vector3(x + (n++ % 2) * 3f, 0f, z));
        foreach (var z in rows2)
            foreach (var x in xs) Pivot(rt, "Pivot2", new Vector3(x + (n++ % 2) * 3f, 0f, z));
    }

    private static void Pivot(GameRuntime rt, string tag, Vector3 at)
    {
        var o = rt.CreateObject(tag);
        o.Tag = tag;
        o.Transform.Position = at;
    }

    internal static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
