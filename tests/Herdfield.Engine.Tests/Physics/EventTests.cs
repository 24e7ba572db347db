/*
 * Steps small physics worlds and checks which trigger and contact events reach which side, and how
 * often. Recorder components on the objects write entries such as "food.tenter:pet" (listener,
 * kind, other side) into a Journal that several of them share, and the tests count those entries
 * after a number of steps. The kinds are tenter, tstay and texit for triggers, enter and exit for
 * contacts. The journal is not emptied within a test, so a later count includes what earlier steps
 * wrote. Changes made between steps, or inside a callback through OnEvent, are judged by the
 * counts that follow.
 */
using System.Numerics;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Tests.Runtime;

namespace Herdfield.Engine.Tests.Physics;

public class EventTests
{
    [Fact]
    public void Trigger_enter_fires_once_stay_every_step_and_exit_when_apart()
    {
        // Guards against an enter per step, or a stay that stops after the first step.
        var j = new Journal();
        var rt = PhysicsFixture.Empty();
        // The radii add up to 0.8 and the centres are 0.6 apart, so the two overlap by 0.2 from
        // the first step on.
        var food = rt.Ball("food", Vector3.Zero, 0.5f, trigger: true, journal: j);
        var pet = rt.Ball("pet", new Vector3(0.6f, 0f, 0f), 0.3f, mass: 0.1f, journal: j);
        rt.Steps(3);
        Assert.Equal(1, j.CountOf("food.tenter:pet"));
        Assert.Equal(1, j.CountOf("pet.tenter:food"));
        // Three steps give three stays, so the step that sends the enter sends a stay as well.
        Assert.Equal(3, j.CountOf("food.tstay:pet"));
        Assert.Equal(3, j.CountOf("pet.tstay:food"));
        Assert.Equal(new Vector3(0.6f, 0f, 0f), pet.Transform.Position); // triggers never push

        // At a distance of 5 the pair is well beyond its reach of 0.8. The exit must come once
        // over the two steps, and the stay count must remain at 3.
        pet.Transform.Position = new Vector3(5f, 0f, 0f);
        rt.Steps(2);
        Assert.Equal(1, j.CountOf("food.texit:pet"));
        Assert.Equal(1, j.CountOf("pet.texit:food"));
        Assert.Equal(3, j.CountOf("food.tstay:pet"));
        _ = food;
    }

    [Fact]
    public void A_still_trigger_area_feels_still_scenery_placed_in_it()
    {
        // A scenery generator's area tells a piece standing in it without any rigid body around.
        var j = new Journal();
        var rt = PhysicsFixture.Empty();
        rt.Box("area", Vector3.Zero, new Vector3(4f, 2f, 4f), trigger: true, journal: j);
        // This step runs with the area alone, so the stone arrives in a world that has already
        // been stepped and must be noticed as an addition.
        rt.Steps(1);
        rt.Box("stone", new Vector3(1f, 0f, 1f), Vector3.One, yaw: 30f);
        rt.Steps(3);
        // The stone has no journal, so only the area's side can be counted.
        Assert.Equal(1, j.CountOf("area.tenter:stone"));
        Assert.Equal(3, j.CountOf("area.tstay:stone"));
    }

    [Fact]
    public void A_listener_added_to_an_object_already_in_the_world_hears_from_the_next_step_and_not_after_it_goes()
    {
        // What an object's components listen to is kept between steps; adding or removing one must renew it.
        var j = new Journal();
        var rt = PhysicsFixture.Empty();
        rt.Ball("food", Vector3.Zero, 0.5f, trigger: true);
        var pet = rt.Ball("pet", new Vector3(0.6f, 0f, 0f), 0.3f, mass: 0.1f);
        // Nobody listens during these two steps although the pair already overlaps. The listener
        // added afterwards still gets an enter of its own, followed by one stay for each of its
        // two steps.
        rt.Steps(2);
        var ear = pet.AddComponent<Recorder>();
        ear.Journal = j;
        rt.Steps(2);
        Assert.Equal(1, j.CountOf("pet.tenter:food"));
        Assert.Equal(2, j.CountOf("pet.tstay:food"));
        rt.RemoveComponent(ear);
        rt.Steps(2);
        // The overlap goes on, so a count still at 2 shows that the removed component is no longer
        // called.
        Assert.Equal(2, j.CountOf("pet.tstay:food"));
    }

