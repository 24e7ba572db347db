/*
 * Tests GameRuntime.Copy on a template with a child and on a live object. The first test wires up
 * references within the hierarchy and one leading out of it, then checks where each points in the
 * copy and that the template is unchanged. The second checks that plain state comes along and that
 * the copy joins the tag index.
 */
using System.Numerics;
using Herdfield.Engine.Objects;

namespace Herdfield.Engine.Tests.Runtime;

public class CopyTests
{
    /// <summary>
    /// Has a field for each case a copy must tell apart: an object outside, a transform and a
    /// component inside, containers of references and of values, and a plain number.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Outside;
        public Transform? OwnChild;
        public Marker? ChildMarker;
        public List<Marker> Markers = new();
        public int[] Numbers = { 1, 2, 3 };
        public int Score;
    }

    private sealed class Marker : Component
    {
        /// <summary>
        /// Closes a circle from holder to marker and back, so copying has to map it to the new
        /// holder rather than follow it round.
        /// </summary>
        public Holder? Back;
    }

    [Fact]
    public void References_inside_the_copied_hierarchy_point_at_the_copy_and_others_are_kept()
    {
        SceneObject template = null!, outside = null!;
        var rt = TestWorld.With(r =>
        {
            outside = r.CreateObject("outside");
            template = r.CreateTemplate("leader");
            var child = r.CreateTemplate("body", template.Transform);
            child.Transform.LocalPosition = new Vector3(0, 1, 0);
            var h = template.AddComponent<Holder>();
            var m = child.AddComponent<Marker>();
            m.Back = h;
            h.Outside = outside;
            h.OwnChild = child.Transform;
            h.ChildMarker = m;
            h.Markers.Add(m);
            h.Score = 7;
        });

        var copy = rt.Copy(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        var copyChild = copy.Transform.GetChild(0);

        Assert.Same(outside, ch.Outside);
        Assert.Same(copyChild, ch.OwnChild);
        Assert.Same(copyChild.Object.GetComponent<Marker>(), ch.ChildMarker);
        Assert.Same(ch, ch.ChildMarker!.Back);
        Assert.Same(ch.ChildMarker, Assert.Single(ch.Markers));
        Assert.Equal(7, ch.Score);
        // The child keeps its local offset of (0, 1, 0), which under the copy's root at (10, 0, 0)
        // gives (10, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), copyChild.Position);

        // Containers are the copy's own: changing them leaves the template alone.
        ch.Numbers[0] = 99;
        ch.Markers.Clear();
        var th = template.GetComponent<Holder>()!;
        Assert.Equal(1, th.Numbers[0]);
        Assert.Single(th.Markers);
        Assert.Same(template.Transform.GetChild(0), th.OwnChild);
    }

    [Fact]
    public void Copying_a_live_object_copies_its_state_and_the_copy_is_found_by_name()
    {
        SceneObject live = null!;
        var rt = TestWorld.With(r =>
        {
            live = r.CreateObject("textCountPet");
            live.Tag = "Food";
            live.Layer = 9;
            live.AddComponent<Holder>().Score = 3;
        });
        rt.Frame(1f / 60f);
        var copy = rt.Copy(live);
        Assert.NotSame(live, copy);
        Assert.Equal("Food", copy.Tag);
        Assert.Equal(9, copy.Layer);
        Assert.Equal(3, copy.GetComponent<Holder>()!.Score);
        // No frame runs after the copy, so it must be in the index as soon as Copy returns.
        Assert.Equal(2, rt.FindAllWithTag("Food").Length);
    }
}
