using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Rendering;

/// <summary>
/// A view into the world, looking along its object's forward axis. The main camera is the live one
/// on an object tagged "MainCamera", else the first live camera. Screen points are pixels from the
/// top left of the runtime's screen.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;

    public bool Orthographic;

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    public float Near = 0.3f;

    public float Far = 500f;

    /// <summary>Among several live cameras without the main tag, the lowest depth is main.</summary>
    public int Depth;

    /// <summary>The main camera of the runtime, or null when none is live.</summary>
    public static Camera? Main(GameRuntime runtime) => Main(RenderWorld.Of(runtime));

    internal static Camera? Main(RenderWorld world)
    {
        var list = world.CameraList;
        Camera? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Object.Tag == MainTag) return c;
            if (best == null || c.Depth < best.Depth) best = c;
        }
        return best;
    }

    private Screen Screen => Runtime.Screen;

    public float Aspect => Screen.Aspect;

    /// <summary>World to view space: +X right, +Y up, +Z along the view.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
    }

    /// <summary>View to clip space for row vectors, depth from −w at the near plane to w at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float n = Near, f = Far;
        if (Orthographic)
        {
            float h = MathF.Max(1e-4f, OrthographicSize);
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float y = 1f / MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        return new Matrix4x4(
            y / aspect, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix(Aspect);

    public Frustum Frustum => new(ViewProjectionMatrix);

    /// <summary>
    /// The screen pixel a world point falls on (x from the left, y from the top) and, as z, its
    /// distance in front of the camera along the view (negative behind it).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        Vector2 ndc;
        if (Orthographic)
        {
            float h = OrthographicSize;
            ndc = new Vector2(v.X / (h * Aspect), v.Y / h);
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            ndc = new Vector2(v.X / (z * tan * Aspect), v.Y / (z * tan));
        }
        return new Vector3((ndc.X + 1f) * 0.5f * Screen.Width, (1f - ndc.Y) * 0.5f * Screen.Height, v.Z);
    }

    /// <summary>The world point at a screen pixel, <paramref name="screen"/>.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var ndc = ToNdc(new Vector2(screen.X, screen.Y));
        Vector3 local;
        if (Orthographic)
        {
            float h = OrthographicSize;
            local = new Vector3(ndc.X * h * Aspect, ndc.Y * h, screen.Z);
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
            local = new Vector3(ndc.X * tan * Aspect * screen.Z, ndc.Y * tan * screen.Z, screen.Z);
        }
        var t = Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    /// <summary>The ray from the near plane through a screen pixel into the world.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var t = Transform;
        var ndc = ToNdc(screen);
        if (Orthographic)
        {
            float h = OrthographicSize;
            var origin = t.Position + Vector3.Transform(new Vector3(ndc.X * h * Aspect, ndc.Y * h, Near), t.Rotation);
            return new Ray(origin, t.Forward);
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var dirLocal = new Vector3(ndc.X * tan * Aspect, ndc.Y * tan, 1f);
        var dir = Vector3.Transform(dirLocal, t.Rotation);
        return new Ray(t.Position + dir * Near, dir);
    }

    /// <summary>Whether the camera sees any of the box.</summary>
    public bool Sees(in Bounds bounds) => Frustum.Intersects(bounds);

    private Vector2 ToNdc(Vector2 screen) =>
        new(screen.X / Math.Max(1, Screen.Width) * 2f - 1f, 1f - screen.Y / Math.Max(1, Screen.Height) * 2f);

    protected internal override void OnEnabled() => RenderWorld.Of(Runtime).CameraList.Add(this);

    protected internal override void OnDisabled() => RenderWorld.Of(Runtime).CameraList.Remove(this);
}
