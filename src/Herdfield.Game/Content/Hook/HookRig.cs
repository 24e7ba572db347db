/*
 * Assembles the templates the hook match is played with, as small trees: a root carrying behaviour
 * or physics, and children carrying what is seen. HookScene.Build stores the results on
 * HookGameManager, except the hook, which must be built first because each fighter template keeps
 * a reference to it. Sizes, speeds and the hook's range are set by the constants at the top and by
 * literals beside each part. Ground sprites share the Flat rotation and lie at slightly different
 * heights so that they stack in a fixed order.
 */
using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Audio;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Content.Models;
using Herdfield.Game.Crowd;
using Herdfield.Game.Hook;

namespace Herdfield.Game.Content.Hook;

/// <summary>The hook match's templates: fighters in every skin, the hook with its chain, the aim, crown, markers and effects.</summary>
internal static class HookRig
{
    /// <summary>Fighters stand nine times a pet's size, so they read from the arena's wide camera.</summary>
    public const float FighterScale = 9f;
    /// <summary>
    /// Also used as the height of the collider's centre, so the sphere just touches the ground
    /// whatever the radius.
    /// </summary>
    public const float FighterRadius = 3.4f;
    public const float FighterSpeed = 14f;
    public const float HookSpeed = 50f;
    /// <summary>
    /// A straight throw from side 1's respawn line at z −18 ends at z 26: past the stream's far
    /// bank at 15, but short of the other respawn line at 40. Aim's marks are spaced by hand to end
    /// inside this range.
    /// </summary>
    public const float HookRange = 44f;

    /// <summary>
    /// A quarter turn about x lays an upright sprite down on the ground plane.
    /// </summary>
    private static readonly Quaternion Flat = MathX.Euler(90f, 0f, 0f);

    /// <summary>
    /// The position in the array is the skin's number, so the order must stay that of
    /// ContentLibrary's skins. The fighter templates share the one hook template.
    /// </summary>
    public static SceneObject[] Fighters(GameRuntime rt, SceneObject hook)
    {
        var lib = ContentLibrary.Of(rt);
        var all = new SceneObject[ContentLibrary.SkinCount];
        for (int i = 0; i < all.Length; i++) all[i] = Fighter(rt, i, lib, hook);
        return all;
    }

