using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Content;

/// <summary>
/// The crowd match "game": a farm field of 120 x 120 units, the player's leader "Hero" and nine bots,
/// their pet pools, the match controller, the board, the HUD and the panels.
/// </summary>
public static class GameScene
{
    public const float MatchLength = 120f;
    public const int MaxMinions = 301;
    public const float LeaderSpeed = 6.5f;
    public const float CameraRate = 5f;

    /// <summary>Physics layers of the match: leaders, pickups and the pets' layers 9 (player) and 10..18 (bots 1..9).</summary>
    public const int LeaderLayer = 8;
    public const int PickupLayer = 2;
    public const int PlayerPetLayer = 9;
    public const int LastPetLayer = 18;

    public static readonly string[] BotNames = { "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    public static void Build(GameRuntime rt)
    {
        SetUpLayers(rt);

        var camera = MatchHud.Camera(rt);
        MatchHud.Gui(rt, camera);
        var (stickBase, stickKnob) = MatchHud.Stick(rt);
        var effects = CrowdRig.Effects(rt);
        var main = CrowdRig.MainSystem(rt, camera, effects);
        foreach (var boost in main.GetComponent<MainSystem>()!.BootsPrefabs)
            boost.AddComponent<Engine.Audio.AudioSource>().Clip = ContentLibrary.Clip("powerup");
        CrowdRig.SharedObjects(rt);

        FarmWorld.Build(rt);
        var petTemplate = CrowdRig.PetTemplate(rt, effects);
        var arrow = CrowdRig.ArrowTemplate(rt);

        var leaders = new List<SceneObject>(10)
        {
            CrowdRig.Leader(rt, "Hero", bot: false, petTemplate, null, stickBase, stickKnob),
        };
        for (int i = 0; i < BotNames.Length; i++) leaders.Add(CrowdRig.Leader(rt, BotNames[i], bot: true, petTemplate, arrow));
        Leaderboard.Build(rt, camera.Transform, leaders);
        ReservePhysics(rt, leaders.Count);
        PauseScreen.Build(rt, restartScene: null);
    }

    /// <summary>
    /// Room in the physics for everything the match can switch on: what the scene holds now, every
    /// leader's full pool, and the copies the pools keep ready (crops, boosts, wild scenery), so a
    /// filling field never grows the physics' arrays mid-match.
    /// </summary>
    private static void ReservePhysics(GameRuntime rt, int leaders)
    {
        int colliders = 0;
        var objects = rt.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i].Components;
            for (int k = 0; k < comps.Count; k++) if (comps[k] is Collider) colliders++;
        }
        rt.Physics.Reserve(colliders + leaders * MaxMinions + PooledColliders);

        // Each pet switched on brings its frame call, a body, a shield and a return effect to draw,
        // and is retagged once it has grown up.
        int pets = leaders * MaxMinions;
        rt.Reserve(objects: 4 * pets, calls: objects.Count + 3 * pets);
        Engine.Rendering.RenderWorld.Of(rt).Reserve(objects.Count + 4 * pets);
        rt.ReserveTag("Minion");
        rt.ReserveTag("MainMinion");
    }

    // Crops, boosts and wild pieces out at once at the busiest, with room to spare.
    private const int PooledColliders = 256;

    /// <summary>
    /// Pets of one crowd push each other apart and meet every leader; pets of different crowds pass
    /// through each other, which keeps crowds readable where they cross and spares the broad phase.
    /// </summary>
    private static void SetUpLayers(GameRuntime rt)
    {
        var physics = rt.Physics;
        physics.ResetLayerCollisions();
        for (int a = PlayerPetLayer; a <= LastPetLayer; a++)
            for (int b = PlayerPetLayer; b <= LastPetLayer; b++)
                if (a != b) physics.SetLayerCollision(a, b, false);
        for (int l = 0; l < 32; l++) physics.SetLayerCollision(HudKit.ButtonLayer, l, false);
    }

    internal static Vector3 Ground(float x, float z) => new(x, 0f, z);

    internal static Quaternion Facing(float yaw) => MathX.Yaw(yaw);

    internal static T Add<T>(SceneObject o) where T : Component, new() => o.AddComponent<T>();

    internal static SphereCollider Sphere(SceneObject o, float radius, bool trigger = false)
    {
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }
}
