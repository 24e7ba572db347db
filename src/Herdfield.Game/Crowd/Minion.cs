using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Crowd;

/// <summary>
/// One pet of a crowd: trails its leader, eats for it, shows its shield and dies when a rival leader or
/// a farmer runs into it. Pets are pooled by their leader and only ever switched off and on.
/// </summary>
public sealed class Minion : Component
{
    private static readonly Vector3 BurstLift = new(0f, 0.5f, 0f);
    private static readonly Vector3 TextLift = new(0f, 1.5f, 0f);
    private static readonly Vector3 Parked = new(0f, 999f, 0f);

    /// <summary>The pet's leader; null for the template pet.</summary>
    public SceneObject? Hero;

    public SceneObject? body;
    public SceneObject? shieldEffect;
    public SceneObject? deathEffect;
    public SceneObject? respEffect;
    public float speed;
    public float timer;
    public float timerS;
    public bool tagged;
    public float bonusSpeed = 1f;

    /// <summary>The jointed look that strides (a template); the body's own look stays still.</summary>
    public SceneObject? jointed;

    private Controll? _leader;

    /// <summary>The leader's component while the leader exists, else null.</summary>
    public Controll? Leader => Hero != null && Hero.Exists ? _leader : null;

    /// <summary>Binds the pet to its leader and takes the leader's speed and the match's effects.</summary>
    public void SetHero(Controll leader)
    {
        _leader = leader;
        Hero = leader.Object;
        speed = leader.speed;
        shieldEffect?.SetActive(false);
        Enabled = true;
        bonusSpeed = 1f;
        var effects = Runtime.FindIncludingInactive("_MainSystem")?.GetComponent<MainSystem>()?.Effects;
        if (effects != null && effects.Count > 1)
        {
            deathEffect = effects[0];
            respEffect = effects[1];
        }
    }

    /// <summary>The return effect, as the pet's child, each time the leader switches it on.</summary>
    public void MinionReturn()
    {
        if (respEffect == null) return;
        var pool = CopyPool.Of(Runtime);
        // A pet switched off while its last return effect played took the effect along: that one has
        // played its part and goes back to the pool, so a crowd that keeps dying makes no new copies.
        var last = _returnEffect;
        if (last != null && last.Exists && last.Transform.Parent == Transform) pool.Release(last);
        var fx = pool.Take(respEffect, Transform.Position, respEffect.Transform.Rotation, Transform);
        fx.Transform.LocalPosition = Vector3.Zero;
        _returnEffect = fx;
    }

    private SceneObject? _returnEffect;

    /// <summary>Death: the effect stays where the pet was; the pet is parked and switched off for reuse.</summary>
    public void DestroyMinion()
    {
        if (deathEffect != null) CopyPool.Of(Runtime).Take(deathEffect, Transform.Position, deathEffect.Transform.Rotation);
        Transform.Position = Parked;
        Object.SetActive(false);
    }

    /// <summary>Leaders may kill the pet while its shield is not shown.</summary>
    public bool CheckKill() => shieldEffect == null || !shieldEffect.IsActiveSelf;

    /// <summary>A farmer caught the pet; a leader already gone loses nothing.</summary>
    public void minusPet() => Leader?.MinusPet();

    /// <summary>The pet ate food: one award to its leader and a "+1" over the pet. Nothing once the leader is gone.</summary>
    public void EatFood()
    {
        var leader = Leader;
        if (leader == null) return;
        leader.SetScore(20);
        textCountPet.Spawn(Runtime, Transform.Position + TextLift, "+1");
    }

    /// <summary>
    /// Lets the body stride; only the first pets of a pool do, the rest keep a still body. A body
    /// whose own still mesh has a jointed look beside it shows the jointed one while animated.
    /// </summary>
    internal void SetAnimated(bool on)
    {
        if (body == null) return;
        var animator = body.GetComponentInChildren<Animator>();
        if (animator == null && on && jointed != null)
        {
            // Only the pets that stride carry the jointed look, so the others stay light to move.
            var look = Copy(jointed, body.Transform.Position, body.Transform.Rotation, body.Transform);
            // The jointed look wears the crowd's skin like the still one.
            if (_skin != null) CrowdView.Dress(look, _skin);
            look.SetActive(true);
            animator = look.GetComponentInChildren<Animator>();
            // The copy's parts rest as the template's: bound now, the first stride allocates nothing.
            animator?.Rebind();
        }
        if (animator == null) return;
        // The still look is the body's own renderer and shadow.
        var still = body.GetComponent<MeshRenderer>();
        if (still != null) still.Enabled = !on;
        var shadow = body.GetComponent<BlobShadow>();
        if (shadow != null) shadow.Enabled = !on;
        animator.Object.SetActive(on);
        animator.Enabled = on;
        if (on) animator.SetBool(Animator.Run, true);
    }

    // The crowd's skin material, once worn; kept by the pool's copies for their jointed looks.
    private Material? _skin;

    /// <summary>The crowd wears the leader's skin: the body takes the skin renderer's material.</summary>
    internal void WearMaterialOf(Menu.RoleSkinControll holder)
    {
        var material = holder.meshRender?.Material;
        if (material == null || body == null) return;
        _skin = material;
        CrowdView.Dress(body, material);
    }

    // The runtime's clock, held so that thousands of pets make no hop through their objects each frame.
    private Engine.Timing.GameTime? _time;

    protected override void OnFrame()
    {
        float t = (_time ??= Time).DeltaTime;
        var leader = Leader;
        if (leader != null)
        {
            timerS -= t;
            if (timerS < 0f)
            {
                timerS = 0.7f;
                bool shielded = leader.iShield > 0f;
                if (shieldEffect != null && shieldEffect.IsActiveSelf != shielded) shieldEffect.SetActive(shielded);
                bonusSpeed = leader.iSpeed > 0f ? 1.75f : 1f;
            }

            var tr = Transform;
            var lt = leader.Transform;
            var parent = tr.Parent;
            // Under a crowd container that sits at the origin unturned, local is world: skip the conversions.
            bool plain = parent == null || (parent.Parent == null && parent.LocalPosition == Vector3.Zero
                && parent.LocalRotation == Quaternion.Identity && parent.LocalScale == Vector3.One);
            var rot = plain ? tr.LocalRotation : tr.Rotation;
            var pos = (plain ? tr.LocalPosition : tr.Position) + Vector3.Transform(Vector3.UnitZ, rot) * (speed * 0.5f * t * bonusSpeed);
            pos = Vector3.Lerp(pos, lt.Position, Math.Clamp(t * speed * 0.2f, 0f, 1f));
            if (plain)
            {
                // A leader walking straight keeps its turn: no need to touch the pet's.
                var lr = lt.Rotation;
                if (rot != lr) tr.SetLocalPositionAndRotation(pos, lr);
                else tr.LocalPosition = pos;
            }
            else
            {
                tr.SetPositionAndRotation(pos, lt.Rotation);
            }

            if (timer < 1f) timer += t;
            else if (!tagged)
            {
                Object.Tag = "Minion";
                tagged = true;
            }
            return;
        }

        timer += t;
        if (timer >= 1f)
        {
            ParticlesBase.Burst(Runtime.Find("_MainSystem"), Transform.Position + BurstLift);
            DestroyMinion();
        }
    }
}
