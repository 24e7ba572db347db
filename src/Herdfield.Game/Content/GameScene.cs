using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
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

        _ = main;
    }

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
