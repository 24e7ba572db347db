using System.Numerics;
using Herdfield.Engine.Audio;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Hook;

/// <summary>
/// What a hook match copies over and over (fighters coming back, hooks, aims, markers, effects),
/// made ahead while the scene starts and handed out from the scene's copy pool, and caught fighters
/// taken back into it, so a match in full swing makes no garbage.
/// </summary>
internal sealed class HookPools
{
    /// <summary>
    /// Fighters made ahead for each fighter index. Caught fighters come back to the pool, so an index
    /// never needs more than the one on the field and the one still being dragged away; the second
    /// spare covers a revive that comes before the drag is over.
    /// </summary>
    public const int FightersAhead = 2;

    /// <summary>How long a caught fighter hangs on the hook at most before it is taken away.</summary>
    public const float CaughtSeconds = 4f;

    private readonly GameRuntime _runtime;
    // Caught fighters and when they go, in game time; room for every fighter twice over is made at the start.
    private readonly List<(SceneObject Fighter, double Due)> _leaving = new();
    private HookSceneManager? _manager;

    private HookPools(GameRuntime runtime)
    {
        _runtime = runtime;
        FakeAim = runtime.CreateTemplate("fakeAim");
    }

    /// <summary>The empty aim object a bot turns before each throw.</summary>
    public SceneObject FakeAim { get; }

    public static HookPools Of(GameRuntime runtime) => runtime.SceneService(static rt => new HookPools(rt));

    public static SceneObject Take(GameRuntime runtime, SceneObject template, Transform at, Transform? parent = null) =>
        CopyPool.Of(runtime).Take(template, at.Position, at.Rotation, parent);

    /// <summary>
    /// Makes the copies the match will need, so none is made mid-match. The fighters come back as
    /// a list: they stay switched on, far off and with their controls off, until their models have
    /// started (a model sizes its pose store when it starts), and then go to the pool.
    /// </summary>
    public static List<(SceneObject Copy, SceneObject Template)> Prepare(GameRuntime runtime, HookSceneManager manager, HookGameManager gm, SceneObject? hook)
    {
        var pool = CopyPool.Of(runtime);
        var perSkin = new int[gm.Skins.Length];
        for (int i = 0; i < manager.skin.Length; i++)
        {
            int s = manager.skin[i];
            if (s >= 0 && s < perSkin.Length) perSkin[s] += FightersAhead;
        }
        var warming = new List<(SceneObject, SceneObject)>();
        for (int s = 0; s < perSkin.Length; s++)
        {
            // Room for every fighter of the skin at once: those made now, and those on the field that come back when caught.
            if (perSkin[s] > 0) pool.Reserve(gm.Skins[s], perSkin[s] / FightersAhead * (FightersAhead + 1));
            for (int k = 0; k < perSkin[s]; k++)
            {
                // Spread out in a far row, so the parked bodies do not push each other about.
                var at = new Vector3(warming.Count * 12f, 0f, -5000f);
                var copy = runtime.Copy(gm.Skins[s], at, Quaternion.Identity);
                var controls = copy.GetComponent<HookControll>();
                if (controls != null) controls.Enabled = false;
                warming.Add((copy, gm.Skins[s]));
            }
        }

        int fighters = manager.skin.Length;
        var self = Of(runtime);
        self._manager = manager;
        self._leaving.Capacity = Math.Max(self._leaving.Capacity, 2 * fighters + 8);
        if (hook != null) pool.Prepare(hook, fighters + 4);
        pool.Prepare(self.FakeAim, 2 * fighters);
        if (gm.HookAim != null) pool.Prepare(gm.HookAim, 3);
        if (gm.playerCircle != null) pool.Prepare(gm.playerCircle, FightersAhead + 1);
        if (gm.DeathPlayerPoint != null) pool.Prepare(gm.DeathPlayerPoint, fighters);
        var home = gm.Effect(0);
        if (home != null) pool.Prepare(home, fighters + 4);
        var caught = gm.Effect(1);
        if (caught != null) pool.Prepare(caught, FightersAhead * fighters);
        runtime.Physics.Reserve(runtime.Objects.Count + 64);
        // Every hook out can sound its throw and its clank at once; the mixer lists each playing source.
        AudioMixer.Of(runtime).Sources.EnsureCapacity(2 * (fighters + 4) + 16);
        return warming;
    }

    /// <summary>A caught fighter goes back to the pool after the given game seconds, unless it goes earlier.</summary>
    public void RetireLater(SceneObject fighter, float seconds)
    {
        if (seconds <= 0f)
        {
            Retire(fighter);
            return;
        }
        _leaving.Add((fighter, _runtime.Time.Time + seconds));
    }

    /// <summary>Hands back the caught fighters whose time is up; runs late in the frame, where a removal would come.</summary>
    public void RetireDue()
    {
        double now = _runtime.Time.Time;
        for (int i = _leaving.Count - 1; i >= 0; i--)
        {
            var (fighter, due) = _leaving[i];
            if (!fighter.Exists)
            {
                _leaving.RemoveAt(i);
                continue;
            }
            if (now < due - 1e-9) continue;
            _leaving.RemoveAt(i);
            Retire(fighter);
            // Retiring may have dropped other entries; start over from the end of what is left.
            if (i > _leaving.Count) i = _leaving.Count;
        }
    }

    /// <summary>
    /// A caught fighter leaves the arena: whatever still points at it lets go, what was attached to it
    /// goes back to the pool, and the fighter itself, made fresh again, waits in its skin's pool. A
    /// fighter whose controls are gone (the match is over) or whose skin is unknown is removed.
    /// </summary>
    public void Retire(SceneObject fighter)
    {
        for (int i = _leaving.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_leaving[i].Fighter, fighter)) _leaving.RemoveAt(i);
        if (!fighter.Exists) return;

        var controls = fighter.GetComponent<HookControll>();
        var manager = _manager is { Exists: true } m ? m : null;
        manager?.Forget(fighter);
        var template = controls != null ? manager?.SkinTemplate(controls.num) : null;
        var fresh = template?.GetComponent<HookControll>();
        if (controls == null || template == null || fresh == null)
        {
            _runtime.Remove(fighter);
            return;
        }

        var pool = CopyPool.Of(_runtime);
        var t = fighter.Transform;
        // The player's ring and the caught burst ride along as children; they are the pool's, not the fighter's.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).Object;
            if (pool.Made(child)) pool.Release(child);
        }
        // Switched off first, so nothing renewed below comes alive at the spot it was dragged to.
        pool.Give(fighter, template);
        controls.Renew(fresh);
    }

    /// <summary>Hands the warmed fighters to the pool, switched off until a respawn takes one.</summary>
    public static void Park(GameRuntime runtime, List<(SceneObject Copy, SceneObject Template)> warming)
    {
        var pool = CopyPool.Of(runtime);
        foreach (var (copy, template) in warming) pool.Give(copy, template);
    }
}
