using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Tests.Runtime;

namespace Herdfield.Engine.Tests.Physics;

/// <summary>
/// A step keeps what it read of each collider (layer, trigger, shape, body) and reads only its
/// place again while nothing else changed: every change made between steps must still count at
/// the next step.
/// </summary>
public class KeptReadTests
{
    private static readonly Vector3 AtA = Vector3.Zero;
    private static readonly Vector3 AtB = new(0.6f, 0f, 0f);

    /// <summary>
    /// Two balls held half a radius into each other before every step, one change made after two
    /// steps; which of the two the step then moves, before and after the change.
    /// </summary>
    [Theory]
    [InlineData("layer", false, false, true, true)]
    [InlineData("matrix", false, false, true, true)]
    [InlineData("trigger", false, false, true, true)]
    [InlineData("radius", false, false, true, true)]
    [InlineData("center", false, false, true, true)]
    [InlineData("kinematic", true, true, true, false)]
    [InlineData("body removed", true, true, true, false)]
    [InlineData("body added", true, false, true, true)]
    [InlineData("other collider leaves", true, true, true, true)]
    [InlineData("body leaves", true, true, true, true)]
    [InlineData("parent body added", true, false, true, true)]
    public void A_change_between_steps_counts_at_the_next_step(string change, bool aBefore, bool bBefore, bool aAfter, bool bAfter)
    {
        var rt = PhysicsFixture.Empty();
        // A collider and body made before the pair, so its leaving moves the pair's places in the
        // world; made as b is, so nothing but the world's own bookkeeping tells them apart.
        var far = rt.Ball("far", new Vector3(20f, 0f, 0f), 0.5f, mass: 1f, trigger: true, layer: 3);
        var a = rt.Ball("a", AtA, 0.5f, mass: 1f, layer: 1);
        var b = rt.Ball("b", AtB, 0.5f, mass: change is "body added" or "parent body added" ? 0f : 1f, layer: change is "layer" or "matrix" ? 2 : 1);
        var ball = b.GetComponent<SphereCollider>()!;
        if (change == "parent body added")
        {
            // The ball hangs below the object that gets the body.
            rt.RemoveComponent(ball);
            var child = rt.CreateObject("b.ball", b.Transform);
            child.Layer = 1;
            ball = child.AddComponent<SphereCollider>();
            ball.Radius = 0.5f;
        }
        if (change is "layer" or "matrix") rt.Physics.SetLayerCollision(1, 2, false);
        if (change == "trigger") ball.IsTrigger = true;
        if (change == "radius") ball.Radius = 0.05f;
        if (change == "center") ball.Center = new Vector3(5f, 0f, 0f);

        for (int step = 0; step < 2; step++) Assert.Equal((aBefore, bBefore), Step(rt, a, b));

        switch (change)
        {
            case "layer": b.Layer = 1; break;
            case "matrix": rt.Physics.SetLayerCollision(1, 2, true); break;
            case "trigger": ball.IsTrigger = false; break;
            case "radius": ball.Radius = 0.5f; break;
            case "center": ball.Center = Vector3.Zero; break;
            case "kinematic": b.GetComponent<RigidBody>()!.IsKinematic = true; break;
            case "body removed": rt.RemoveComponent(b.GetComponent<RigidBody>()!); break;
            case "body added":
                var body = b.AddComponent<RigidBody>();
                body.FreezeHeight = true;
                break;
            case "other collider leaves": far.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "body leaves":
                // A body that comes after takes the place the pair's last body had.
                rt.RemoveComponent(far.GetComponent<RigidBody>()!);
                rt.CreateObject("kinematic").AddComponent<RigidBody>().IsKinematic = true;
                break;
            case "parent body added":
                var carrier = b.AddComponent<RigidBody>();
                carrier.FreezeHeight = true;
                break;
        }

        for (int step = 0; step < 2; step++) Assert.Equal((aAfter, bAfter), Step(rt, a, b));
    }