    [Fact]
    public void A_listener_a_callback_adds_in_the_step_hears_a_pair_whose_turn_comes_after_it()
    {
        // A side that listened to nothing when the step read it is skipped only while its components stay as they were.
        var j = new Journal();
        var rt = PhysicsFixture.Empty();
        // The two food and pet pairs are 10 apart and cannot meet each other. Only the foods
        // listen at first, and each food's callback gives a listener to the pet of the other pair.
        var foods = new[] { rt.Ball("food1", Vector3.Zero, 0.5f, trigger: true, journal: j), rt.Ball("food2", new Vector3(10f, 0f, 0f), 0.5f, trigger: true, journal: j) };
        var pets = new[] { rt.Ball("pet1", new Vector3(0.6f, 0f, 0f), 0.3f, mass: 0.1f), rt.Ball("pet2", new Vector3(10.6f, 0f, 0f), 0.3f, mass: 0.1f) };
        for (int i = 0; i < 2; i++)
        {
            var other = pets[1 - i];
            foods[i].GetComponent<Recorder>()!.OnEvent = (_, kind) =>
            {
                if (kind == "tenter" && other.GetComponent<Recorder>() == null) other.AddComponent<Recorder>().Journal = j;
            };
        }
        rt.Steps(1);
        // Whichever pair comes first gives the other pair's pet its ear before that pair's turn.
        Assert.Equal(1, j.CountOf("pet1.tenter:food1") + j.CountOf("pet2.tenter:food2"));
        // Suppose the first food goes first: its enter gives pet2 a listener, so pet2 hears both
        // its enter and its stay. The second food's enter then gives pet1 a listener, but pet1's
        // stay has already gone out. The sum is 1 only because a pair's stay follows its enter
        // before the next pair's turn; sending all enters first would make it 2.
        Assert.Equal(1, j.CountOf("pet1.tstay:food1") + j.CountOf("pet2.tstay:food2"));
        rt.Steps(1);
        // Both pets listen now, so this step adds two stays to the one before.
        Assert.Equal(3, j.CountOf("pet1.tstay:food1") + j.CountOf("pet2.tstay:food2"));
    }

