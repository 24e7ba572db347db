using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;

namespace Herdfield.Game.Crowd;

/// <summary>
/// Fills a free spot of the field's surroundings with a random scenery piece. The spot must stay
/// clear for one whole interval before a piece goes down, so a piece left there blocks the next one.
/// </summary>
public sealed class GenerateEvnironment : Component, ITriggerHandler
{
    private static readonly Vector3 Lift = new(0f, 2f, 0f);

    /// <summary>The scenery pieces; element 0 is the common one.</summary>
    public List<SceneObject> Objects = new();
    public float timer;
    public bool doit;
    /// <summary>Sparse mix: the common piece only one time in five.</summary>
    public bool miniEnv;
    public float timerGenerate;
    /// <summary>Copies of each piece made ahead at the start, for pieces that come and go all match long.</summary>
    public int prepareEach;

    protected override void OnStart()
    {
        timer = 999f;
        if (timerGenerate == 0f) timerGenerate = 0.7f;
        if (prepareEach <= 0) return;
        var pool = CopyPool.Of(Runtime);
        for (int i = 0; i < Objects.Count; i++)
            if (Objects[i] != null) pool.Prepare(Objects[i], prepareEach);
    }

    protected override void OnFrame()
    {
        timer += Time.DeltaTime;
        if (timer <= timerGenerate) return;
        timer = 0f;
        if (doit)
        {
            Generate();
            doit = false;
        }
        else
        {
            doit = true;
        }
    }

    void ITriggerHandler.OnTriggerStay(Collider other) => doit = false;

    private void Generate()
    {
        int count = Objects.Count;
        if (count == 0) return;
        int a = Random.Range(0, miniEnv ? 5 : 2);
        // A list of one piece has no rarer pieces to pick from.
        int index = a == 0 || count == 1 ? 0 : Random.Range(1, count);
        var piece = Objects[index];
        CopyPool.Of(Runtime).Take(piece, Transform.Position + Lift, piece.Transform.Rotation);
    }
}
