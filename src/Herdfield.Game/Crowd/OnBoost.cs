using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;

namespace Herdfield.Game.Crowd;

/// <summary>
/// A boost on the field: a 10-second speed boost, a 10-second shield or a burst of pets for the crowd
/// of whoever touches it. A pet's boost replaces the other timed boost; a leader's adds to it.
/// </summary>
public sealed class OnBoost : Component, IPooledCopy, ITriggerHandler
{
    private const float Duration = 10f;
    private const int PetCrowdAwards = 50;
    private const int LeaderCrowdAwards = 25;
    private static readonly Vector3 Away = new(0f, 999f, 0f);

    /// <summary>"speedUp", "shield" or "crowd".</summary>
    public string nameBoost = "";
    /// <summary>The effect placed where the boost is taken.</summary>
    public SceneObject? effect;

    private const float GoneAfter = 2f;

    private bool _taken;
    // Counts down from the take to the moment the boost goes for good.
    private float _goneIn = -1f;

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (_taken) return;
        var o = other.Object;
        if (o.Tag == "Minion")
        {
            // A pet whose leader is gone still takes the boost off the field, for nobody.
            var leader = o.GetComponent<Minion>()?.Leader;
            if (leader == null || !leader.Exists)
            {
                Taken(null);
                return;
            }
            switch (nameBoost)
            {
                case "speedUp":
                    leader.iShield = -1f;
                    leader.iSpeed = Duration;
                    break;
                case "shield":
                    leader.iSpeed = -1f;
                    leader.iShield = Duration;
                    break;
                case "crowd":
                    for (int i = 0; i < PetCrowdAwards; i++) leader.SetScore(20);
                    break;
            }
            Taken(leader);
        }
        else if (o.Tag == "MainMinion")
        {
            var leader = o.GetComponent<Controll>();
            if (leader == null) return;
            switch (nameBoost)
            {
                case "speedUp":
                    leader.iSpeed = Duration;
                    break;
                case "shield":
                    leader.iShield = Duration;
                    break;
                case "crowd":
                    for (int i = 0; i < LeaderCrowdAwards; i++) leader.SetScore(20);
                    break;
            }
            Taken(leader);
        }
    }

    private void Taken(Controll? leader)
    {
        _taken = true;
        if (effect != null) CopyPool.Of(Runtime).Take(effect, Transform.Position, Transform.Rotation);
        Transform.Position -= Away;
        _goneIn = GoneAfter;
        if (leader != null && !leader.bot) CrowdView.Play(Object);
    }

    protected override void OnFrame()
    {
        if (_goneIn < 0f) return;
        _goneIn -= Time.DeltaTime;
        if (_goneIn > 0f) return;
        _goneIn = -1f;
        CopyPool.Of(Runtime).Release(Object);
    }

    void IPooledCopy.Renewed()
    {
        _taken = false;
        _goneIn = -1f;
    }
}
