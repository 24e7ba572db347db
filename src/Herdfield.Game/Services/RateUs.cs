using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Services;

/// <summary>
/// The rate window on "8.RateGame": it opens on every fourth menu start counted across runs, until
/// the player rates. The menu sends "RateAction" and "CancelAction" for its two buttons.
/// </summary>
public sealed class RateUs : Component
{
    public static readonly Vector3 Hidden = new(700f, 0f, 0f);

    /// <summary>"ratetik" after this start's increment.</summary>
    public int countTik;

    protected override void OnStart()
    {
        var profile = Runtime.Profile;
        int n = profile.GetInt(ProfileKeys.Ratetik) + 1;
        countTik = n;
        profile.SetInt(ProfileKeys.Ratetik, n);
        if (n > 3 && profile.GetInt(ProfileKeys.Rateus) != 1) ShowRateWindow();
    }

    public void ShowRateWindow()
    {
        Transform.LocalPosition = Vector3.Zero;
        Runtime.Profile.SetInt(ProfileKeys.Ratetik, 0);
    }

    public void RateAction()
    {
        RateManager.GetInstance().RateGame();
        Transform.LocalPosition = Hidden;
        Runtime.Profile.SetInt(ProfileKeys.Rateus, 1);
    }

    public void CancelAction()
    {
        Runtime.Profile.SetInt(ProfileKeys.Ratetik, -20);
        Transform.LocalPosition = Hidden;
    }
}
