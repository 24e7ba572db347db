using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Game.Shell;
using VexoFramework.Services.Promotion;

namespace Herdfield.Game.Content.Promotion;

/// <summary>Opens the promotion scene on the view the profile asks for ("promotionPage"), once the catalogue is in.</summary>
public sealed class PromotionShowcase : Component
{
    public float openAfter = 1.3f;
    private int _page;

    protected override void OnStart()
    {
        _page = Runtime.Profile.GetInt(ProfileKeys.PromotionPage, 0);
        if (_page != 0) CallLater(nameof(Open), openAfter);
    }

    private void Open()
    {
        if (_page == 1) Runtime.FindIncludingInactive("MoreGamePlane")?.SetActive(true);
        if (_page == 2) Runtime.FindComponent<AdHighlyRecommented>()?.CheckIsShowAdHighlyRecommented(true);
    }
}
