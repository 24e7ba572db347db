using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Hook;

/// <summary>
/// A thrown hook: the root rides the thrower, the head flies out to its range and back, the chain
/// runs from thrower to head, and a caught fighter is dragged home for the thrower's point.
/// </summary>
public sealed class OnHook : Component, IPooledCopy
{
    private static readonly Vector3 ChainLift = new(0f, 1.5f, 0f);

    public SceneObject? hook;
    public SceneObject? chain;
    public SceneObject? Player;
    public int team;
    public SceneObject? Hooked;
    public float speed;
    public float maxDist = 30f;
    public float timer;
    public Vector3 targetVector;

    private LineRenderer? _line;

    protected override void OnCreated() => _line = chain?.GetComponent<LineRenderer>();

    public void StartHook(int tm)
    {
        team = tm;
        if (hook != null)
        {
            hook.Name = HookControll.HookName(tm);
            hook.Tag = "Hook";
        }
        targetVector = Transform.Position + Transform.Forward * maxDist;
    }

    protected override void OnFrame()
    {
        if (Player == null || !Player.Exists)
        {
            CopyPool.Of(Runtime).Release(Object);
            return;
        }
        var thrower = Player.Transform;
        Transform.Position = thrower.Position;
        var owner = Player.GetComponent<HookControll>();
        if (owner == null || hook == null) return;

        var head = hook.Transform;
        _line?.SetPositions(thrower.Position + ChainLift, head.Position + ChainLift);

        float dt = Time.DeltaTime;
        if (timer == 0f)
        {
            head.Position = MathX.MoveTowards(head.Position, targetVector, speed * dt);
            if (Vector3.Distance(head.Position, targetVector) < 0.001f) timer = 0.01f;
        }
        else timer += dt;

        if (timer > 0.02f)
        {
            var home = Transform.Position;
            head.Position = MathX.MoveTowards(head.Position, home, speed * dt);
            if (Vector3.Distance(head.Position, home) < 0.001f)
            {
                owner.EndHook();
                if (Hooked != null && Hooked.Exists)
                {
                    // The catch goes back to the pool for a later respawn, as it would go away.
                    HookPools.Of(Runtime).Retire(Hooked);
                    owner.SetScore();
                }
                // The hook is back in the pool, parked far below: the catch stays where it was for its last frame.
                return;
            }
        }

        if (Hooked != null && Hooked.Exists) Hooked.Transform.Position = head.Position + head.Forward * 3f;
    }

    public void HookCatch(SceneObject plr)
    {
        var fighter = plr.GetComponent<HookControll>();
        if (fighter != null && !fighter.Bot && HookSceneManager.instance != null) HookSceneManager.instance.PlaySoundEffect(false);
        Hooked = plr;
        plr.Tag = "Untagged";
        // Switched off rather than taken away: the body is a passive prop now, and the whole fighter
        // goes back to the pool for a later respawn instead of a fresh copy being made.
        if (fighter != null)
        {
            fighter.Enabled = false;
            fighter.CaughtBy = this;
        }
        var body = plr.GetComponent<RigidBody>();
        if (body != null) body.Enabled = false;
        var sphere = plr.GetComponent<SphereCollider>();
        if (sphere != null) sphere.Enabled = false;
        HookPools.Of(Runtime).RetireLater(plr, HookPools.CaughtSeconds);
        timer = 0.01f;
        if (hook != null) hook.Tag = "Untagged";
    }

    public void ClearHook()
    {
        if (Hooked != null && Hooked.Exists) HookPools.Of(Runtime).Retire(Hooked);
        CopyPool.Of(Runtime).Release(Object);
    }

    // Thrown again from the pool: back to a fresh hook at the thrower's side.
    void IPooledCopy.Renewed()
    {
        Player = null;
        Hooked = null;
        timer = 0f;
        if (hook != null) hook.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }
}
