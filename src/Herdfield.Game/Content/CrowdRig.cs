using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Content.Models;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Content;

/// <summary>The crowd match's own objects: camera, controller, leaders and their pets, shared effects, HUD and panels.</summary>
internal static class CrowdRig
{
    public const float LeaderScale = 1.25f;

    /// <summary>The effect templates: [0] a pet's death, [1] a pet's return, [2] the particle burst.</summary>
    public static List<SceneObject> Effects(GameRuntime rt)
    {
        var lib = ContentLibrary.Of(rt);
        return new List<SceneObject> { lib.Effect("dust"), lib.Effect("sparkle"), lib.Effect("puff"), lib.Effect("coins") };
    }

    public static SceneObject MainSystem(GameRuntime rt, SceneObject camera, List<SceneObject> effects)
    {
        _ = camera;
        var o = rt.CreateObject("_MainSystem");
        var ms = o.AddComponent<MainSystem>();
        ms.gameTimer = GameScene.MatchLength;
        ms.petBurstsAhead = GameScene.MaxMinions;
        ms.Effects = new List<SceneObject> { effects[0], effects[1] };
        ms.halfTimeGo = MatchHud.HalfTimeCountdown(rt);
        ms.tapToContinue = MatchHud.TapToContinue(rt);
        ms.rewardCrowdGame = MatchHud.CrowdOffer(rt);
        ms.EndLevel = MatchHud.EndScreen(rt);
        ms.ExtraTime = MatchHud.ExtraTimeOffer(rt);
        ms.Boots = new List<Sprite> { HudKit.Picture("icon_speed") };

        ms.BootsPrefabs = BoostPickups.Build(rt);

        var particles = o.AddComponent<ParticlesBase>();
        particles.particles = new[] { effects[3], effects[2] };
        var click = o.AddComponent<Engine.Audio.AudioSource>();
        click.Clip = ContentLibrary.Clip("click");
        return o;
    }

    /// <summary>The floating text, the shared new-pet and kill effects and the match's sound objects.</summary>
    public static void SharedObjects(GameRuntime rt)
    {
        var floating = rt.CreateObject("textCountPet");
        floating.Transform.Position = new Vector3(0f, -500f, 0f);
        floating.AddComponent<textCountPet>();
        var text = floating.AddComponent<TextMesh>();
        text.Size = 0.55f;
        text.Bold = true;
        text.Colour = new Color(1f, 1f, 0.55f);

        // One shared sparkle for new pets and one shared pop for kills, replayed wherever they are moved.
        foreach (var (name, effect) in new[] { ("newPetEffect", "sparkle"), ("killEffect", "confetti") })
        {
            var fx = rt.CreateObject(name);
            fx.Transform.Position = new Vector3(999f, 999f, 999f);
            fx.AddComponent<GoAwayCoordinate999>().Enabled = false;
            var burst = fx.AddComponent<ParticleBurst>();
            EffectRecipe.Find(effect)!.ApplyTo(burst);
            burst.PlayOnStart = false;
            burst.RemoveWhenDone = false;
        }

        Sound(rt, "wohoo", "wohoo");
        Sound(rt, "ouch", "ouch");
        Sound(rt, "DefeatSound", "defeat");
        Sound(rt, "EndLevel", "fanfare");
        SceneMusic.Add(rt);
        for (int i = 1; i <= 11; i++) Sound(rt, "voice" + i, "voice" + i);

        // The skins leaders and pets wear, in shop order.
        rt.CreateObject("SkinCollector").AddComponent<Game.Menu.SkinCollector>().skins = ContentLibrary.Of(rt).Skins();
    }

    private static Engine.Audio.AudioSource Sound(GameRuntime rt, string name, string clip)
    {
        var source = rt.CreateObject(name).AddComponent<Engine.Audio.AudioSource>();
        source.Clip = ContentLibrary.Clip(clip);
        return source;
    }

