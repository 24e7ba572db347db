using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Content;

/// <summary>The crowd match's own objects: camera, controller, leaders and their pets, shared effects, HUD and panels.</summary>
internal static class CrowdRig
{
    public static readonly Vector3 CameraStart = new(0f, 18f, -15.5f);

    public static SceneObject Camera(GameRuntime rt)
    {
        var cam = rt.CreateObject("Main Camera");
        cam.Transform.SetPositionAndRotation(CameraStart, MathX.LookRotation(-CameraMovement.Offset, Vector3.UnitY));
        var follow = cam.AddComponent<CameraMovement>();
        follow.speed = GameScene.CameraRate;
        return cam;
    }

    /// <summary>The effect templates: [0] a pet's death, [1] a pet's return, [2] the particle burst.</summary>
    public static List<SceneObject> Effects(GameRuntime rt)
    {
        var death = rt.CreateTemplate("petDeath");
        var back = rt.CreateTemplate("petReturn");
        var burst = rt.CreateTemplate("burst");
        return new List<SceneObject> { death, back, burst };
    }

    public static SceneObject MainSystem(GameRuntime rt, SceneObject camera, List<SceneObject> effects)
    {
        _ = camera;
        var o = rt.CreateObject("_MainSystem");
        var ms = o.AddComponent<MainSystem>();
        ms.gameTimer = GameScene.MatchLength;
        ms.Effects = new List<SceneObject> { effects[0], effects[1] };
        ms.halfTimeGo = rt.CreateTemplate("halfTimerGobj");
        ms.tapToContinue = rt.CreateTemplate("tapToContinue");
        ms.rewardCrowdGame = rt.CreateTemplate("rewardCrowdGame");
        ms.EndLevel = rt.CreateTemplate("EndLevel");
        ms.ExtraTime = rt.CreateTemplate("ExtraTime");

        ms.BootsPrefabs = new List<SceneObject>
        {
            Boost(rt, "speedUp", effects[2]),
            Boost(rt, "shield", effects[2]),
            Boost(rt, "crowd", effects[2]),
        };

        var particles = o.AddComponent<ParticlesBase>();
        particles.particles = new[] { effects[0], effects[2] };
        return o;
    }

    /// <summary>A boost pickup of the kind: a trigger that any leader or pet of any crowd can take.</summary>
    public static SceneObject Boost(GameRuntime rt, string kind, SceneObject effect)
    {
        var o = rt.CreateTemplate("boost_" + kind);
        o.Layer = GameScene.PickupLayer;
        var b = o.AddComponent<OnBoost>();
        b.nameBoost = kind;
        b.effect = effect;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = 0.9f;
        c.Center = new Vector3(0f, 0.6f, 0f);
        c.IsTrigger = true;
        return o;
    }

    /// <summary>The floating text, the shared new-pet and kill effects and the match's sound objects.</summary>
    public static void SharedObjects(GameRuntime rt)
    {
        var floating = rt.CreateObject("textCountPet");
        floating.Transform.Position = new Vector3(0f, -500f, 0f);
        floating.AddComponent<textCountPet>();

        foreach (var name in new[] { "newPetEffect", "killEffect" })
        {
            var fx = rt.CreateObject(name);
            fx.Transform.Position = new Vector3(999f, 999f, 999f);
            fx.AddComponent<GoAwayCoordinate999>().Enabled = false;
        }

        foreach (var name in new[] { "wohoo", "ouch", "DefeatSound", "Music", "EndLevel" }) rt.CreateObject(name);
        for (int i = 1; i <= 11; i++) rt.CreateObject("voice" + i);
    }

    public static void Hud(GameRuntime rt, SceneObject camera)
    {
        var gui = rt.CreateObject("GUI", camera.Transform);
        gui.Transform.LocalPosition = Vector3.Zero;
        rt.CreateObject("t_timer", gui.Transform);
        rt.CreateObject("tutorial", gui.Transform);
        rt.CreateObject("extraTime", gui.Transform);
    }

