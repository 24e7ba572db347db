/*
 * Builds the small worlds that physics tests run in and records what the physics reports.
 * Extension methods on the runtime place balls and boxes and advance the world one physics step
 * per frame. An object built with a journal also carries a Recorder, which turns contact and
 * trigger callbacks into text entries in that journal, in the order they arrive. CountOf then
 * tells how often one entry occurred.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Tests.Runtime;

namespace Herdfield.Engine.Tests.Physics;

/// <summary>Writes every contact and trigger call into a journal as "object.kind:other".</summary>
internal sealed class Recorder : Component, IContactHandler, ITriggerHandler
{
    /// <summary>
    /// Has to be set before the first callback, because Note writes to it unchecked; Ball and Box
    /// assign it right after adding the component.
    /// </summary>
    public Journal Journal = null!;
    public Action<Recorder, string>? OnEvent;
    public Contact LastContact;

    private void Note(string kind, Collider other)
    {
        Journal.Add($"{Name}.{kind}:{other.Object.Name}");
        OnEvent?.Invoke(this, kind);
    }

    void IContactHandler.OnContactEnter(in Contact contact)
    {
        // Stored before Note runs, so an OnEvent callback for this enter already sees the new
        // contact.
        LastContact = contact;
        Note("enter", contact.OtherCollider);
    }

    void IContactHandler.OnContactExit(in Contact contact) => Note("exit", contact.OtherCollider);

    void ITriggerHandler.OnTriggerEnter(Collider other) => Note("tenter", other);

    void ITriggerHandler.OnTriggerStay(Collider other) => Note("tstay", other);

    void ITriggerHandler.OnTriggerExit(Collider other) => Note("texit", other);
}

internal static class PhysicsFixture
{
    public static GameRuntime Empty() => TestWorld.With(static _ => { });

    /// <summary>One frame of exactly one physics step.</summary>
    public static void Steps(this GameRuntime rt, int n = 1)
    {
        for (int i = 0; i < n; i++) rt.Frame(0.02f);
    }

    public static SceneObject Ball(this GameRuntime rt, string name, Vector3 at, float radius = 0.5f, float mass = 0f, bool trigger = false, Journal? journal = null, int layer = 0)
    {
        var o = rt.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = at;
        // With a mass of zero the object gets a collider but no RigidBody.
        if (mass > 0f)
        {
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = mass;
            rb.FreezeHeight = true;
        }
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        if (journal != null) o.AddComponent<Recorder>().Journal = journal;
        return o;
    }

    public static SceneObject Box(this GameRuntime rt, string name, Vector3 at, Vector3 size, float yaw = 0f, bool trigger = false, Journal? journal = null, int layer = 0)
    {
        var o = rt.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = at;
        o.Transform.Rotation = MathX.Yaw(yaw);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        if (journal != null) o.AddComponent<Recorder>().Journal = journal;
        return o;
    }

    public static int CountOf(this Journal j, string entry)
    {
        // Whole entries are compared, so "a.enter:b" doesn't count towards "b.enter:a".
        int n = 0;
        foreach (var e in j) if (e == entry) n++;
        return n;
    }
}
