using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Hook;

/// <summary>
/// What a hook match copies over and over (fighters coming back, hooks, aims, markers, effects),
/// made ahead while the scene starts and handed out from the scene's copy pool, so a match in full
/// swing makes no garbage.
/// </summary>
internal sealed class HookPools
{
    /// <summary>Fresh fighters made ahead for each fighter index; a match brings each back a few times.</summary>
    public const int FightersAhead = 6;

    private HookPools(GameRuntime runtime) => FakeAim = runtime.CreateTemplate("fakeAim");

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
        if (hook != null) pool.Prepare(hook, fighters + 4);
        pool.Prepare(Of(runtime).FakeAim, 2 * fighters);
        if (gm.HookAim != null) pool.Prepare(gm.HookAim, 3);
        if (gm.playerCircle != null) pool.Prepare(gm.playerCircle, FightersAhead + 1);
        if (gm.DeathPlayerPoint != null) pool.Prepare(gm.DeathPlayerPoint, fighters);
        var home = gm.Effect(0);
        if (home != null) pool.Prepare(home, fighters + 4);
        var caught = gm.Effect(1);
        if (caught != null) pool.Prepare(caught, FightersAhead * fighters);
        runtime.Physics.Reserve(runtime.Objects.Count + 64);
        return warming;
    }

    /// <summary>Hands the warmed fighters to the pool, switched off until a respawn takes one.</summary>
    public static void Park(GameRuntime runtime, List<(SceneObject Copy, SceneObject Template)> warming)
    {
        var pool = CopyPool.Of(runtime);
        foreach (var (copy, template) in warming) pool.Give(copy, template);
    }
}
