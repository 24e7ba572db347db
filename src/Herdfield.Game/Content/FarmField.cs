using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Content;

/// <summary>
/// The farm field itself: grass, paths and patches, the fence round its edges, the barn, hay, rocks
/// and trees, and beyond the fence the scenery generators that keep the surroundings filled near the
/// player while far pieces are removed.
/// </summary>
public static class FarmField
{
    public const int SceneryLayer = 0;
    public const int PickupLayer = GameScene.PickupLayer;
    public const int FarmerLayer = 0;

    /// <summary>Generators stand on a ring this far out from the fence.</summary>
    private const float GeneratorBand = 8f;
    private const float GeneratorSpacing = 12f;

    public static void Build(GameRuntime rt)
    {
        var root = rt.CreateObject("Field");
        Ground(rt, root);
        Fences(rt, root);
        Barn(rt, root);
        HayYard(rt, root);
        Rocks(rt, root);
        EdgeTrees(rt, root);
        Generators(rt, ScenerySet(rt), root);
    }

    private static void Ground(GameRuntime rt, SceneObject root)
    {
        var ground = rt.CreateObject("ground", root.Transform);
        ground.Transform.LocalScale = new Vector3(2f * FarmLayout.Half + 60f, 1f, 2f * FarmLayout.Half + 60f);

        // Grass and dirt patches break up the plain green; each takes its own size and turn.
        for (int i = 0; i < 48; i++)
        {
            float x = FarmLayout.Nudge(i, 11) * (FarmLayout.Half - 4f);
            float z = FarmLayout.Nudge(17, i) * (FarmLayout.Half - 4f);
            var patch = rt.CreateObject(i % 3 == 0 ? "dirtPatch" : "grassPatch", root.Transform);
            patch.Transform.Position = new Vector3(x, 0.01f, z);
            patch.Transform.LocalScale = new Vector3(3f, 1f, 3f);
            patch.AddComponent<GrassDirtScale>();
        }
    }

    private static void Fences(GameRuntime rt, SceneObject root)
    {
        float h = FarmLayout.Half;
        // One solid wall per side keeps crowds in; the rails and posts are only what shows.
        Wall(rt, root, "fenceNorth", new Vector3(0f, 0f, h), new Vector3(2f * h + 1f, 2.4f, 0.6f));
        Wall(rt, root, "fenceSouth", new Vector3(0f, 0f, -h), new Vector3(2f * h + 1f, 2.4f, 0.6f));
        Wall(rt, root, "fenceEast", new Vector3(h, 0f, 0f), new Vector3(0.6f, 2.4f, 2f * h + 1f));
        Wall(rt, root, "fenceWest", new Vector3(-h, 0f, 0f), new Vector3(0.6f, 2.4f, 2f * h + 1f));
    }

    private static SceneObject Wall(GameRuntime rt, SceneObject root, string name, Vector3 at, Vector3 size)
    {
        var o = rt.CreateObject(name, root.Transform);
        o.Transform.Position = at;
        Solid(o, size, 0.7f);
        return o;
    }

    /// <summary>A solid box standing on the ground; it reaches a little below so ground-level probes meet it.</summary>
    internal static BoxCollider Solid(SceneObject o, Vector3 size, float sink = 0.5f)
    {
        o.Layer = SceneryLayer;
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(size.X, size.Y + sink, size.Z);
        c.Center = new Vector3(0f, (size.Y - sink) * 0.5f, 0f);
        return c;
    }

    private static void Barn(GameRuntime rt, SceneObject root)
    {
        var barn = rt.CreateObject("barn", root.Transform);
        barn.Transform.SetPositionAndRotation(FarmLayout.Barn, MathX.Yaw(FarmLayout.BarnYaw));
        Solid(barn, new Vector3(9f, 6f, 7f));
    }

    private static void HayYard(GameRuntime rt, SceneObject root)
    {
        // A yard of bales in the north-east corner, and a few stray bales round the gardens.
        Vector3[] bales =
        {
            new(46f, 0f, 47f), new(49f, 0f, 45f), new(44f, 0f, 51f), new(50f, 0f, 50f), new(47f, 0f, 53f),
            new(-22f, 0f, -30f), new(22f, 0f, 30f), new(-8f, 0f, 40f), new(10f, 0f, -36f), new(-40f, 0f, 10f),
        };
        for (int i = 0; i < bales.Length; i++)
        {
            var bale = rt.CreateObject("hay (" + i + ")", root.Transform);
            bale.Transform.SetPositionAndRotation(bales[i], MathX.Yaw(FarmLayout.Nudge(i, 5) * 90f));
            Solid(bale, new Vector3(1.6f, 1.1f, 1.1f));
        }
    }

