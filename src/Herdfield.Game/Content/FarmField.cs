using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Content.Models;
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
    private const float GeneratorSpacing = 9f;
    private const float FenceStep = 2.2f;

    private static Mesh? _ground;

    public static void Build(GameRuntime rt)
    {
        var root = rt.CreateObject("Field");
        Ground(rt, root);
        Fences(rt, root);
        Barn(rt, root);
        HayYard(rt, root);
        Rocks(rt, root);
        EdgeTrees(rt, root);
        Flowers(rt, root);
        Generators(rt, Evergreens(rt), Wilds(rt), root);
    }

    /// <summary>A prop of the catalogue placed in the scene under the parent.</summary>
    internal static SceneObject Prop(GameRuntime rt, string name, Transform parent, Vector3 at, float yaw, float scale = 1f)
    {
        var recipe = PropCatalog.Find(name) ?? throw new ArgumentException("no such prop: " + name, nameof(name));
        var lib = ContentLibrary.Of(rt);
        var o = ModelFactory.Prop(rt, recipe, recipe.Unlit ? lib.UnlitMaterial : lib.PropMaterial, parent);
        o.Transform.SetPositionAndRotation(at, MathX.Yaw(yaw));
        o.Transform.LocalScale = new Vector3(scale);
        return o;
    }

    private static void Ground(GameRuntime rt, SceneObject root)
    {
        var ground = rt.CreateObject("ground", root.Transform);
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = _ground ??= GroundMesh();
        r.Material = ContentLibrary.Of(rt).PropMaterial;

        // Grass and dirt patches break up the plain green; each takes its own size and turn.
        for (int i = 0; i < 56; i++)
        {
            float x = FarmLayout.Nudge(i, 11) * (FarmLayout.Half - 4f);
            float z = FarmLayout.Nudge(17, i) * (FarmLayout.Half - 4f);
            var patch = Prop(rt, i % 3 == 0 ? "dirtPatch" : "grassPatch", root.Transform, new Vector3(x, 0.01f, z), 0f, 1.6f);
            patch.AddComponent<GrassDirtScale>();
        }
    }

    /// <summary>The grass, a darker rim beyond the fence, and two sandy paths that cross in the middle.</summary>
    private static Mesh GroundMesh()
    {
        float h = FarmLayout.Half;
        var b = new MeshBuilder();
        AddRim(b, 0f, new Vector2(-h, -h), new Vector2(h, h), 60f, Palette.GrassDark);
        b.AddPlane(Vector3.Zero, new Vector2(2f * h, 2f * h), Palette.Grass);
        b.AddPlane(new Vector3(0f, 0.005f, 0f), new Vector2(2f * h - 2f, 4.5f), Palette.Path);
        b.AddPlane(new Vector3(0f, 0.006f, 0f), new Vector2(4.5f, 2f * h - 2f), Palette.Path);
        b.AddPlane(new Vector3(0f, 0.007f, 0f), new Vector2(9f, 9f), Palette.Path, MathX.Yaw(45f));
        return b.ToMesh("farmGround");
    }

    /// <summary>
    /// A flat frame of <paramref name="width"/> around the area from <paramref name="min"/> to
    /// <paramref name="max"/> (x, z), meeting its edges. A whole plane under the field would be one
    /// more layer at every pixel of it for a software rasterizer, and would keep the window from
    /// clearing to the field's colour instead of drawing it.
    /// </summary>
    internal static void AddRim(MeshBuilder b, float y, Vector2 min, Vector2 max, float width, Color colour)
    {
        // Three columns by three rows with the area the middle one: each piece meets its neighbours
        // and the area corner to corner, so no seam opens between them.
        Span<float> xs = [min.X - width, min.X, max.X, max.X + width];
        Span<float> zs = [min.Y - width, min.Y, max.Y, max.Y + width];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                if (i == 1 && j == 1) continue;
                b.AddPlane(new Vector3((xs[i] + xs[i + 1]) * 0.5f, y, (zs[j] + zs[j + 1]) * 0.5f), new Vector2(xs[i + 1] - xs[i], zs[j + 1] - zs[j]), colour);
            }
        }
    }

    private static void Fences(GameRuntime rt, SceneObject root)
    {
        float h = FarmLayout.Half;
        // One solid wall per side keeps crowds in; the rails and posts are what shows.
        Wall(rt, root, "fenceNorth", new Vector3(0f, 0f, h), new Vector3(2f * h + 1f, 2.4f, 0.6f), 0f);
        Wall(rt, root, "fenceSouth", new Vector3(0f, 0f, -h), new Vector3(2f * h + 1f, 2.4f, 0.6f), 0f);
        Wall(rt, root, "fenceEast", new Vector3(h, 0f, 0f), new Vector3(0.6f, 2.4f, 2f * h + 1f), 90f);
        Wall(rt, root, "fenceWest", new Vector3(-h, 0f, 0f), new Vector3(0.6f, 2.4f, 2f * h + 1f), 90f);
    }

    private static void Wall(GameRuntime rt, SceneObject root, string name, Vector3 at, Vector3 size, float yaw)
    {
        var o = rt.CreateObject(name, root.Transform);
        o.Transform.Position = at;
        Solid(o, size, 0.7f);

        int segments = (int)MathF.Round(2f * FarmLayout.Half / FenceStep);
        var along = MathX.DirectionOfYaw(yaw + 90f);
        for (int i = 0; i < segments; i++)
        {
            float s = -FarmLayout.Half + (i + 0.5f) * FenceStep;
            Prop(rt, "fence", o.Transform, at + along * s, yaw, 1.02f);
            Prop(rt, "fencePost", o.Transform, at + along * (s - FenceStep * 0.5f), yaw, 1.1f);
        }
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
        const float s = 1.7f;
        var barn = Prop(rt, "barn", root.Transform, FarmLayout.Barn, FarmLayout.BarnYaw, s);
        var c = Solid(barn, new Vector3(5.4f, 5.2f, 7.2f));
        c.Center += new Vector3(0f, 0f, 0.35f);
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
            bool roll = i % 3 == 1;
            var bale = Prop(rt, roll ? "hayRoll" : "hayBale", root.Transform, bales[i], FarmLayout.Nudge(i, 5) * 90f, 1.5f);
            bale.Name = "hay (" + i + ")";
            Solid(bale, roll ? new Vector3(1.06f, 1.12f, 1.12f) : new Vector3(1.2f, 0.76f, 0.82f), 0.35f);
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
            float s = 1.6f + 0.5f * FarmLayout.Nudge(i, 2);
            bool pile = i % 2 == 1;
            var rock = Prop(rt, pile ? "rocks" : "rock", root.Transform, rocks[i], FarmLayout.Nudge(i, 9) * 180f, s);
            rock.Name = "rock (" + i + ")";
            Solid(rock, pile ? new Vector3(1.3f, 0.6f, 0.9f) : new Vector3(1f, 0.76f, 0.9f), 0.35f);
        }
    }

    private static readonly string[] TreeKinds = { "tree", "pine", "appleTree", "tree" };

    private static void EdgeTrees(GameRuntime rt, SceneObject root)
    {
        // Trees stand inside the fence in the corners and along the edges, where they shade the gardens.
        for (int i = 0; i < 24; i++)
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
            if (Vector3.Distance(at, FarmLayout.Barn) < 10f) continue;
            float yaw = FarmLayout.Nudge(i, 3) * 180f;
            if (i % 4 == 1)
            {
                // The camera looks north from behind the player: along the south fence only low
                // bushes grow, so nothing stands between the camera and the crowds.
                var bush = Prop(rt, i % 8 == 1 ? "bush" : "berryBush", root.Transform, at, yaw, 1.5f);
                bush.Name = "bush (" + i + ")";
                var round = bush.AddComponent<SphereCollider>();
                round.Radius = 0.55f;
                round.Center = new Vector3(0f, 0.3f, 0f);
                continue;
            }
            float s = 1.4f + 0.3f * FarmLayout.Nudge(i, 4);
            var tree = Prop(rt, TreeKinds[i % TreeKinds.Length], root.Transform, at, yaw, s);
            tree.Name = "tree (" + i + ")";
            var trunk = tree.AddComponent<CapsuleCollider>();
            trunk.Radius = 0.35f;
            trunk.Height = 2.4f;
            trunk.Center = new Vector3(0f, 0.9f, 0f);
        }
    }

    private static void Flowers(GameRuntime rt, SceneObject root)
    {
        // Flower clumps are only looked at: crowds walk through them.
        for (int i = 0; i < 40; i++)
        {
            float x = FarmLayout.Nudge(i, 41) * (FarmLayout.Half - 3f);
            float z = FarmLayout.Nudge(43, i) * (FarmLayout.Half - 3f);
            Prop(rt, i % 5 == 0 ? "berryBush" : "flowers", root.Transform, new Vector3(x, 0f, z), FarmLayout.Nudge(i, 7) * 180f, 1.2f);
        }
    }

    /// <summary>
    /// Pieces that stay once placed: the trees round the farm. A generator with one of these in its
    /// area never places again, so the band fills once and then costs nothing.
    /// </summary>
    private static List<SceneObject> Evergreens(GameRuntime rt) => new()
    {
        SceneryPiece(rt, "sceneryTree", "tree", 1.6f, 0.4f, removable: false),
        SceneryPiece(rt, "sceneryPine", "pine", 1.5f, 0.4f, removable: false),
        SceneryPiece(rt, "sceneryApple", "appleTree", 1.5f, 0.4f, removable: false),
        SceneryPiece(rt, "sceneryPineTall", "pine", 1.9f, 0.45f, removable: false),
    };

    /// <summary>Wild growth: bushes and stones that are removed when the player is far, and grow back later.</summary>
    private static List<SceneObject> Wilds(GameRuntime rt) => new()
    {
        SceneryPiece(rt, "sceneryBush", "bush", 1.6f, 0.9f, removable: true),
        SceneryPiece(rt, "sceneryRocks", "rocks", 2f, 1f, removable: true),
        SceneryPiece(rt, "sceneryBerries", "berryBush", 1.6f, 0.9f, removable: true),
    };

    private static SceneObject SceneryPiece(GameRuntime rt, string name, string prop, float scale, float radius, bool removable)
    {
        var o = rt.CreateTemplate(name);
        o.Layer = SceneryLayer;
        var recipe = PropCatalog.Find(prop)!;
        var model = ModelFactory.Prop(rt, recipe, ContentLibrary.Of(rt).PropMaterial, o.Transform);
        model.Transform.LocalScale = new Vector3(scale);
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.Center = new Vector3(0f, radius, 0f);
        if (removable) o.AddComponent<DestroyFar>();
        return o;
    }

    private static void Generators(GameRuntime rt, List<SceneObject> evergreens, List<SceneObject> wilds, SceneObject root)
    {
        float r = FarmLayout.Half + GeneratorBand;
        int perSide = (int)(2f * r / GeneratorSpacing);
        int n = 0;
        var wildSpots = new List<GenerateEvnironment>();
        for (int side = 0; side < 4; side++)
        {
            for (int k = 0; k <= perSide; k++)
            {
                // Corner spots are shared by two sides.
                if (side >= 2 && (k == 0 || k == perSide)) continue;
                float along = -r + k * (2f * r / perSide);
                float across = r + 3f * FarmLayout.Nudge(side, k);
                var at = side switch
                {
                    0 => new Vector3(along, 0f, across),
                    1 => new Vector3(along, 0f, -across),
                    2 => new Vector3(across, 0f, along),
                    _ => new Vector3(-across, 0f, along),
                };
                var gen = rt.CreateObject("generator (" + n++ + ")", root.Transform);
                // The piece goes 2 units above the generator: on the ground.
                gen.Transform.Position = at - new Vector3(0f, 2f, 0f);
                var area = gen.AddComponent<BoxCollider>();
                area.IsTrigger = true;
                area.Size = new Vector3(5f, 6f, 5f);
                area.Center = new Vector3(0f, 2f, 0f);
                var g = gen.AddComponent<GenerateEvnironment>();
                // One spot in six grows wild things that come and go; the rest hold trees.
                bool wild = k % 6 == 3;
                g.Objects = wild ? wilds : evergreens;
                g.miniEnv = (k + side) % 3 == 0;
                // A slow step keeps the churn of far wild spots low.
                g.timerGenerate = wild ? 20f : 1.5f;
                if (wild) wildSpots.Add(g);
            }
        }
        // Every wild spot may hold the same kind at once: that many of each are made ahead.
        foreach (var g in wildSpots) g.prepareEach = wildSpots.Count;
    }
}