    [Fact]
    public void Still_scenery_kept_between_steps_is_seen_where_it_is_after_it_moves_or_goes()
    {
        // Pairs of scenery that stays put are kept from step to step; moving a piece (also between
        // a ray cast and the next step), switching it off or adding one must all be noticed.
        var j = new Journal();
        var rt = PhysicsFixture.Empty();
        rt.Box("area", Vector3.Zero, new Vector3(6f, 2f, 6f), trigger: true, journal: j);
        var stone = rt.Box("stone", new Vector3(1f, 0f, 1f), new Vector3(2f, 1f, 2f));
        rt.Box("far", new Vector3(40f, 0f, 0f), new Vector3(2f, 1f, 2f));
        rt.Steps(3);
        Assert.Equal(1, j.CountOf("area.tenter:stone"));
        Assert.Equal(3, j.CountOf("area.tstay:stone"));

        // This is far outside the area, so a kept pair that was not checked again would go on
        // sending stays. One exit is due over the two steps.
        stone.Transform.Position = new Vector3(20f, 0f, 0f);
        rt.Steps(2);
        Assert.Equal(1, j.CountOf("area.texit:stone"));
        Assert.Equal(3, j.CountOf("area.tstay:stone"));

        stone.Transform.Position = new Vector3(-1f, 0f, 0f);
        // The ray starts above both boxes. Triggers are left out because the area is taller than
        // the stone and covers the same spot, so it would be hit first. The query must find the
        // stone at its new place, and doing so must not hide the move from the next step.
        Assert.True(rt.Physics.Raycast(new Vector3(-1f, 5f, 0f), -Vector3.UnitY, 10f, out var hit, includeTriggers: false));
        Assert.Equal("stone", hit.Collider.Object.Name);
        rt.Steps(2);
        Assert.Equal(2, j.CountOf("area.tenter:stone"));
        // Three stays from before the move and two since the return make 5; the steps spent
        // outside add none.
        Assert.Equal(5, j.CountOf("area.tstay:stone"));

        // Switching the piece off must end the pair just as moving it away did, so this is the
        // second exit.
        stone.SetActive(false);
        rt.Steps(1);
        Assert.Equal(2, j.CountOf("area.texit:stone"));
        stone.SetActive(true);
        // The newcomer is added in the same gap in which the stone comes back, so one step has to
        // pick up both changes.
        rt.Box("newcomer", new Vector3(-1f, 0f, 2f), new Vector3(2f, 1f, 2f));
        rt.Steps(1);
        Assert.Equal(3, j.CountOf("area.tenter:stone"));
        Assert.Equal(1, j.CountOf("area.tenter:newcomer"));
        Assert.Equal(0, j.CountOf("area.tenter:far"));

        // A big body walking along still scenery meets each piece it passes, the long wall under it too.
        // Small bodies elsewhere keep the grid fine, so the walker and the pieces are all big for it.
        for (int i = 0; i < 8; i++) rt.Ball("pet" + i, new Vector3(-60f + 2f * i, 0f, -60f), 0.3f, mass: 0.1f);
        rt.Box("wall", new Vector3(0f, -1.5f, 20f), new Vector3(80f, 1f, 1f));
        for (int i = 0; i < 6; i++) rt.Box("post" + i, new Vector3(-25f + 10f * i, 0f, 21.4f), new Vector3(2f, 1f, 0.5f));
        rt.Steps(2);
        // The walker starts with its lowest point at y = 1.5, clear of the wall, and rests there
        // for two steps before it moves.
        var walker = rt.Ball("walker", new Vector3(-30f, 3f, 20f), 1.5f, journal: j);
        // A kinematic body has contacts but is not pushed by them, so the walker keeps exactly to
        // the path set below.
        walker.AddComponent<RigidBody>().IsKinematic = true;
        rt.Steps(2);
        for (int step = 0; step < 63; step++)
        {
            // Three steps lower the walker from y = 3 to 0, where it reaches into the wall. The
            // other 60 carry it from x = -30 to 30, past the posts at x = -25 to 25. The posts'
            // centres lie 1.4 to the side of its path, within its radius of 1.5.
            walker.Transform.Position += step < 3 ? new Vector3(0f, -1f, 0f) : new Vector3(1f, 0f, 0f);
            rt.Steps(1);
        }
        // The walker slides along the wall for 60 steps, and that has to count as one unbroken
        // contact.
        Assert.Equal(1, j.CountOf("walker.enter:wall"));
        for (int i = 0; i < 6; i++) Assert.Equal(1, j.CountOf("walker.enter:post" + i));
    }

    /// <summary>
    /// The radii add up to 0.8 against a distance of 0.7, so the balls start 0.1 into each other
    /// and the step pushes them apart. Both sides must hear one enter, and the contact is described
    /// from the listener's own point of view.
    /// </summary>
    [Fact]
    public void Contact_enter_fires_once_for_both_sides_and_names_the_other()
    {
        var j = new Journal();
        var rt = PhysicsFixture.Empty();
        var leader = rt.Ball("leader", Vector3.Zero, 0.5f, mass: 5f, journal: j);
        var pet = rt.Ball("pet", new Vector3(0.7f, 0f, 0f), 0.3f, mass: 0.1f, journal: j);
        rt.Steps(4);
        Assert.Equal(1, j.CountOf("leader.enter:pet"));
        Assert.Equal(1, j.CountOf("pet.enter:leader"));
        var contact = leader.GetComponent<Recorder>()!.LastContact;
        Assert.Same(pet, contact.Other);
        Assert.Same(pet.GetComponent<SphereCollider>(), contact.OtherCollider);
        Assert.Same(leader.GetComponent<SphereCollider>(), contact.Self);
        // The leader is at the lower x, so a normal pointing toward it runs along negative X.
        Assert.True(contact.Normal.X < -0.99f, "the normal points from the pet toward the leader");
        // Once pushed apart to touching, the pair stays in contact: no exit, no second enter.
        Assert.Equal(0, j.CountOf("leader.exit:pet"));
    }

