/*
 * Checks the camera's mapping between world and screen, the direction of its view, and the choice
 * of the main camera. The mapping tests run with both projections on a camera from MakeCamera:
 * they project points, take them back, and compare with the ray through the same pixel. The last
 * test adds cameras one by one and asks Camera.Main after each change.
 */
using System.Numerics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Sets the orthographic size and the field of view together, so that one helper serves both
    /// projections and the flag alone picks between them.
    /// </summary>
    private static Camera MakeCamera(GameRuntime rt, bool ortho, Vector3 position, Vector3 euler)
    {
        var o = rt.CreateObject("Main Camera");
        o.Tag = Camera.MainTag;
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 8f;
        cam.FieldOfView = 50f;
        return cam;
    }

    public static TheoryData<bool, int, int> Screens => new()
    {
        { false, 1280, 720 },
        { true, 1280, 720 },
        { false, 720, 1280 },
        { true, 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void World_to_screen_and_back_and_the_ray_through_the_pixel_meet_the_point(bool ortho, int w, int h)
    {
        var rt = new GameRuntime();
        rt.Screen.Width = w;
        rt.Screen.Height = h;
        var cam = MakeCamera(rt, ortho, new Vector3(3f, 18f, -15.5f), new Vector3(45f, 20f, 0f));
        var points = new[] { new Vector3(3f, 0f, 0f), new Vector3(-4f, 1f, 6f), new Vector3(10f, 0.5f, 3f), new Vector3(0f, 2f, -5f) };
        foreach (var p in points)
        {
            var s = cam.WorldToScreen(p);
            Assert.True(s.Z > 0f, $"{p} should be in front");
            // Z of the screen point holds the depth. Without it a pixel stands for a whole line of
            // points and couldn't be taken back to one.
            var back = cam.ScreenToWorld(s);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");

            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            var toP = p - ray.Origin;
            // The offset projected onto the unit direction gives the place on the ray nearest to
            // the point, so the distance measured from there is how far the ray misses.
            float along = Vector3.Dot(toP, ray.Direction);
            Assert.True(along > 0f);
            Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f, $"ray misses {p}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Positive_yaw_turns_the_view_to_the_right(bool ortho)
    {
        var rt = new GameRuntime();
        var cam = MakeCamera(rt, ortho, Vector3.Zero, Vector3.Zero);
        // A point ahead and to the right shows right of the middle, one above shows above it.
        Assert.True(cam.WorldToScreen(new Vector3(1f, 0f, 10f)).X > 640f);
        Assert.True(cam.WorldToScreen(new Vector3(0f, 1f, 10f)).Y < 360f);

        // Turned 30 degrees clockwise from above, the camera looks along yaw 30.
        cam.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        // About (5, 0, 8.66): sine and cosine of 30 degrees, times 10. Yaw runs from +Z towards
        // +X, and a point straight along it must land in the middle of the screen.
        var ahead = MathX.DirectionOfYaw(30f) * 10f;
        var s = cam.WorldToScreen(ahead);
        Assert.Equal(640f, s.X, 2);
        Assert.Equal(360f, s.Y, 2);
        var ray = cam.ScreenPointToRay(new Vector2(640f, 360f));
        Assert.True(Vector3.Distance(ray.Direction, Vector3.Normalize(ahead)) < 1e-4f);
    }

    [Fact]
    public void The_tagged_camera_is_main_and_otherwise_the_lowest_depth()
    {
        var rt = new GameRuntime();
        var a = rt.CreateObject("a").AddComponent<Camera>();
        a.Depth = 5;
        var b = rt.CreateObject("b").AddComponent<Camera>();
        b.Depth = 1;
        Assert.Same(b, Camera.Main(rt));
        var c = rt.CreateObject("c");
        c.Tag = Camera.MainTag;
        var cc = c.AddComponent<Camera>();
        Assert.Same(cc, Camera.Main(rt));
        // Switching the object off takes its camera out of the choice, so the answer returns to b,
        // whose depth of 1 beats the 5 of a.
        c.SetActive(false);
        Assert.Same(b, Camera.Main(rt));
    }
}
