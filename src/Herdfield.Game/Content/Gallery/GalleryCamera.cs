using System.Numerics;
using Herdfield.Engine;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;

namespace Herdfield.Game.Content.Gallery;

/// <summary>
/// Frames one page of the gallery: 0 everything, then each section close up from the match
/// camera's distance. Left and Right (or A and D) turn the pages; the profile key "galleryPage"
/// picks the first one, so a screenshot can show any page.
/// </summary>
public sealed class GalleryCamera : Component
{
    /// <summary>The match camera sits this far from the leader (up, back).</summary>
    public static readonly Vector3 MatchOffset = new(0f, 18f, -15.5f);

    public Vector3[] Targets = Array.Empty<Vector3>();

    /// <summary>Distance from the target as a multiple of the match camera's.</summary>
    public float[] Zoom = Array.Empty<float>();

    /// <summary>Shown on the overview page only (the screen widgets would cover the close-ups).</summary>
    public SceneObject? OverviewOnly;

    public int Page;

    protected override void OnStart()
    {
        Page = Math.Clamp(Runtime.Profile.GetInt("galleryPage", 0), 0, Math.Max(0, Targets.Length - 1));
        Apply();
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        int step = 0;
        if (input.KeyDown(Key.Right) || input.KeyDown(Key.D)) step = 1;
        if (input.KeyDown(Key.Left) || input.KeyDown(Key.A)) step = -1;
        if (step == 0 || Targets.Length == 0) return;
        Page = (Page + step + Targets.Length) % Targets.Length;
        Apply();
    }

    private void Apply()
    {
        if (Targets.Length == 0) return;
        var target = Targets[Page];
        float zoom = Page < Zoom.Length ? Zoom[Page] : 1f;
        var from = target + MatchOffset * zoom;
        Transform.SetPositionAndRotation(from, MathX.LookRotation(target - from, Vector3.UnitY));
        OverviewOnly?.SetActive(Page == 0);
    }
}
