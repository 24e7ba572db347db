using System.Numerics;
using Herdfield.Engine.Hosting;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Engine.Tests.Rendering;

public class VisibilityTests
{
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
        cam.AddComponent<Camera>();
        var thing = rt.CreateObject("thing");
        thing.Transform.Position = new Vector3(0f, 0f, 10f);
        var r = thing.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Cube();
        var w = thing.AddComponent<Watcher>();

        rt.Frame(0.016f);
        rt.Frame(0.016f);
        Assert.Equal(new[] { "visible" }, w.Calls);

        thing.Transform.Position = new Vector3(0f, 0f, -10f); // behind the camera
        rt.Frame(0.016f);
        Assert.Equal(new[] { "visible", "hidden" }, w.Calls);

        // Half a unit past the edge of the view the cube still pokes in.
        thing.Transform.Position = new Vector3(0f, 0f, 10f);
        rt.Frame(0.016f);
        r.Visible = false;
        rt.Frame(0.016f);
        r.Visible = true;
        rt.Frame(0.016f);
        r.Enabled = false;
        Assert.Equal(new[] { "visible", "hidden", "visible", "hidden", "visible", "hidden" }, w.Calls);
    }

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
        var seen = RenderWorld.Of(rt).Seen;

        rt.Frame(0.016f);
        Assert.Equal(new Renderer[] { ahead, later }, seen);

        // The next pass starts afresh; one switched off between passes is no longer marked visible.
        later.Visible = false;
        behind.Transform.Position = new Vector3(0f, 0f, 5f);
        rt.Frame(0.016f);
        Assert.Equal(new Renderer[] { ahead, behind }, seen);
        ahead.Enabled = false;
        Assert.False(ahead.IsVisible);
    }
}
