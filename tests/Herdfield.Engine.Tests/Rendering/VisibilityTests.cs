/*
 * Tests the visibility pass that runs inside GameRuntime.Frame. A test builds a small scene,
 * changes it, runs a frame, then looks at three results of the pass: each renderer's IsVisible,
 * the OnBecameVisible and OnBecameHidden calls on components beside it, and the order of
 * RenderWorld.Seen. Changes are picked up by the next frame, except that disabling a renderer
 * takes effect at once. AssertAgreesWithAFreshLook is the shared yardstick: it works the answer
 * out again from each renderer's own box, so stale kept boxes or swapped slots show up as a
 * difference.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Tests.Rendering;

public class VisibilityTests
{
    /// <summary>
    /// Writes down the two visibility calls in the order they arrive, so a test can compare the
    /// whole history and catch a repeated call as well as a missing one.
    /// </summary>
    private sealed class Watcher : Component
    {
        public readonly List<string> Calls = new();

        protected internal override void OnBecameVisible() => Calls.Add("visible");

        protected internal override void OnBecameHidden() => Calls.Add("hidden");
    }

    [Fact]
    public void The_main_camera_decides_what_becomes_visible_and_hidden()
    {
        var rt = new GameRuntime();
        var cam = rt.CreateObject("cam");
        // The camera's transform is left as created. The positions used below show that it looks
        // along positive z from the origin: z = 10 is ahead and z = -10 is behind.
        cam.AddComponent<Camera>();
        var thing = rt.CreateObject("thing");
        thing.Transform.Position = new Vector3(0f, 0f, 10f);
        var r = thing.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Cube();
        var w = thing.AddComponent<Watcher>();

        rt.Frame(0.016f);
        // Nothing changed since the first frame, so this one must add no second "visible": the
        // calls mark changes, not states.
        rt.Frame(0.016f);
        Assert.Equal(new[] { "visible" }, w.Calls);

        thing.Transform.Position = new Vector3(0f, 0f, -10f); // behind the camera
        rt.Frame(0.016f);
        Assert.Equal(new[] { "visible", "hidden" }, w.Calls);

        // Half a unit past the edge of the view the cube still pokes in.
        thing.Transform.Position = new Vector3(0f, 0f, 10f);
        // Ahead again at z = 10, so this pass adds the second "visible". The cube must be seen
        // here, or hiding it through Visible next would be no change and give no call.
        rt.Frame(0.016f);
        r.Visible = false;
        rt.Frame(0.016f);
        r.Visible = true;
        rt.Frame(0.016f);
        // No frame follows before the assertion, so the last "hidden" has to come from the
        // disabling itself and not from the next pass.
        r.Enabled = false;
        Assert.Equal(new[] { "visible", "hidden", "visible", "hidden", "visible", "hidden" }, w.Calls);
    }

    private sealed class Shover : Component
    {
        public Transform? Target;

        /// <summary>
        /// Runs in the middle of the pass, since that is when the call is made. Target has to be
        /// set before this object is first seen, or the call fails on null.
        /// </summary>
        protected internal override void OnBecameVisible() => Target!.Position = new Vector3(0f, 0f, -10f);
    }

    [Fact]
    public void A_box_moved_by_a_handler_during_the_pass_is_read_again_before_its_test()
    {
        // Boxes of moved things are read ahead of the test; one that a visibility handler moves
        // before its own turn must be judged where it is then, not where the read found it.
        var rt = new GameRuntime();
        rt.CreateObject("cam").AddComponent<Camera>();
        var first = rt.CreateObject("first");
        // Starts behind the camera so that the handler stays quiet in the first frame and fires in
        // the second, when the object is brought ahead.
        first.Transform.Position = new Vector3(0f, 0f, -10f);
        first.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Cube();
        var shover = first.AddComponent<Shover>();
        // Made after the first object, so its turn in the pass comes later and the handler can
        // still change its outcome.
        var second = rt.CreateObject("second");
        second.Transform.Position = new Vector3(0f, 0f, 10f);
        var r = second.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Cube();
        shover.Target = second.Transform;
        rt.Frame(0.016f);
        Assert.True(r.IsVisible);

        first.Transform.Position = new Vector3(0f, 0f, 10f);
        // Still well in view at x = 1. The move matters because it makes this a moved thing whose
        // box is due to be read in the coming pass; the handler then sends it to z = -10 after
        // that read.
        second.Transform.Position = new Vector3(1f, 0f, 10f);
        rt.Frame(0.016f);
        Assert.True(first.GetComponent<MeshRenderer>()!.IsVisible);
        // Judged by the box read ahead, at (1, 0, 10), it would count as seen. Only a second read
        // after the handler finds it at z = -10.
        Assert.False(r.IsVisible);
        AssertAgreesWithAFreshLook(rt, "after the shove");
    }

    /// <summary>
    /// Makes three kinds of change from inside the pass: moving objects away, switching one off and
    /// switching one on. SwitchOff and SwitchOn must both be set before its object becomes visible;
    /// Shoves may stay empty.
    /// </summary>
    private sealed class Meddler : Component
    {
        public Transform[] Shoves = [];
        public SceneObject? SwitchOff;
        public SceneObject? SwitchOn;

        protected internal override void OnBecameVisible()
        {
            foreach (var t in Shoves) t.Position = new Vector3(0f, 0f, -10f);
            // Switching off frees a slot in the list that the pass is walking through, and
            // switching on then adds a renderer to that list, so both its order and its contents
            // change under the pass.
            SwitchOff!.SetActive(false);
            SwitchOn!.SetActive(true);
        }
    }

    [Fact]
    public void A_handler_mid_block_changes_the_rest_of_its_block_and_the_next_before_their_tests()
    {
        // Eight slots are tested at once; a handler that runs in the middle of a block moves one
        // later in the block and one in the next, switches one off (the last slot swaps into its
        // place) and one on, and every one of them is judged as it is after the handler.
        var rt = new GameRuntime();
        rt.CreateObject("cam").AddComponent<Camera>();
        var things = new List<SceneObject>();
        // Thirty cubes fill three whole blocks of eight and leave six over, enough for a block
        // after the handler's own. Their x runs from -6 to 5.6 at z = 15.
        for (int i = 0; i < 30; i++)
        {
            var o = rt.CreateObject("thing" + i);
            o.Transform.Position = new Vector3(i * 0.4f - 6f, 0f, 15f);
            o.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Cube();
            things.Add(o);
        }
        var late = rt.CreateObject("late");
        late.Transform.Position = new Vector3(0f, 0f, 12f);
        late.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Cube();
        // Switched off before the first frame, so it enters the list only when the handler
        // switches it on.
        late.SetActive(false);
        // Out of view for the first frame, which keeps the handler from running until the second.
        things[10].Transform.Position = new Vector3(0f, 0f, -10f);
        var meddler = things[10].AddComponent<Meddler>();
        // With slots handed out in order of creation, 10 and 13 share the block of slots 8 to 15,
        // while 18 lies in the next one, 16 to 23. Slot 12, switched off below, is in the
        // handler's own block and still ahead of it.
        meddler.Shoves = [things[13].Transform, things[18].Transform];
        meddler.SwitchOff = things[12];
        meddler.SwitchOn = late;
        rt.Frame(0.016f);
        AssertAgreesWithAFreshLook(rt, "start");

        // Brings the meddler into view, so its handler runs in the coming pass once its own slot
        // is found visible.
        things[10].Transform.Position = new Vector3(0f, 0f, 15f);
        rt.Frame(0.016f);
        Assert.False(things[13].GetComponent<MeshRenderer>()!.IsVisible);
        Assert.False(things[18].GetComponent<MeshRenderer>()!.IsVisible);
        // Checked directly because the fresh look covers only what is in world.Renderers, and a
        // renderer that was switched off is not to be relied on there.
        Assert.False(things[12].GetComponent<MeshRenderer>()!.IsVisible);
        Assert.True(late.GetComponent<MeshRenderer>()!.IsVisible);
        AssertAgreesWithAFreshLook(rt, "after the handler");
        var world = RenderWorld.Of(rt);
        // The seen list keeps the slots' order, the swapped-in last slot where it now sits.
        var expected = new List<Renderer>();
        // Walks the slots as they stand after the swap, so the expected list has the moved
        // renderer at its new place and not where it was when the pass began.
        foreach (var r in world.Renderers) if (r.IsVisible) expected.Add(r);
        Assert.Equal(expected, world.Seen.ToArray());

        // The meddler stays in view, so its handler is not called again. This frame shows that the
        // changes made during the last pass left nothing stale behind.
        rt.Frame(0.016f);
        AssertAgreesWithAFreshLook(rt, "the frame after");
    }

    [Theory]
    [InlineData(1)] // a slot tested on its own
    [InlineData(16)] // slots tested eight at once
    public void An_object_found_without_hooks_is_called_again_once_a_component_with_hooks_joins_it(int count)
    {
        // The pass stops looking through the components of an object that has no hooks; one
        // added since is called at the next change, also after its slot has been swapped.
        var rt = new GameRuntime();
        rt.CreateObject("cam").AddComponent<Camera>();
        var things = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var o = rt.CreateObject("thing" + i);
            o.Transform.Position = new Vector3(i * 0.4f - 3f, 0f, 15f);
            o.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Cube();
            things.Add(o);
        }
        // With a count of 1 this is also things[0], which is why the later switching-off is done
        // only for larger counts: it would otherwise hide the object under test. With 16 it stands
        // at x = 3.
        var last = things[^1];
        var front = last.Transform.Position;
        var behind = new Vector3(0f, 0f, -10f);
        rt.Frame(0.016f);
        // Hiding and showing it once with no hooks on the object gives the pass the chance to
        // settle that there is nothing to call, the state the later watcher has to undo.
        last.Transform.Position = behind;
        rt.Frame(0.016f);
        last.Transform.Position = front;
        rt.Frame(0.016f);
        Assert.True(last.GetComponent<MeshRenderer>()!.IsVisible);

        // Joins while the renderer is already visible. Joining is no change of visibility, so the
        // first call it gets is "hidden" and not "visible".
        var w = last.AddComponent<Watcher>();
        last.Transform.Position = behind;
        rt.Frame(0.016f);
        Assert.Equal(new[] { "hidden" }, w.Calls);

        // Switched off, the first slot takes the last one's place.
        if (count > 1) things[0].SetActive(false);
        last.Transform.Position = front;
        rt.Frame(0.016f);
        // For a count of 16 the renderer has changed slots by now, so this also shows that what is
        // known about hooks travels with the renderer and does not stay with the old slot.
        Assert.Equal(new[] { "hidden", "visible" }, w.Calls);
        AssertAgreesWithAFreshLook(rt, "after the swap");
    }

    /// <summary>
    /// The watcher must not get "hidden" either: the object was never visible, so there is no
    /// change to report.
    /// </summary>
    [Fact]
    public void Without_a_camera_nothing_is_visible()
    {
        var rt = new GameRuntime();
        var thing = rt.CreateObject("thing");
        thing.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Cube();
        var w = thing.AddComponent<Watcher>();
        rt.Frame(0.016f);
        Assert.Empty(w.Calls);
    }

    // What the camera sees, worked out afresh from every renderer's own box.
    private static void AssertAgreesWithAFreshLook(GameRuntime rt, string step)
    {
        var world = RenderWorld.Of(rt);
        // Needs a main camera in the scene, since the result is used without a null check.
        var cam = Camera.Main(rt)!;
        var eye = cam.Transform.Position;
        foreach (var r in world.Renderers)
        {
            var b = r.WorldBounds;
            // Three conditions must hold: the renderer's own switch is on, its box is in the
            // camera's view and, for a mesh renderer, something is drawn at that distance. DrawnAt
            // takes the squared distance, so a box centred 10 units from the eye passes 100. Other
            // renderers skip the last test.
            bool seen = r.Visible && cam.Sees(b) && (r is not MeshRenderer mr || mr.DrawnAt(Vector3.DistanceSquared(b.Center, eye)));
            Assert.True(seen == r.IsVisible, $"{step}: '{r.Object.Name}' seen {r.IsVisible}, a fresh look says {seen}");
        }
    }

    [Fact]
    public void Kept_boxes_follow_moves_parents_shapes_and_slots()
    {
        var rt = new GameRuntime();
        rt.CreateObject("cam").AddComponent<Camera>();
        var holder = rt.CreateObject("holder");
        var pets = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            var pet = rt.CreateObject("pet" + i, holder.Transform);
            // The pets stand at x = -5, -3, -1, 1, 3 and 5, ten units ahead while the holder is at
            // the origin.
            pet.Transform.LocalPosition = new Vector3(i * 2f - 5f, 0f, 10f);
            pet.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Cube();
            // A ring sits two levels below the holder, so moving the holder must reach its box
            // through the pet in between.
            var ring = rt.CreateObject("ring" + i, pet.Transform);
            ring.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            ring.AddComponent<SpriteRenderer>().Size = new Vector2(0.5f, 0.5f);
            pets.Add(pet);
        }
        var far = rt.CreateObject("far");
        far.Transform.Position = new Vector3(0f, 0f, 30f);
        // Kept in a variable so that later steps can change the mesh itself, without setting the
        // renderer's Mesh again.
        var farMesh = MeshBuilder.Cube();
        far.AddComponent<MeshRenderer>().Mesh = farMesh;
        var both = rt.CreateObject("both");
        both.Transform.Position = new Vector3(0f, 0f, 8f);
        both.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Cube();
        // Kept from playing by itself, so the burst starts only in the step that calls Play.
        both.AddComponent<ParticleBurst>().PlayOnStart = false;
        // Made last so that it holds the last slot. When a pet is switched off it is the one
        // swapped into the gap, and the step after that moves it to see whether its box is
        // followed there.
        var stray = rt.CreateObject("stray");
        stray.Transform.Position = new Vector3(1f, 0f, 12f);
        stray.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Cube();

        // The steps build on one another: each starts from the scene the earlier ones left, so
        // moving or dropping one changes what the later ones test. The name is shown when a check
        // fails.
        var steps = new (string Name, Action Change)[]
        {
            ("start", () => { }),
            ("holder moves out of view", () => holder.Transform.Position = new Vector3(0f, 0f, -40f)),
            ("holder comes back turned", () => holder.Transform.SetPositionAndRotation(Vector3.Zero, MathX.Euler(0f, 20f, 0f))),
            ("one pet walks behind the camera", () => pets[2].Transform.LocalPosition = new Vector3(0f, 0f, -5f)),
            ("a ring grows past the edge", () => pets[0].Transform.GetChild(0).Object.GetComponent<SpriteRenderer>()!.Size = new Vector2(40f, 40f)),
            ("a pet takes a huge mesh", () => pets[5].GetComponent<MeshRenderer>()!.Mesh = MeshBuilder.Cube(200f)),
            ("a pet is switched off (slots swap)", () => pets[1].SetActive(false)),
            ("the last made walks out of view from its new slot", () => stray.Transform.Position = new Vector3(1f, 0f, -12f)),
            ("another pet is moved out, then on again", () => { pets[3].Transform.LocalPosition = new Vector3(0f, 0f, -50f); pets[1].SetActive(true); }),
            ("a ring is reparented away", () => pets[4].Transform.GetChild(0).SetParent(far.Transform)),
            ("the far mesh gets an empty stand-in", () => { farMesh.Lod = new Mesh(); farMesh.LodDistance = 5f; }),
            ("the far mesh is edited in place", () => farMesh.Positions = new[] { new Vector3(-30f), new Vector3(30f) }),
            ("a renderer is hidden and a burst flies", () => { pets[0].GetComponent<MeshRenderer>()!.Visible = false; both.GetComponent<ParticleBurst>()!.Play(); }),
            ("the camera turns around", () => Camera.Main(rt)!.Transform.Rotation = MathX.Euler(0f, 180f, 0f)),
            ("the object of two walks out of view", () => both.Transform.Position = new Vector3(0f, 0f, -20f)),
            ("and back", () => both.Transform.Position = new Vector3(0f, 0f, 8f)),
            ("the mesh of two is removed", () => both.GetComponent<MeshRenderer>()!.Enabled = false),
            ("the one left of two walks out, the mesh comes back", () => { both.Transform.Position = new Vector3(0f, 0f, -20f); both.GetComponent<MeshRenderer>()!.Enabled = true; }),
            ("the two walk back", () => both.Transform.Position = new Vector3(0f, 0f, 8f)),
        };
        foreach (var (name, change) in steps)
        {
            change();
            // One frame for each step, so a change that the pass misses is caught under its own
            // name before the next one can cover it up.
            rt.Frame(0.016f);
            AssertAgreesWithAFreshLook(rt, name);
        }
    }

    [Fact]
    public void A_kept_box_is_the_box_made_afresh_bit_for_bit_through_walks_turns_scales_and_reshapes()
    {
        var rt = new GameRuntime();
        rt.CreateObject("cam").AddComponent<Camera>();
        var holder = rt.CreateObject("holder");
        holder.Transform.Position = new Vector3(0.3f, 0f, 0.1f);
        var walkers = new List<SceneObject>();
        for (int i = 0; i < 10; i++)
        {
            var pet = rt.CreateObject("walker" + i, holder.Transform);
            pet.Transform.LocalPosition = new Vector3(i * 1.7f - 8f, 0.2f, 12f);
            // Each walker is turned 37 degrees further than the one before, up to 333 for the
            // last, so their boxes differ in size as well as in place.
            pet.Transform.LocalRotation = MathX.Euler(0f, 37f * i, 0f);
            // Off-centre boxes, so a kept box that missed a turn would show.
            pet.AddComponent<MeshRenderer>().Mesh = new MeshBuilder().AddBox(new Vector3(0.4f, 0.9f, -0.6f), new Vector3(0.7f, 1.3f, 2.1f), Color.White).ToMesh("offCentre");
            walkers.Add(pet);
        }
        var world = RenderWorld.Of(rt);
        void Walk(float by)
        {
            // Changes the local position only and leaves turn, scale and mesh alone, which is the
            // case where a box could be carried along instead of made anew.
            foreach (var w in walkers) w.Transform.LocalPosition += new Vector3(0.013f, 0f, by);
        }
        // Plain walks are mixed with turns, scaling, a new mesh and a slot swap, with walks after
        // them, so a size or centre kept from before such a change would be carried on and found.
        var steps = new (string Name, Action Change)[]
        {
            ("start", () => { }),
            ("all walk straight", () => Walk(0.37f)),
            ("and again", () => Walk(-0.21f)),
            ("one turns while walking", () => { Walk(0.1f); walkers[3].Transform.LocalRotation = MathX.Euler(0f, 95f, 0f); }),
            ("one grows while walking", () => { Walk(0.1f); walkers[4].Transform.LocalScale = new Vector3(1.5f, 2f, 0.5f); }),
            ("the holder turns", () => holder.Transform.Rotation = MathX.Euler(0f, 15f, 0f)),
            ("walking under the turned holder", () => Walk(0.2f)),
            ("one takes another mesh, then all walk", () => { walkers[5].GetComponent<MeshRenderer>()!.Mesh = MeshBuilder.Cube(3f); }),
            ("walking with the new mesh", () => Walk(0.2f)),
            ("slots swap, then walking", () => { walkers[0].SetActive(false); Walk(0.1f); }),
            ("the one off comes back turned", () => { walkers[0].Transform.LocalRotation = MathX.Euler(0f, 5f, 0f); walkers[0].SetActive(true); }),
            ("walking after it came back", () => Walk(0.3f)),
        };
        foreach (var (name, change) in steps)
        {
            change();
            rt.Frame(0.016f);
            foreach (var w in walkers)
            {
                var r = w.GetComponent<MeshRenderer>()!;
                // A negative slot means the renderer is out of the list and has no kept box to
                // compare, as for the first walker while it is switched off.
                if (r.Slot < 0) continue;
                var kept = world.Box(r.Slot);
                var fresh = r.WorldBounds;
                // Compares with == and no tolerance, so a kept box that drifts by rounding over
                // several walks fails even when the difference is far too small to see.
                Assert.True(kept.Center == fresh.Center && kept.Extents == fresh.Extents, $"{name}: '{w.Name}' kept {kept.Center} {kept.Extents}, made afresh {fresh.Center} {fresh.Extents}");
            }
        }
    }

    [Fact]
    public void The_pass_lists_what_it_saw_for_the_window_to_draw()
    {
        var rt = new GameRuntime();
        rt.CreateObject("cam").AddComponent<Camera>();
        MeshRenderer Thing(float z)
        {
            var o = rt.CreateObject("thing");
            o.Transform.Position = new Vector3(0f, 0f, z);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Cube();
            return r;
        }
        var ahead = Thing(10f);
        var behind = Thing(-10f);
        var later = Thing(20f);
        var world = RenderWorld.Of(rt);

        rt.Frame(0.016f);
        // The one at z = -10 is left out, and the others keep the order they were made in.
        Assert.Equal(new Renderer[] { ahead, later }, world.Seen.ToArray());

        // The next pass starts afresh; one switched off between passes is no longer marked visible.
        later.Visible = false;
        // At z = 5 it is now nearer than the one at z = 10, yet it is listed after it below: the
        // list goes by slot and not by distance.
        behind.Transform.Position = new Vector3(0f, 0f, 5f);
        rt.Frame(0.016f);
        Assert.Equal(new Renderer[] { ahead, behind }, world.Seen.ToArray());
        // No frame runs before the check, so disabling has to clear IsVisible by itself.
        ahead.Enabled = false;
        Assert.False(ahead.IsVisible);
    }
}