    /// <summary>Leader spawn points: a ring round the middle of the field and an inner ring.</summary>
    public static void SpawnPoints(GameRuntime rt)
    {
        for (int i = 0; i < 10; i++)
        {
            var p = rt.CreateObject("respawn" + i);
            p.Tag = "Respawn";
            p.Transform.Position = MathX.DirectionOfYaw(i * 36f + 10f) * 34f;
        }
        for (int i = 0; i < 4; i++)
        {
            var p = rt.CreateObject("respawnInner" + i);
            p.Tag = "Respawn";
            p.Transform.Position = MathX.DirectionOfYaw(i * 90f + 45f) * 14f;
        }

        // Boost spawn points: a 6 x 6 grid over the field, a little jittered by hand.
        int n = 0;
        for (int gx = 0; gx < 6; gx++)
        {
            for (int gz = 0; gz < 6; gz++)
            {
                var p = rt.CreateObject("itemRespawn" + n);
                p.Tag = "ItemRespawn";
                float x = -45f + gx * 18f + ((gz & 1) == 0 ? 3f : -3f);
                float z = -45f + gz * 18f + ((gx & 1) == 0 ? -2f : 2f);
                p.Transform.Position = GameScene.Ground(x, z);
                n++;
            }
        }
    }

    /// <summary>The pet template: body, shield effect, a small sphere and a light body.</summary>
    public static SceneObject PetTemplate(GameRuntime rt, List<SceneObject> effects)
    {
        var pet = rt.CreateTemplate("minion");
        var minion = pet.AddComponent<Minion>();
        var body = rt.CreateTemplate("body", pet.Transform);
        var shield = rt.CreateTemplate("shieldEffect", pet.Transform);
        minion.body = body;
        minion.shieldEffect = shield;
        minion.deathEffect = effects[0];
        minion.respEffect = effects[1];
        minion.timerS = 0f;

        var c = pet.AddComponent<SphereCollider>();
        c.Radius = 0.32f;
        c.Center = new Vector3(0f, 0.32f, 0f);
        var rb = pet.AddComponent<RigidBody>();
        rb.Mass = 0.1f;
        rb.FreezeHeight = true;
        rb.FreezeRotation = true;
        return pet;
    }

    /// <summary>The bot arrow: a root that rides the camera, the turning arrow, and the marker that rides the player.</summary>
    public static SceneObject ArrowTemplate(GameRuntime rt)
    {
        var root = rt.CreateTemplate("arrow");
        var arrow = rt.CreateTemplate("pointer", root.Transform);
        arrow.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        var sprite = rt.CreateTemplate("arrowSprite", arrow.Transform);
        sprite.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var metka = rt.CreateTemplate("metka", arrow.Transform);
        var gui = arrow.AddComponent<ArrowGUI>();
        gui.sprite = sprite;
        gui.metka = metka;
        return root;
    }

    public static SceneObject Leader(GameRuntime rt, string name, bool bot, SceneObject petTemplate, SceneObject? arrow)
    {
        var o = rt.CreateObject(name);
        o.Layer = GameScene.LeaderLayer;
        o.Tag = bot ? "Untagged" : "MainMinion";

        var box = rt.CreateObject("countPetsBox", o.Transform);
        box.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        box.AddComponent<CountPetsBox>();
        var count = rt.CreateObject("count", box.Transform);
        var label = rt.CreateObject("name", box.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        rt.CreateObject("boostIco", box.Transform).Transform.LocalPosition = new Vector3(-0.9f, 0f, 0f);
        rt.CreateObject("shieldEffect", box.Transform);
        var ring = rt.CreateObject("scoreBox", o.Transform);

        var c = o.AddComponent<Controll>();
        c.bot = bot;
        c.minionPrabaf = petTemplate;
        c.maxMinions = GameScene.MaxMinions;
        c.speed = GameScene.LeaderSpeed;
        c.countPetsBox = box;
        c.text = count;
        c.textName = label;
        c.score_box = ring;
        c.colorPlayer = new Vector4(0.95f, 0.85f, 0.2f, 1f);

        if (bot)
        {
            o.AddComponent<Names>();
            o.AddComponent<Bot>().Arrow = arrow;
        }

        var col = o.AddComponent<SphereCollider>();
        col.Radius = 0.6f;
        col.Center = new Vector3(0f, 0.6f, 0f);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 5f;
        rb.FreezeHeight = true;
        rb.FreezeRotation = true;
        return o;
    }
}