    private static void Rocks(GameRuntime rt, SceneObject root)
    {
        Vector3[] rocks =
        {
            new(-20f, 0f, 4f), new(24f, 0f, -6f), new(4f, 0f, 18f), new(-6f, 0f, -20f),
            new(38f, 0f, 4f), new(-38f, 0f, -14f), new(-52f, 0f, 30f), new(52f, 0f, -20f),
        };
        for (int i = 0; i < rocks.Length; i++)
        {
            var rock = rt.CreateObject("rock (" + i + ")", root.Transform);
            rock.Transform.SetPositionAndRotation(rocks[i], MathX.Yaw(FarmLayout.Nudge(i, 9) * 180f));
            float s = 1.2f + 0.5f * FarmLayout.Nudge(i, 2);
            Solid(rock, new Vector3(s, s * 0.8f, s));
        }
    }

    private static void EdgeTrees(GameRuntime rt, SceneObject root)
    {
        // Trees stand inside the fence in the corners and along the edges, where they shade the gardens.
        for (int i = 0; i < 20; i++)
        {
            float along = FarmLayout.Nudge(i, 31) * (FarmLayout.Half - 8f);
            float inset = FarmLayout.Half - 4f - 2f * MathF.Abs(FarmLayout.Nudge(i, 37));
            var at = (i % 4) switch
            {
                0 => new Vector3(along, 0f, inset),
                1 => new Vector3(along, 0f, -inset),
                2 => new Vector3(inset, 0f, along),
                _ => new Vector3(-inset, 0f, along),
            };
            if (Vector3.Distance(at, FarmLayout.Barn) < 9f) continue;
            var tree = rt.CreateObject("tree (" + i + ")", root.Transform);
            tree.Transform.SetPositionAndRotation(at, MathX.Yaw(FarmLayout.Nudge(i, 3) * 180f));
            var trunk = tree.AddComponent<CapsuleCollider>();
            trunk.Radius = 0.45f;
            trunk.Height = 3f;
            trunk.Center = new Vector3(0f, 1f, 0f);
        }
    }

    /// <summary>The pieces the generators place outside the fence: a common tree and rarer bushes, rocks and stumps.</summary>
    private static List<SceneObject> ScenerySet(GameRuntime rt)
    {
        var pieces = new List<SceneObject>
        {
            SceneryPiece(rt, "sceneryTree", 0.6f),
            SceneryPiece(rt, "sceneryBush", 0.9f),
            SceneryPiece(rt, "sceneryPine", 0.6f),
            SceneryPiece(rt, "sceneryRock", 1f),
            SceneryPiece(rt, "sceneryStump", 0.5f),
        };
        return pieces;
    }

    private static SceneObject SceneryPiece(GameRuntime rt, string name, float radius)
    {
        var o = rt.CreateTemplate(name);
        o.Layer = SceneryLayer;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        // The piece is placed 2 units up from its generator, which stands 2 below the ground.
        c.Center = new Vector3(0f, radius, 0f);
        o.AddComponent<DestroyFar>();
        return o;
    }

    private static void Generators(GameRuntime rt, List<SceneObject> pieces, SceneObject root)
    {
        float r = FarmLayout.Half + GeneratorBand;
        int perSide = (int)(2f * r / GeneratorSpacing);
        int n = 0;
        for (int side = 0; side < 4; side++)
        {
            for (int k = 0; k <= perSide; k++)
            {
                float along = -r + k * (2f * r / perSide);
                float across = r + 3f * FarmLayout.Nudge(side, k);
                var at = side switch
                {
                    0 => new Vector3(along, 0f, across),
                    1 => new Vector3(along, 0f, -across),
                    2 => new Vector3(across, 0f, along),
                    _ => new Vector3(-across, 0f, along),
                };
                // Corner spots are shared by two sides.
                if (side >= 2 && (k == 0 || k == perSide)) continue;
                var gen = rt.CreateObject("generator (" + n++ + ")", root.Transform);
                gen.Transform.Position = at - new Vector3(0f, 2f, 0f);
                var area = gen.AddComponent<BoxCollider>();
                area.IsTrigger = true;
                area.Size = new Vector3(5f, 6f, 5f);
                area.Center = new Vector3(0f, 2f, 0f);
                var g = gen.AddComponent<GenerateEvnironment>();
                g.Objects = pieces;
                g.miniEnv = (k + side) % 3 == 0;
                // A slow step keeps the churn of far spots low; near the player pieces stay anyway.
                g.timerGenerate = 6f;
            }
        }
    }
}
