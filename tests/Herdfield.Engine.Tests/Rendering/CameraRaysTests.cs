/*
 * Takes a collider's world position to the screen with WorldToScreen and casts back through that
 * pixel with Raycast, so projection, ray and physics have to agree for the button to be hit.
 */
using System.Numerics;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Tests.Runtime;
using Herdfield.Engine.UI;

namespace Herdfield.Engine.Tests.Rendering;

public class CameraRaysTests
{
    [Fact]
    public void A_click_on_the_screen_point_of_an_object_hits_its_collider_through_the_camera()
    {
        Camera camera = null!;
        var rt = TestWorld.With(r =>
        {
            var cam = r.CreateObject("Main Camera");
            cam.Tag = Camera.MainTag;
            cam.Transform.Position = new Vector3(0, 20, -15);
            cam.Transform.LookAt(Vector3.Zero);
            camera = cam.AddComponent<Camera>();
            var button = r.CreateObject("b_play");
            button.Transform.Position = new Vector3(3, 0, 2);
            button.AddComponent<SphereCollider>().Radius = 0.5f;
        });
        rt.Frame(0.02f);
        var p = camera.WorldToScreen(new Vector3(3, 0, 2));
        // Camera and button are about 26 units apart, well within the reach of 100, so a miss
        // can't come from the ray's length.
        Assert.True(camera.Raycast(new Vector2(p.X, p.Y), 100f, out var hit));
        Assert.Equal("b_play", hit.Object.Name);
        // The same ray with a mask that admits only layer 5 must pass the button by. The next
        // check keeps the default mask and moves 200 pixels aside, clear of the small sphere.
        Assert.False(camera.Raycast(new Vector2(p.X, p.Y), 100f, out _, layerMask: 1 << 5));
        Assert.False(camera.Raycast(new Vector2(p.X + 200, p.Y), 100f, out _));
    }
}
