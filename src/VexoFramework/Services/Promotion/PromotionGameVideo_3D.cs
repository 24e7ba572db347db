/*
 * Shows the shared promotion video on a plane's material and turns a pointer press into
 * OnClickShowAdsBtn when a ray from the main camera hits the target; the rotation itself lives in
 * PromotionVideoBase.
 */
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.UI;

namespace VexoFramework.Services.Promotion;

/// <summary>The promotion video in the 3D scene: a plane shows it, and a press whose ray hits the named object opens the store page.</summary>
public sealed class PromotionGameVideo_3D : PromotionVideoBase
{
    /// <summary>
    /// Furthest distance at which a press can hit the target.
    /// </summary>
    public const float RayLength = 100f;
    public SceneObject? videoShowPlane;
    public SceneObject? targetClickBtnName;
    public TextMesh? gameNameTxt;

    protected override SceneObject? Display => videoShowPlane;

    protected override void ShowName(string gameName)
    {
        if (gameNameTxt != null) gameNameTxt.Text = gameName;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        var renderer = videoShowPlane?.GetComponent<MeshRenderer>();
        if (renderer?.Material != null && videoPlayer != null) renderer.Material.Texture = videoPlayer.Texture;
    }

    protected override void OnFrame()
    {
        if (!Runtime.Input.PointerDown || targetClickBtnName == null) return;
        var camera = Camera.Main(Runtime);
        if (camera == null) return;
        // Compares names, not references, so another object of the same name also counts as the
        // button.
        if (camera.Raycast(Runtime.Input.PointerPosition, RayLength, out var hit) && hit.Object.Name == targetClickBtnName.Name)
            OnClickShowAdsBtn();
    }
}
