using Herdfield.Engine.Objects;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Hook;

/// <summary>The marker a caught bot leaves: 3 s later it asks the manager to bring that bot back.</summary>
public sealed class DeathPlayerPoint : Component, IPooledCopy
{
    public int num;
    public float timer;

    protected override void OnFrame()
    {
        timer += Time.DeltaTime;
        if (timer <= 3f) return;
        Find("SceneManager")?.GetComponent<HookSceneManager>()?.RespawnPlayer(num);
        CopyPool.Of(Runtime).Release(Object);
    }

    void IPooledCopy.Renewed() => timer = 0f;
}