    /// <summary>The pet template: a still body mesh on the pet itself, the shield effect, a small sphere and a light rigid body.</summary>
    public static SceneObject PetTemplate(GameRuntime rt, List<SceneObject> effects)
    {
        var pet = rt.CreateTemplate("minion");
        var minion = pet.AddComponent<Minion>();
        // The pet's own object is its body: one still mesh in a single renderer, which most pets of a
        // big crowd keep, so a pet is two transforms in all. The first pets of each pool put on the
        // jointed model that strides as a child (see Minion.SetAnimated).
        var body = pet;
        var rigged = ContentLibrary.Of(rt).PetModel(rt.CreateTemplate("jointedPet").Transform);
        minion.jointed = rigged;
        var stillMesh = pet.AddComponent<MeshRenderer>();
        stillMesh.Mesh = StillPetMesh(rigged);
        stillMesh.Material = rigged.Transform.GetChild(1).Object.GetComponent<MeshRenderer>()?.Material;
        var riggedShadow = rigged.GetComponent<BlobShadow>();
        if (riggedShadow != null) pet.AddComponent<BlobShadow>().Radius = riggedShadow.Radius;
        var shield = rt.CreateTemplate("shieldEffect", pet.Transform);
        shield.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        var bubble = shield.AddComponent<SpriteRenderer>();
        bubble.Sprite = HudKit.Picture("ring");
        bubble.Size = new Vector2(0.95f, 0.95f);
        bubble.Billboard = true;
        bubble.Colour = new Color(0.45f, 0.85f, 1f, 0.75f);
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

    private static Mesh? _stillPet;

    /// <summary>The jointed pet model baked into one mesh, limbs at rest.</summary>
    private static Mesh StillPetMesh(SceneObject rigged)
    {
        if (_stillPet != null) return _stillPet;
        var b = new MeshBuilder();
        var mid = new MeshBuilder();
        float midDistance = ModelKit.MidDistance;
        var list = new List<MeshRenderer>();
        rigged.GetComponentsInChildren(list);
        var root = rigged.Transform;
        foreach (var r in list)
        {
            if (r.Mesh == null) continue;
            // Local place of the part under the model's root.
            var pos = Vector3.Zero;
            var rot = Quaternion.Identity;
            var scale = Vector3.One;
            for (var t = r.Transform; t != null && t != root; t = t.Parent)
            {
                pos = t.LocalPosition + Vector3.Transform(pos * t.LocalScale, t.LocalRotation);
                rot = t.LocalRotation * rot;
                scale *= t.LocalScale;
            }
            b.AddMesh(r.Mesh, pos, rot, scale);
            mid.AddMesh(r.Mesh.Mid ?? r.Mesh, pos, rot, scale);
            if (r.Mesh.Mid != null) midDistance = MathF.Max(midDistance, r.Mesh.MidDistance);
        }
        _stillPet = b.ToMesh("stillPet");
        _stillPet.Mid = mid.ToMesh("stillPet:mid");
        _stillPet.MidDistance = midDistance;
        return _stillPet;
    }

    /// <summary>The bot arrow: a root that rides the camera, the turning arrow, and the marker that rides the player.</summary>
    public static SceneObject ArrowTemplate(GameRuntime rt)
    {
        var root = rt.CreateTemplate("arrow");
        var arrow = rt.CreateTemplate("pointer", root.Transform);
        arrow.Transform.LocalPosition = new Vector3(0f, 0f, HudKit.Depth + 0.3f);
        var sprite = rt.CreateTemplate("arrowSprite", arrow.Transform);
        sprite.Transform.LocalPosition = new Vector3(0f, MatchHud.HalfHeight * 0.78f, 0f);
        var pic = sprite.AddComponent<SpriteRenderer>();
        pic.Sprite = HudKit.Picture("icon_arrow");
        pic.Size = new Vector2(0.26f, 0.26f);
        pic.SortingOrder = HudKit.ScreenOrder - 50;
        var metka = rt.CreateTemplate("metka", arrow.Transform);
        // The bot's name and crowd size ride the arrow, so its colour is never the only cue; the
        // arrow keeps the tag upright as it turns.
        var tag = rt.CreateTemplate("arrowTag", sprite.Transform);
        tag.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        var name = rt.CreateTemplate("arrowName", tag.Transform);
        var nameText = name.AddComponent<TextMesh>();
        nameText.Size = 0.075f;
        nameText.Bold = true;
        nameText.SortingOrder = HudKit.ScreenOrder - 48;
        var count = rt.CreateTemplate("arrowCount", tag.Transform);
        count.Transform.LocalPosition = new Vector3(0f, -0.085f, 0f);
        var countText = count.AddComponent<TextMesh>();
        countText.Size = 0.075f;
        countText.Bold = true;
        countText.Colour = HudKit.Gold;
        countText.SortingOrder = HudKit.ScreenOrder - 48;
        var gui = arrow.AddComponent<ArrowGUI>();
        gui.sprite = sprite;
        gui.metka = metka;
        gui.tag = tag;
        gui.nameText = nameText;
        gui.countText = countText;
        return root;
    }

    public static SceneObject Leader(GameRuntime rt, string name, bool bot, SceneObject petTemplate, SceneObject? arrow, SceneObject? stickBase = null, SceneObject? stickKnob = null)
    {
        var o = rt.CreateObject(name);
        o.Layer = GameScene.LeaderLayer;
        // Leaders stand half again as tall as their pets; what hangs on them undoes the scale.
        o.Transform.LocalScale = new Vector3(LeaderScale);
        o.Tag = bot ? "Untagged" : "MainMinion";

        // The count box: a plate in the leader's colour with the count, the name above, the boost icon beside.
        var box = rt.CreateObject("countPetsBox", o.Transform);
        box.Transform.LocalPosition = new Vector3(0f, 2f / LeaderScale, 0f);
        box.Transform.LocalScale = new Vector3(1f / LeaderScale);
        box.AddComponent<CountPetsBox>();
        var plate = box.AddComponent<SpriteRenderer>();
        plate.Sprite = HudKit.Picture("pill");
        plate.Size = new Vector2(1.5f, 0.72f);
        plate.Billboard = true;
        var count = rt.CreateObject("count", box.Transform);
        count.Transform.LocalPosition = new Vector3(0f, -0.04f, 0f);
        var countText = count.AddComponent<TextMesh>();
        countText.Size = 0.6f;
        countText.Bold = true;
        countText.SortingOrder = 2;
        var label = rt.CreateObject("name", box.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var nameText = label.AddComponent<TextMesh>();
        // Big, bold and rimmed dark: the names must read on grass from the match camera.
        nameText.Size = 0.8f;
        nameText.Bold = true;
        nameText.OutlineColour = Palette.Ink.WithAlpha(0.9f);
        nameText.SortingOrder = 2;
        var boost = rt.CreateObject("boostIco", box.Transform);
        boost.Transform.LocalPosition = new Vector3(-0.95f, 0f, 0f);
        var boostSprite = boost.AddComponent<SpriteRenderer>();
        boostSprite.Size = new Vector2(0.5f, 0.5f);
        boostSprite.Billboard = true;
        boostSprite.SortingOrder = 3;
        var shield = rt.CreateObject("shieldEffect", box.Transform);
        shield.Transform.LocalPosition = new Vector3(0.95f, 0f, 0f);
        var shieldSprite = shield.AddComponent<SpriteRenderer>();
        shieldSprite.Sprite = HudKit.Picture("icon_shield");
        shieldSprite.Size = new Vector2(0.5f, 0.5f);
        shieldSprite.Billboard = true;
        shieldSprite.SortingOrder = 3;

        // A disc on the ground in the crowd's colour tells the crowds apart from above.
        var ring = rt.CreateObject("scoreBox", o.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        ring.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var disc = ring.AddComponent<SpriteRenderer>();
        disc.Sprite = HudKit.Picture("circleSoft");
        disc.Size = new Vector2(2.2f / LeaderScale, 2.2f / LeaderScale);

        var c = o.AddComponent<Controll>();
        c.bot = bot;
        c.minionPrabaf = petTemplate;
        c.maxMinions = GameScene.MaxMinions;
        c.speed = GameScene.LeaderSpeed;
        c.countPetsBox = box;
        c.text = count;
        c.textName = label;
        c.score_box = ring;
        if (!bot)
        {
            // The player's crowd is gold on the board and on the field.
            c.colorPlayer = new Color(1f, 0.8f, 0.15f, 1f);
            plate.Colour = c.colorPlayer;
            disc.Colour = c.colorPlayer.WithAlpha(0.7f);
            c.JoystickBase = stickBase;
            c.Stick = stickKnob;
        }

        if (bot)
        {
            o.AddComponent<Names>();
            o.AddComponent<Bot>().Arrow = arrow;
        }

        var col = o.AddComponent<SphereCollider>();
        col.Radius = 0.6f / LeaderScale;
        col.Center = new Vector3(0f, 0.6f / LeaderScale, 0f);
        // The player's leader cheers when it takes over a crowd.
        o.AddComponent<Engine.Audio.AudioSource>().Clip = ContentLibrary.Clip("chime");
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 5f;
        rb.FreezeHeight = true;
        rb.FreezeRotation = true;
        return o;
    }
}
