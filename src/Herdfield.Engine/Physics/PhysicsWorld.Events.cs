using System.Numerics;

namespace Herdfield.Engine.Physics;

// Contact and trigger events: the step's pairs against the last step's, handed to the components of both sides.
public sealed partial class PhysicsWorld
{
    private PhysicsEvent[] _events = new PhysicsEvent[64];
    private int _eventCount;

    private void BuildEvents()
    {
        _eventCount = 0;
        for (int r = 0; r < _previous.Count; r++)
        {
            ref var rec = ref _previous[r];
            if (_current.Find(PairTable.KeyOf(rec.StampA, rec.StampB)) < 0)
                AddEvent(rec.Trigger ? PhysicsEventKind.TriggerExit : PhysicsEventKind.ContactExit, r);
        }
        for (int r = 0; r < _current.Count; r++)
        {
            ref var rec = ref _current[r];
            bool known = _previous.Find(PairTable.KeyOf(rec.StampA, rec.StampB)) >= 0;
            if (rec.Trigger)
            {
                if (!known) AddEvent(PhysicsEventKind.TriggerEnter, r);
                AddEvent(PhysicsEventKind.TriggerStay, r);
            }
            else if (!known)
            {
                AddEvent(PhysicsEventKind.ContactEnter, r);
            }
        }
        (_previous, _current) = (_current, _previous);
    }

    private void AddEvent(PhysicsEventKind kind, int record)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        ref var e = ref _events[_eventCount++];
        e.Kind = kind;
        e.Record = record;
    }

    /// <summary>
    /// Hands the step's events to every component of both objects. A callback may switch objects off
    /// or remove colliders: a side that has left the world gets nothing more, and an enter or stay
    /// reaches neither side once one of them has gone.
    /// </summary>
    private void Dispatch()
    {
        for (int i = 0; i < _eventCount; i++)
        {
            ref var e = ref _events[i];
            bool exit = e.Kind == PhysicsEventKind.ContactExit || e.Kind == PhysicsEventKind.TriggerExit;
            // The tables have swapped: this step's pairs are the previous ones now.
            ref var p = ref (exit ? _current : _previous)[e.Record];
            if (exit)
            {
                if (!Quiet(p.QuietSlotA, p.QuietVersionA)) Deliver(e.Kind, p.A, p.StampA, p.B, p.StampB, p.Point, p.Normal, p.Leaves, false);
                if (!Quiet(p.QuietSlotB, p.QuietVersionB)) Deliver(e.Kind, p.B, p.StampB, p.A, p.StampA, p.Point, -p.Normal, p.Leaves, false);
            }
            else
            {
                if (!Quiet(p.QuietSlotA, p.QuietVersionA)) Deliver(e.Kind, p.A, p.StampA, p.B, p.StampB, p.Point, p.Normal, p.Leaves, true);
                if (!Quiet(p.QuietSlotB, p.QuietVersionB)) Deliver(e.Kind, p.B, p.StampB, p.A, p.StampA, p.Point, -p.Normal, p.Leaves, true);
            }
        }
        _eventCount = 0;
    }

    /// <summary>
    /// A side none of whose components listened when the step read it, and whose components have not
    /// changed since (its object's version in the store is as it was): nothing to hand over. A side
    /// that has gone would get nothing either, so a slot given to another object since is no matter.
    /// </summary>
    private bool Quiet(int slot, int version) => slot >= 0 && _store.ObjectVersions[slot] == version;

    private void Deliver(PhysicsEventKind kind, Collider self, int selfStamp, Collider other, int otherStamp, Vector3 point, Vector3 normal, int leaves, bool needOther)
    {
        var o = self.Object;
        // No component of the object listens for this kind, as of components it still has: nothing
        // to hand over, and a big crowd's pets need not be looked through one component at a time.
        var wanted = kind is PhysicsEventKind.ContactEnter or PhysicsEventKind.ContactExit ? ColliderFlags.ListensContact : ColliderFlags.ListensTrigger;
        if (self.HookVersion == o.ComponentVersion && ((ColliderFlags)self.HookMask & wanted) == 0) return;
        var comps = o.Components;
        var contact = new Contact(self, other, point, normal);
        for (int i = 0; i < comps.Count; i++)
        {
            // Nothing has left since the pair was tracked: both sides are live without a look at either.
            if (_leaves != leaves && (!IsLive(self, selfStamp) || (needOther && !IsLive(other, otherStamp)))) return;
            var comp = comps[i];
            if (!comp.Created) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.ContactEnter: (comp as IContactHandler)?.OnContactEnter(contact); break;
                    case PhysicsEventKind.ContactExit: (comp as IContactHandler)?.OnContactExit(contact); break;
                    case PhysicsEventKind.TriggerEnter: (comp as ITriggerHandler)?.OnTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerStay: (comp as ITriggerHandler)?.OnTriggerStay(other); break;
                    default: (comp as ITriggerHandler)?.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Runtime.ReportFailure(comp, ex);
            }
        }
    }

    private bool IsLive(Collider c, int stamp) => c.Stamp == stamp && IsRegistered(c);
}
