using Herdfield.Engine.Objects;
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

    /// <summary>Makes the copies the match will need, so none is made mid-match.</summary>
    public static void Prepare(GameRuntime runtime, HookSceneManager manager, HookGameManager gm, SceneObject? hook)
    {
        var pool = CopyPool.Of(runtime);
        var perSkin = new int[gm.Skins.Length];
        for (int i = 0; i < manager.skin.Length; i++)
        {
            int s = manager.skin[i];
            if (s >= 0 && s < perSkin.Length) perSkin[s] += FightersAhead;
        }
        for (int s = 0; s < perSkin.Length; s++)
            if (perSkin[s] > 0) pool.Prepare(gm.Skins[s], perSkin[s]);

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
    }
}