    private static SceneObject Fighter(GameRuntime rt, int skin, ContentLibrary lib, SceneObject hook)
    {
        var recipe = ContentLibrary.SkinRecipe(skin);
        // Untagged: the fighter only becomes "Player" (catchable) after its first 1.5 s.
        var o = rt.CreateTemplate("fighter_" + recipe.Id);
        // The scale goes on the model child alone. The root stays at scale 1, so the collider
        // radius, mark size and label height below are plain world units.
        var model = ModelFactory.Character(rt, recipe, lib.SkinMaterial(skin), o.Transform, name: "skinModel");
        model.Transform.LocalScale = new Vector3(FighterScale);
        var stride = model.GetComponent<Animator>()!;
        // The arena's camera stands back; the models still stride there.
        stride.FarDistance = 400f;
        stride.StillDistance = 800f;
        stride.StrideRate = 1.1f;

        var mark = rt.CreateTemplate("teamMark", o.Transform);
        // Heights keep flat sprites clear of the ground, whose top layer is at 0.012, and of one
        // another: death spot 0.04, team mark 0.05, hook glow 0.06, player ring 0.08, aim dots
        // 0.1, arrow 0.12. Equal heights would flicker where sprites overlap.
        mark.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0.05f, 0f), Flat);
        // Only the size is set here. The shapes and colours to choose from go to HookTeamLook
        // below, since one template serves both sides.
        var markSprite = mark.AddComponent<SpriteRenderer>();
        markSprite.Size = new Vector2(11f, 11f);

        var label = rt.CreateTemplate("nameText", o.Transform);
        label.AddComponent<textName>();
        // The text hangs on a child 12.5 up, so the label's root can stay at the fighter's feet.
        var line = rt.CreateTemplate("name", label.Transform);
        line.Transform.LocalPosition = new Vector3(0f, 12.5f, 0f);
        var text = line.AddComponent<TextMesh>();
        text.Size = 3.6f;
        text.Bold = true;
        text.OutlineColour = new Color(0.05f, 0.05f, 0.12f, 0.85f);
        text.SortingOrder = 20;

        // The sides differ in shape as well as colour, ring against star, so they can be told
        // apart without relying on colour.
        var look = o.AddComponent<HookTeamLook>();
        look.marker = mark;
        look.label = label;
        look.side1Shape = HudKit.Picture("ring");
        look.side2Shape = HudKit.Picture("icon_star");
        look.side1 = HookArena.Side1;
        look.side2 = HookArena.Side2;

        // The template describes a player-controlled fighter of team 1. A copy meant as a bot or
        // for team 2 needs those fields changed.
        var hc = o.AddComponent<HookControll>();
        hc.Bot = false;
        hc.team = 1;
        hc.skinModel = model;
        hc.Hook = hook;
        hc.hookSpeed = HookSpeed;
        hc.speed = FighterSpeed;
        hc.hookAimSpeed = 1.6f;
        hc.nameText = label;

        // Height and rotation are frozen so that collisions can only push a fighter across the
        // ground, not lift it or tip it over.
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 1f;
        rb.FreezeHeight = true;
        rb.FreezeRotation = true;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = FighterRadius;
        c.Center = new Vector3(0f, FighterRadius, 0f);
        return o;
    }

    /// <summary>The hook: the root with the throw sound, the head with its trigger and catch sound, and the chain.</summary>
    public static SceneObject Hook(GameRuntime rt)
    {
        var root = rt.CreateTemplate("hook");
        var oh = root.AddComponent<OnHook>();
        oh.maxDist = HookRange;
        var throwSound = root.AddComponent<AudioSource>();
        throwSound.Clip = ContentLibrary.Clip("whoosh");

        var head = rt.CreateTemplate("hookHead", root.Transform);
        // With fighter and head both at y 0, their spheres touch when the centres are 2.8 + 3.4 =
        // 6.2 apart. The centres differ by 1.9 in height, so that is about 5.9 along the ground.
        var trigger = head.AddComponent<SphereCollider>();
        trigger.Radius = 2.8f;
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        trigger.IsTrigger = true;
        head.AddComponent<AudioSource>().Clip = ContentLibrary.Clip("clank");
        var look = FarmField.Prop(rt, "hook", head.Transform, Vector3.Zero, 0f, 7f);
        // Raised to the trigger's centre, so the visible hook is in the middle of the area that
        // catches.
        look.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var glow = rt.CreateTemplate("headGlow", head.Transform);
        glow.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0.06f, 0f), Flat);
        var glowSprite = glow.AddComponent<SpriteRenderer>();
        glowSprite.Sprite = HudKit.Picture("circleSoft");
        glowSprite.Size = new Vector2(7f, 7f);
        glowSprite.Colour = new Color(1f, 0.95f, 0.6f, 0.8f);

        var chain = rt.CreateTemplate("chain", root.Transform);
        var lineRenderer = chain.AddComponent<LineRenderer>();
        lineRenderer.Width = 1.1f;
        lineRenderer.Colour = new Color(0.22f, 0.2f, 0.26f);
        // OnHook needs both children, so they are linked once they exist. Leaving out either line
        // would leave it without its head or chain.
        oh.hook = head;
        oh.chain = chain;
        return root;
    }

    /// <summary>The player's aim: a trail of dots and an arrow ahead along the throw.</summary>
    public static SceneObject Aim(GameRuntime rt)
    {
        var root = rt.CreateTemplate("HookAim");
        for (int i = 0; i < 6; i++)
        {
            var dot = rt.CreateTemplate("dot" + i, root.Transform);
            // The dots run along local +z at 7, 12.5, 18 and so on to 34.5, and fade from 0.85 to
            // 0.45, so turning the root turns the whole trail.
            dot.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0.1f, 7f + i * 5.5f), Flat);
            var s = dot.AddComponent<SpriteRenderer>();
            s.Sprite = HudKit.Picture("circle");
            s.Size = new Vector2(1.8f, 1.8f);
            s.Colour = new Color(1f, 1f, 1f, 0.85f - i * 0.08f);
        }
        var arrow = rt.CreateTemplate("arrowHead", root.Transform);
        // Continues the dots' spacing as if it were the seventh: 7 + 33 = 40, still within
        // HookRange of 44. A change to the dot count or step has to be repeated here.
        arrow.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0.12f, 7f + 6 * 5.5f), Flat);
        var a = arrow.AddComponent<SpriteRenderer>();
        a.Sprite = HudKit.Picture("icon_arrow");
        a.Size = new Vector2(5f, 5f);
        a.Colour = HudKit.Gold;
        return root;
    }

    /// <summary>
    /// The crown hangs 23 above its root, clear of the name at 12.5, so the root can be placed at a
    /// fighter's feet. The spin is on the child and leaves the root's rotation alone.
    /// </summary>
    public static SceneObject Crown(GameRuntime rt)
    {
        var root = rt.CreateTemplate("Crown");
        var crown = FarmField.Prop(rt, "crown", root.Transform, Vector3.Zero, 0f, 9f);
        crown.Transform.LocalPosition = new Vector3(0f, 23f, 0f);
        crown.AddComponent<PickupSpin>();
        return root;
    }

    /// <summary>
    /// The behaviour is on the root and the dark spot on a child, so the sprite's flat rotation
    /// does not affect the root.
    /// </summary>
    public static SceneObject DeathMarker(GameRuntime rt)
    {
        var root = rt.CreateTemplate("DeathPlayerPoint");
        root.AddComponent<DeathPlayerPoint>();
        var spot = rt.CreateTemplate("spot", root.Transform);
        spot.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0.04f, 0f), Flat);
        var s = spot.AddComponent<SpriteRenderer>();
        s.Sprite = HudKit.Picture("circleSoft");
        s.Size = new Vector2(7.5f, 7.5f);
        s.Colour = new Color(0.15f, 0.12f, 0.2f, 0.55f);
        return root;
    }

    /// <summary>
    /// At 12 wide the ring reaches just beyond the 11 wide team mark, so it stays visible around
    /// it.
    /// </summary>
    public static SceneObject PlayerCircle(GameRuntime rt)
    {
        var root = rt.CreateTemplate("playerCircle");
        var ring = rt.CreateTemplate("ring", root.Transform);
        ring.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0.08f, 0f), Flat);
        var s = ring.AddComponent<SpriteRenderer>();
        s.Sprite = HudKit.Picture("ring");
        s.Size = new Vector2(12f, 12f);
        s.Colour = HudKit.Gold;
        return root;
    }

    /// <summary>[0] the hook coming home, [1] a fighter caught.</summary>
    public static SceneObject[] Effects(GameRuntime rt)
    {
        var lib = ContentLibrary.Of(rt);
        return [lib.Effect("sparkle"), lib.Effect("confetti")];
    }
}
