using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Menu;

/// <summary>Switches a screen canvas (the nickname box) on only while the camera is on the play screen and nothing covers it.</summary>
public sealed class PlayScreenOnly : Component
{
    public SceneObject? target;

    protected override void OnLateFrame()
    {
        if (target == null) return;
        var cam = Camera.Main(Runtime);
        bool show = cam != null && cam.Transform.Position.X == MainMenu.PlayX && !Covered();
        if (show != target.IsActiveSelf) target.SetActive(show);
    }

    // The bonus-pets offer, the rate window and the loading overlay hide the box like everything else behind them.
    private bool Covered()
    {
        var offer = Find("rewardCrowdUp");
        if (offer != null && offer.Transform.Position.Y < 500f) return true;
        var rate = Find("8.RateGame");
        if (rate != null && rate.Transform.LocalPosition == System.Numerics.Vector3.Zero) return true;
        return Find("loadingPlane") != null;
    }
}
