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

    // What can cover the box, looked up once: the scene builds them all before the menu starts.
    private SceneObject? _offer, _rate, _loading;

    protected override void OnStart()
    {
        _offer = Runtime.FindIncludingInactive("rewardCrowdUp");
        _rate = Runtime.FindIncludingInactive("8.RateGame");
        _loading = Runtime.FindIncludingInactive("loadingPlane");
    }

    // The bonus-pets offer, the rate window and the loading overlay hide the box like everything else behind them.
    private bool Covered()
    {
        if (_offer is { Exists: true, IsActiveInHierarchy: true } && _offer.Transform.Position.Y < 500f) return true;
        if (_rate is { Exists: true } && _rate.Transform.LocalPosition == System.Numerics.Vector3.Zero) return true;
        return _loading is { Exists: true, IsActiveInHierarchy: true };
    }
}
