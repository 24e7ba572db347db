using Herdfield.Engine;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Crowd;

/// <summary>
/// A garden bed. It grows a crop when it comes into view after a spell away; a bed that stays out of
/// view for more than 10 s loses whatever crop it had and grows a fresh one when next seen.
/// </summary>
public sealed class Gradka : Component
{
    private const float ClearAfter = 10f;

    /// <summary>The crops the bed can grow; each is a food pickup.</summary>
    public List<SceneObject> food = new();
    /// <summary>The holder under which the crop grows: the bed's last direct child.</summary>
    public SceneObject? grad;
    public bool cleared = true;
    public bool startTimer;
    public float timer;
    /// <summary>Copies of each crop made ahead at the start (the beds share them), so growing one makes none.</summary>
    public int prepareEach;

    protected override void OnStart()
    {
        if (prepareEach > 0)
        {
            var pool = CopyPool.Of(Runtime);
            for (int i = 0; i < food.Count; i++)
                if (food[i] != null) pool.Prepare(food[i], prepareEach);
        }
        int n = Transform.ChildCount;
        grad = n > 0 ? Transform.GetChild(n - 1).Object : null;
        // The holder only marks where the crop grows; it is never drawn itself.
        // A crop or two may sit under the holder while the last one leaves.
        grad?.Transform.ReserveChildren(4);
        var holder = grad?.GetComponent<MeshRenderer>();
        if (holder != null) holder.Enabled = false;
    }

    protected override void OnBecameVisible()
    {
        startTimer = false;
        timer = 0f;
        if (!cleared || grad == null || food.Count == 0) return;
        var crop = food[Random.Range(0, food.Count)];
        var rotation = MathX.Yaw(90f * Random.Range(0, 4)) * crop.Transform.Rotation;
        CopyPool.Of(Runtime).Take(crop, Transform.Position, rotation, grad.Transform);
        cleared = false;
    }

    protected override void OnBecameHidden()
    {
        if (!cleared) startTimer = true;
    }

    protected override void OnFrame()
    {
        if (!startTimer) return;
        timer += Time.DeltaTime;
        if (timer <= ClearAfter) return;
        cleared = true;
        if (grad != null)
        {
            // From the last child: a crop handed back to the pool leaves the holder at once.
            var holder = grad.Transform;
            var pool = CopyPool.Of(Runtime);
            for (int i = holder.ChildCount - 1; i >= 0; i--) pool.Release(holder.GetChild(i).Object);
        }
        startTimer = false;
    }
}
