/*
 * Checks how the Animator poses a model's parts and how much of that work it leaves out by
 * distance and view. Each test builds models with Animal, in a world with or without a camera, and
 * steps it by frames of 1/60 second. FramesMoved turns the result into a count: in how many frames
 * a part's local pose changed. The steps of a test build on one another, since frames run for one
 * check also advance the models of the next.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Tests.Rendering;

public class AnimatorTests
{
    private sealed class Model
    {
        public required SceneObject Root;
        public required Animator Animator;
        public required Transform Leg;
        public required Transform Body;
    }

    /// <summary>
    /// One mesh serves the legs of the models built here, so a test that changed its Lod or
    /// LodDistance would change them for the others too.
    /// </summary>
    private static readonly Mesh LegMesh = LegWithFarStandIn();

    private static Mesh LegWithFarStandIn()
    {
        var m = new MeshBuilder().AddBox(new Vector3(0f, -0.2f, 0f), new Vector3(0.1f, 0.4f, 0.1f), Color.White).ToMesh("leg");
        m.Lod = new Mesh("nothing");
        m.LodDistance = 30f;
        return m;
    }

    private static Model Animal(GameRuntime rt, Vector3 at)
    {
        var root = rt.CreateObject("animal");
        root.Transform.Position = at;
        var body = rt.CreateObject("body", root.Transform);
        body.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Cube(0.5f);
        body.AddComponent<AnimatedPart>().Role = PartRole.Body;
        var leg = rt.CreateObject("leg", root.Transform);
        leg.AddComponent<MeshRenderer>().Mesh = LegMesh;
        leg.AddComponent<AnimatedPart>().Role = PartRole.Leg;
        var animator = root.AddComponent<Animator>();
        // Running gives the parts a stride, so a frame in which a part stays still means its pose
        // was skipped.
        animator.SetBool(Animator.Run, true);
        return new Model { Root = root, Animator = animator, Leg = leg.Transform, Body = body.Transform };
    }

    private static GameRuntime WithCamera()
    {
        var rt = new GameRuntime();
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>();
        return rt;
    }

    /// <summary>
    /// Runs the given number of frames and counts those that changed the part. It compares local
    /// rotation and position exactly, so the slightest step counts, while a move of the root
    /// doesn't. The frames advance the whole world, not just this part's model.
    /// </summary>
    private static int FramesMoved(GameRuntime rt, Transform part, int frames)
    {
        int moved = 0;
        for (int i = 0; i < frames; i++)
        {
            var before = part.LocalRotation;
            var bob = part.LocalPosition;
            rt.Frame(1f / 60f);
            if (part.LocalRotation != before || part.LocalPosition != bob) moved++;
        }
        return moved;
    }

    [Fact]
    public void Parameters_are_named_and_a_copy_keeps_its_own()
    {
        var rt = new GameRuntime();
        var a = Animal(rt, Vector3.Zero);
        a.Animator.SetBool("WAVE", true);
        a.Animator.SetFloat("speed", 2f);
        var copy = rt.Copy(a.Root).GetComponent<Animator>()!;
        // Changing the copy and then reading the original shows that the two don't share their
        // values; the speed of 2, set before copying and never on the copy, shows that values are
        // carried over. Names that were never set read as false and 0.
        copy.SetBool(Animator.Run, false);
        copy.SetBool("WAVE", false);
        Assert.True(a.Animator.GetBool(Animator.Run));
        Assert.True(a.Animator.GetBool("WAVE"));
        Assert.False(copy.GetBool("WAVE"));
        Assert.Equal(2f, copy.GetFloat("speed"));
        Assert.False(a.Animator.GetBool(Animator.Hook));
        Assert.Equal(0f, a.Animator.GetFloat("missing"));
    }

    [Fact]
    public void Without_a_camera_every_part_moves_every_frame()
    {
        var rt = new GameRuntime();
        // Without a camera there is no distance to judge by, so even at 500 units the model gets
        // its full work.
        var a = Animal(rt, new Vector3(0f, 0f, 500f));
        rt.Frame(1f / 60f);
        Assert.Equal(20, FramesMoved(rt, a.Leg, 20));
        Assert.Equal(20, FramesMoved(rt, a.Body, 20));
    }

    [Fact]
    public void Work_follows_what_the_camera_sees()
    {
        var rt = WithCamera();
        var near = Animal(rt, new Vector3(0f, 0f, 10f));
        var far = Animal(rt, new Vector3(0f, 0f, 60f));
        var behind = Animal(rt, new Vector3(0f, 0f, -10f));
        rt.Frame(1f / 60f);
        rt.Frame(1f / 60f);

        // Near and in view: every frame. Behind the camera: the pose waits.
        Assert.Equal(20, FramesMoved(rt, near.Leg, 20));
        Assert.Equal(0, FramesMoved(rt, behind.Leg, 20));
        Assert.Equal(0, FramesMoved(rt, behind.Body, 20));

        // Far: the leg isn't drawn there and keeps still; the body moves every other frame.
        Assert.Equal(0, FramesMoved(rt, far.Leg, 20));
        // With a turn in every second frame, any 20 frames in a row hold exactly 10, whichever
        // frame the count starts on.
        Assert.Equal(10, FramesMoved(rt, far.Body, 20));
        // By now 102 frames, or 1.7 seconds, have run. The run blend must have kept rising in that
        // time although the model is posed less often.
        Assert.True(far.Animator.RunWeight > 0.9f);

        // Coming close again, the leg strides at once.
        far.Root.Transform.Position = new Vector3(0f, 0f, 12f);
        rt.Frame(1f / 60f);
        Assert.Equal(10, FramesMoved(rt, far.Leg, 10));
    }

    /// <summary>
    /// Pauses of odd and even length are both needed: if paused frames counted towards the turns, a
    /// pause of two would hide a shift in an every-other-frame rhythm that one or three would
    /// reveal.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_pause_leaves_far_models_taking_their_turns_as_before(int pausedFrames)
    {
        // The same far model with and without a pause: after it, the body moves in the same
        // frames and stands in the same pose as if the paused frames had never been.
        var plain = WithCamera();
        var a = Animal(plain, new Vector3(0f, 0f, 50f));
        var held = WithCamera();
        var b = Animal(held, new Vector3(0f, 0f, 50f));
        for (int i = 0; i < 7; i++)
        {
            plain.Frame(1f / 60f);
            held.Frame(1f / 60f);
        }
        held.Time.Paused = true;
        // Only the held world runs these frames, so both worlds end with the same 19 unpaused
        // ones. Comparing after each of the last 12 catches a turn taken one frame early or late.
        for (int i = 0; i < pausedFrames; i++) held.Frame(1f / 60f);
        held.Time.Paused = false;
        for (int i = 0; i < 12; i++)
        {
            plain.Frame(1f / 60f);
            held.Frame(1f / 60f);
            Assert.Equal(a.Body.LocalPosition, b.Body.LocalPosition);
        }
    }

    [Fact]
    public void A_far_model_takes_its_left_out_limbs_off_the_list_and_brings_them_back_posed()
    {
        var rt = WithCamera();
        var world = RenderWorld.Of(rt);
        var a = Animal(rt, new Vector3(0f, 0f, 50f));
        var leg = a.Leg.Object.GetComponent<MeshRenderer>()!;
        rt.Frame(1f / 60f);
        Assert.DoesNotContain(leg, world.Renderers);
        Assert.Contains(a.Body.Object.GetComponent<MeshRenderer>()!, world.Renderers);
        Assert.False(leg.IsVisible);

        // Switched off and on while parked, it still waits for the model to come near.
        leg.Object.SetActive(false);
        leg.Object.SetActive(true);
        rt.Frame(1f / 60f);
        Assert.DoesNotContain(leg, world.Renderers);

        // A copy made while far starts out whole and parks on its own.
        var copy = rt.Copy(a.Root);
        var copyLeg = copy.Transform.Find("leg")!.Object.GetComponent<MeshRenderer>()!;
        Assert.Contains(copyLeg, world.Renderers);
        rt.Frame(1f / 60f);
        Assert.DoesNotContain(copyLeg, world.Renderers);

        a.Root.Transform.Position = new Vector3(0f, 0f, 12f);
        // Taken while the leg is still parked. One frame later it must be both listed and turned,
        // or it would show for a frame in the stale pose.
        var before = a.Leg.LocalRotation;
        rt.Frame(1f / 60f);
        Assert.Contains(leg, world.Renderers);
        Assert.True(leg.IsVisible);
        Assert.NotEqual(before, a.Leg.LocalRotation);

        // An animator switched off leaves no limb behind.
        copy.GetComponent<Animator>()!.Enabled = false;
        // No frame runs between the switch and this check, so the limb has to come back at once,
        // although the copy hasn't come nearer.
        Assert.Contains(copyLeg, world.Renderers);
    }

    [Fact]
    public void The_farthest_models_hold_still_until_they_or_the_camera_come_closer()
    {
        var rt = WithCamera();
        var a = Animal(rt, new Vector3(0f, 0f, 100f));
        rt.Frame(1f / 60f);
        // At 100 units even the body stands still, where at 60 it still moved every other frame.
        Assert.Equal(0, FramesMoved(rt, a.Body, 10));

        // Walking in, it takes up its stride within a few frames.
        a.Root.Transform.Position = new Vector3(0f, 0f, 12f);
        // These four frames are the time allowed for taking up the stride, so their count is
        // ignored.
        FramesMoved(rt, a.Body, 4);
        Assert.Equal(10, FramesMoved(rt, a.Body, 10));

        // A camera that jumps close gets the stride at once.
        a.Root.Transform.Position = new Vector3(0f, 0f, 200f);
        FramesMoved(rt, a.Body, 4);
        Assert.Equal(0, FramesMoved(rt, a.Body, 4));
        Camera.Main(rt)!.Transform.Position = new Vector3(0f, 0f, 190f);
        // The camera now stands 10 units from the model, and there are no frames of grace as there
        // were for the walk in: the first frame after the jump already counts.
        Assert.Equal(4, FramesMoved(rt, a.Body, 4));
    }
}