    /// <summary>
    /// The world keeps its own copy of each body's velocity, kind and mass: a ball resting half
    /// into a fixed one has one change made after two steps; where it is after the next step.
    /// </summary>
    [Theory]
    [InlineData("velocity", 0.1f, 0f)]
    [InlineData("velocity, then an earlier body leaves", 0.1f, 0f)]
    [InlineData("velocity set while off", 0.1f, 0f)]
    [InlineData("gravity", 0f, -0.00392f)]
    [InlineData("gravity on a kinematic body", 0f, 0f)]
    [InlineData("kinematic with a velocity", 0.1f, 0f)]
    [InlineData("heavier than its push partner", 1f, 0f)]
    public void A_body_change_between_steps_counts_at_the_next_step(string change, float x, float y)
    {
        var rt = PhysicsFixture.Empty();
        // Made first and the mover last, so its leaving hands its place in the world's lists to the mover.
        var earlier = rt.Ball("earlier", new Vector3(20f, 0f, 0f), 0.5f, mass: 1f);
        // A listener keeps the pair out of the crowd's own correction, whose carried pushes would blur the figure.
        var partner = rt.Ball("partner", new Vector3(0.6f, 0f, 0f), 0.5f, mass: 1f, journal: new Journal());
        var mover = rt.Ball("mover", Vector3.Zero, 0.5f, mass: 1f);
        var body = mover.GetComponent<RigidBody>()!;
        if (change != "heavier than its push partner") partner.Transform.Position = new Vector3(10f, 0f, 0f);
        for (int step = 0; step < 2; step++)
        {
            mover.Transform.Position = Vector3.Zero;
            partner.Transform.Position = change == "heavier than its push partner" ? new Vector3(0.6f, 0f, 0f) : new Vector3(10f, 0f, 0f);
            rt.Steps(1);
        }
        mover.Transform.Position = Vector3.Zero;
        var go = new Vector3(5f, 0f, 0f);
        switch (change)
        {
            case "velocity": body.Velocity = go; break;
            case "velocity, then an earlier body leaves":
                body.Velocity = go;
                rt.RemoveComponent(earlier.GetComponent<RigidBody>()!);
                break;
            case "velocity set while off":
                body.Enabled = false;
                body.Velocity = go;
                body.Enabled = true;
                break;
            case "gravity":
                body.FreezeHeight = false;
                body.UseGravity = true;
                break;
            case "gravity on a kinematic body":
                body.FreezeHeight = false;
                body.IsKinematic = true;
                body.UseGravity = true;
                break;
            case "kinematic with a velocity":
                body.IsKinematic = true;
                body.Velocity = go;
                break;
            case "heavier than its push partner":
                body.Mass = 1e6f;
                partner.Transform.Position = new Vector3(0.6f, 0f, 0f);
                break;
        }
        rt.Steps(1);
        var at = change == "heavier than its push partner" ? partner.Transform.Position : mover.Transform.Position;
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 4);
        if (change == "heavier than its push partner") Assert.Equal(0f, mover.Transform.Position.X, 3);
    }

    [Fact]
    public void A_listener_added_by_a_callback_hears_the_rest_of_that_step()
    {
        // Events pass over objects with no listener as their components were read; one added
        // while the step's events go out still hears those that follow.
        var j = new Journal();
        var rt = PhysicsFixture.Empty();
        var food = rt.Ball("food", Vector3.Zero, 0.5f, trigger: true, journal: j);
        var pet = rt.Ball("pet", new Vector3(0.6f, 0f, 0f), 0.3f, mass: 0.1f);
        rt.Steps(2);
        pet.Transform.Position = new Vector3(3f, 0f, 0f);
        rt.Steps(2);
        food.GetComponent<Recorder>()!.OnEvent = (_, kind) =>
        {
            if (kind == "tenter" && pet.GetComponent<Recorder>() == null) pet.AddComponent<Recorder>().Journal = j;
        };
        pet.Transform.Position = new Vector3(0.6f, 0f, 0f);
        rt.Steps(1);
        Assert.Equal(1, j.CountOf("pet.tenter:food"));
        Assert.Equal(1, j.CountOf("pet.tstay:food"));
    }

    private static (bool, bool) Step(GameRuntime rt, SceneObject a, SceneObject b)
    {
        a.Transform.Position = AtA;
        b.Transform.Position = AtB;
        rt.Steps(1);
        return (a.Transform.Position != AtA, b.Transform.Position != AtB);
    }
}
