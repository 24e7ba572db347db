using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;

namespace Herdfield.Game.Crowd;

/// <summary>A crop on the field: the first pet or active leader to walk into it eats it for one award.</summary>
public sealed class OnFood : Component, IPooledCopy, ITriggerHandler
{
    private static readonly Vector3 TextLift = new(0f, 1.5f, 0f);

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        // One crop feeds once, even when several crowds reach it in the same physics step.
        if (_eaten || Object.RemovalPending) return;
        var o = other.Object;
        if (o.Tag == "Minion")
        {
            var pet = o.GetComponent<Minion>();
            if (pet != null)
            {
                pet.EatFood();
                // A pet in its last frame after its leader went eats without an award: no "+1" then.
                if (pet.Leader != null) textCountPet.Spawn(Runtime, Transform.Position + TextLift, "+1");
            }
            Eaten();
        }
        else if (o.Tag == "MainMinion")
        {
            var leader = o.GetComponent<Controll>();
            if (leader != null)
            {
                leader.SetScore(20);
                textCountPet.Spawn(Runtime, Transform.Position + TextLift, "+1");
            }
            Eaten();
        }
    }

    private bool _eaten;

    private void Eaten()
    {
        _eaten = true;
        CrowdView.Play(CrowdView.MainCamera(Runtime));
        CopyPool.Of(Runtime).Release(Object);
    }

    void IPooledCopy.Renewed() => _eaten = false;
}
