using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Hook;

/// <summary>Follows the player's fighter after everything else has moved, and eases the zoom on request.</summary>
public sealed class HookCameraMovement : Component
{
    public float speed = 4f;
    public Vector3 vectorCorrection;
    public SceneObject? hero;
    public float view = 60f;
    public bool doview;
    public float correct;

    private Camera? _camera;

    protected override void OnCreated() => _camera = GetComponent<Camera>();

    /// <summary>x: the size to reach; y: 1 widens the view, −1 narrows it.</summary>
    public void SetFieldView(Vector2 vec)
    {
        view = vec.X;
        correct = vec.Y;
        doview = true;
    }

    protected override void OnLateFrame()
    {
        float dt = Time.DeltaTime;
        if (hero != null && hero.Exists)
            Transform.Position = MathX.Lerp(Transform.Position, hero.Transform.Position + vectorCorrection, dt * speed);

        if (!doview || _camera == null) return;
        _camera.OrthographicSize += dt * correct * 7f;
        float size = _camera.OrthographicSize;
        if ((correct == 1f && size > view) || (correct != 1f && size < view))
        {
            _camera.OrthographicSize = view;
            doview = false;
        }
    }
}
