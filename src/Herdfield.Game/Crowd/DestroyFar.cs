using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Game.Crowd;

/// <summary>Removes a scenery piece once the player's leader has left it far behind.</summary>
public sealed class DestroyFar : Component, IPooledCopy
{
    private const float CheckInterval = 5f;
    private const float FarDistance = 40f;

    public float timer;
    public SceneObject? hero;

    private bool _started;

    protected override void OnStart()
    {
        _started = true;
        Settle();
    }

    // A copy made ahead and never started settles on its start instead, once, as a fresh copy does.
    void IPooledCopy.Renewed()
    {
        if (_started) Settle();
    }

    // A piece going down: turned a random quarter from its diagonal, its checks out of step with its neighbours'.
    private void Settle()
    {
        hero = Find("Hero");
        Transform.RotateYaw(45f);
        Transform.RotateYaw(90f * Random.Range(0, 4));
        timer = Random.Range(0f, 3.17f);
    }

    protected override void OnFrame()
    {
        timer += Time.DeltaTime;
        if (timer <= CheckInterval) return;
        timer = 0f;
        // With the player's leader gone the match is over: the field stays as it is.
        if (hero == null || !hero.Exists) return;
        if (Vector3.Distance(Transform.Position, hero.Transform.Position) > FarDistance) CopyPool.Of(Runtime).Release(Object);
    }
}