    [Theory]
    [InlineData(false, false, 0)] // static scenery against static scenery: nothing
    [InlineData(true, false, 1)]  // one rigid body is enough
    [InlineData(true, true, 1)]   // a kinematic body still has contacts
    public void Contacts_need_a_rigid_body(bool body, bool kinematic, int enters)
    {
        var j = new Journal();
        var rt = PhysicsFixture.Empty();
        var a = rt.Ball("a", Vector3.Zero, 0.5f, journal: j);
        // A ball made without a mass has no rigid body, so this line decides whether the pair has
        // one at all. The box never gets one, yet it must hear the same number of enters as the
        // ball.
        if (body) a.AddComponent<RigidBody>().IsKinematic = kinematic;
        rt.Box("b", new Vector3(0.8f, 0f, 0f), Vector3.One, journal: j);
        rt.Steps(2);
        Assert.Equal(enters, j.CountOf("a.enter:b"));
        Assert.Equal(enters, j.CountOf("b.enter:a"));
    }

    [Fact]
    public void Layers_the_matrix_keeps_apart_never_touch()
    {
        // Guards against events or pushing between crowds the scene keeps apart, and against a one-sided matrix.
        var j = new Journal();
        var rt = PhysicsFixture.Empty();
        rt.Physics.SetLayerCollision(9, 10, false);
        // The pair was set as (9, 10) and is read as (10, 9), so the setting has to hold in both
        // orders.
        Assert.False(rt.Physics.GetLayerCollision(10, 9));
        var a = rt.Ball("a", Vector3.Zero, 0.5f, mass: 1f, journal: j, layer: 9);
        var b = rt.Ball("b", new Vector3(0.5f, 0f, 0f), 0.5f, mass: 1f, journal: j, layer: 10);
        // The food overlaps both balls but shares a layer only with b. Hearing b and not a shows
        // that the matrix also filters triggers, and that the missing events are not due to a
        // world that sends none.
        rt.Ball("food", new Vector3(0.25f, 0f, 0f), 0.3f, trigger: true, journal: j, layer: 10);
        rt.Steps(3);
        Assert.DoesNotContain("a.enter:b", j);
        Assert.DoesNotContain("b.enter:a", j);
        Assert.DoesNotContain("a.tenter:food", j);
        Assert.Contains("b.tenter:food", j);
        // The balls overlap by 0.5, so any push between them would show up as a changed position.
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), b.Transform.Position);

        // Nothing has moved, so the enter in the next step can come only from the changed matrix,
        // this time set in the swapped order.
        rt.Physics.SetLayerCollision(10, 9, true);
        rt.Steps(1);
        Assert.Equal(1, j.CountOf("a.enter:b"));
    }

    /// <summary>
    /// The centres are 0.9 apart with radii adding up to 1, so the balls touch without further
    /// help. While b is off, a must hear one exit; when b returns to the same place, both sides
    /// must hear a second enter.
    /// </summary>
    [Fact]
    public void Switching_off_ends_contacts_and_coming_back_enters_again()
    {
        var j = new Journal();
        var rt = PhysicsFixture.Empty();
        rt.Ball("a", Vector3.Zero, 0.5f, mass: 1f, journal: j);
        var b = rt.Ball("b", new Vector3(0.9f, 0f, 0f), 0.5f, mass: 1f, journal: j);
        rt.Steps(2);
        Assert.Equal(1, j.CountOf("a.enter:b"));

        b.SetActive(false);
        rt.Steps(2);
        Assert.Equal(1, j.CountOf("a.exit:b"));
        Assert.DoesNotContain("b.exit:a", j); // a switched-off object hears nothing

        b.SetActive(true);
        rt.Steps(2);
        Assert.Equal(2, j.CountOf("a.enter:b"));
        Assert.Equal(2, j.CountOf("b.enter:a"));
    }

    /// <summary>
    /// No step runs while b is off, so comparing the touching pairs of two successive steps would
    /// show no difference. The switch itself must end the old contact, which gives one exit and a
    /// second enter.
    /// </summary>
    [Fact]
    public void Off_and_on_between_steps_still_counts_as_a_new_contact()
    {
        var j = new Journal();
        var rt = PhysicsFixture.Empty();
        rt.Ball("a", Vector3.Zero, 0.5f, mass: 1f, journal: j);
        var b = rt.Ball("b", new Vector3(0.9f, 0f, 0f), 0.5f, mass: 1f, journal: j);
        rt.Steps(1);
        b.SetActive(false);
        b.SetActive(true);
        rt.Steps(1);
        Assert.Equal(2, j.CountOf("a.enter:b"));
        Assert.Equal(1, j.CountOf("a.exit:b"));
    }

    [Fact]
    public void A_removed_object_has_no_contacts_by_the_next_step()
    {
        var j = new Journal();
        var rt = PhysicsFixture.Empty();
        rt.Ball("zone", Vector3.Zero, 1f, trigger: true, journal: j);
        var pet = rt.Ball("pet", Vector3.Zero, 0.3f, mass: 0.1f, journal: j);
        rt.Steps(1);
        rt.Remove(pet);
        // The count is taken after the removal and before the next step, so any stay sent for the
        // removed pet would raise it.
        int stays = j.CountOf("zone.tstay:pet");
        rt.Steps(2);
        Assert.Equal(stays, j.CountOf("zone.tstay:pet"));
        Assert.Equal(1, j.CountOf("zone.texit:pet"));
        // Only the zone's collider is left.
        Assert.Equal(1, rt.Physics.ColliderCount);
    }

    [Fact]
    public void Removing_a_collider_component_takes_it_out_of_the_world()
    {
        // The hook arena strips a caught fighter of its body and collider inside a trigger callback.
        var j = new Journal();
        var rt = PhysicsFixture.Empty();
        var head = rt.Ball("head", Vector3.Zero, 0.5f, trigger: true, journal: j);
        var fighter = rt.Ball("fighter", new Vector3(0.5f, 0f, 0f), 0.5f, mass: 100f, journal: j);
        // The fighter takes itself apart while the step is still sending events for its pair, so
        // the sender must cope with a side that vanishes between the enter and the stay.
        fighter.GetComponent<Recorder>()!.OnEvent = (r, kind) =>
        {
            if (kind != "tenter") return;
            r.Runtime.RemoveComponent(r.Object.GetComponent<RigidBody>()!);
            r.Runtime.RemoveComponent(r.Object.GetComponent<SphereCollider>()!);
        };
        rt.Steps(3);
        Assert.Equal(1, j.CountOf("head.tenter:fighter"));
        Assert.Equal(1, j.CountOf("fighter.tenter:head"));
        // The stay of the same step no longer reaches either side; the head hears the fighter leave.
        Assert.Equal(0, j.CountOf("fighter.tstay:head"));
        Assert.Equal(0, j.CountOf("head.tstay:fighter"));
        Assert.Equal(1, j.CountOf("head.texit:fighter"));
        Assert.Equal(1, rt.Physics.ColliderCount);
        // The head was made without a mass, so the fighter's body was the only one.
        Assert.Equal(0, rt.Physics.BodyCount);
        _ = head;
    }

    [Fact]
    public void A_callback_that_switches_the_other_side_off_keeps_the_enter_from_reaching_it()
    {
        // A leader killing a pet switches the pet off inside its contact enter.
        var j = new Journal();
        var rt = PhysicsFixture.Empty();
        var leader = rt.Ball("leader", Vector3.Zero, 0.5f, mass: 5f, journal: j);
        var pets = new List<Herdfield.Engine.Objects.SceneObject>();
        // The pets stand 0.7 from the leader at angles of 0, 2 and 4 radians. That is within the
        // reach of 0.8, while the pets are more than 1.1 apart and do not touch one another.
        for (int i = 0; i < 3; i++) pets.Add(rt.Ball("pet" + i, new Vector3(0.7f * MathF.Cos(i * 2f), 0f, 0.7f * MathF.Sin(i * 2f)), 0.3f, mass: 0.1f, journal: j));
        leader.GetComponent<Recorder>()!.OnEvent = (r, kind) =>
        {
            if (kind == "enter") r.LastContact.Other.SetActive(false);
        };
        rt.Steps(2);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1, j.CountOf("leader.enter:pet" + i));
            // A count of zero needs the leader to be told first, and the pet's state to be looked
            // at again before its own side is called.
            Assert.Equal(0, j.CountOf($"pet{i}.enter:leader"));
            Assert.False(pets[i].IsActiveInHierarchy);
        }
        Assert.Equal(1, rt.Physics.ColliderCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_hear()
    {
        var j = new Journal();
        var lines = new List<string>();
        // The runtime is built by hand here so that its log writes into a list the test can read.
        // It needs a loaded scene, and an empty one will do.
        var scenes = new Herdfield.Engine.Scenes.SceneRegistry();
        scenes.Register("t", static _ => { });
        var rt = new Herdfield.Engine.Runtime.GameRuntime(scenes, log: new Herdfield.Engine.Runtime.Log(lines.Add));
        rt.LoadScene("t");
        var a = rt.Ball("a", Vector3.Zero, 0.5f, mass: 1f, journal: j);
        a.GetComponent<Recorder>()!.OnEvent = static (_, _) => throw new InvalidOperationException("boom");
        // A second listener on the same object shows that the exception stops neither the rest of
        // that object's components nor the other side.
        a.AddComponent<Recorder>().Journal = j;
        rt.Ball("b", new Vector3(0.9f, 0f, 0f), 0.5f, mass: 1f, journal: j);
        rt.Steps(1);
        // Two entries mean one from each Recorder on a, so the failing one writes its entry before
        // its callback throws.
        Assert.Equal(2, j.CountOf("a.enter:b"));
        Assert.Equal(1, j.CountOf("b.enter:a"));
        Assert.Contains(lines, l => l.Contains("boom"));
    }

    [Fact]
    public void A_switched_off_component_still_hears_contacts()
    {
        // A resting farmer has its frame behaviour switched off and still catches what walks into it.
        var j = new Journal();
        var rt = PhysicsFixture.Empty();
        var farmer = rt.Ball("farmer", Vector3.Zero, 0.5f, mass: 1f, journal: j);
        // This switches off one component and leaves the object active. Switching off the whole
        // object with SetActive would silence it.
        farmer.GetComponent<Recorder>()!.Enabled = false;
        rt.Ball("pet", new Vector3(0.7f, 0f, 0f), 0.3f, mass: 0.1f);
        rt.Steps(1);
        Assert.Equal(1, j.CountOf("farmer.enter:pet"));
    }

    [Fact]
    public void A_copy_of_a_template_gets_its_own_place_in_the_world()
    {
        var j = new Journal();
        var rt = PhysicsFixture.Empty();
        var template = rt.CreateTemplate("pet");
        template.AddComponent<RigidBody>().Mass = 0.1f;
        template.AddComponent<SphereCollider>().Radius = 0.3f;
        rt.Ball("zone", Vector3.Zero, 2f, trigger: true, journal: j);
        var first = rt.Copy(template, Vector3.Zero, System.Numerics.Quaternion.Identity);
        // The second copy is made from the first, a live object in the world, and not from the
        // template, so both kinds of source are covered.
        var second = rt.Copy(first, new Vector3(1f, 0f, 0f), System.Numerics.Quaternion.Identity);
        rt.Steps(1);
        // The zone and the two copies make three colliders. The template must not count, or there
        // would be four colliders and three bodies.
        Assert.Equal(3, rt.Physics.ColliderCount);
        Assert.Equal(2, rt.Physics.BodyCount);
        // Both copies keep the name "pet", so their enters are counted under the same entry.
        Assert.Equal(2, j.CountOf("zone.tenter:pet"));
        // A copied collider must find the body on its own object; a link carried over from the
        // source would make the two the same.
        Assert.NotSame(first.GetComponent<SphereCollider>()!.AttachedRigidBody, second.GetComponent<SphereCollider>()!.AttachedRigidBody);
    }
}
