using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Menu;

/// <summary>The daily gift "b_daily": 7000 gold once per day of the month.</summary>
public static class DailyGift
{
    public const string ButtonName = "b_daily";
    public const int Gold = 7000;

    /// <summary>The dispatcher's action for "b_daily": pays, removes the button and bursts where it was.</summary>
    public static void Take(IMenuRewards menu, SceneObject button)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(button);
        var runtime = button.Runtime;
        runtime.Profile.SetInt(ProfileKeys.GiftDay, GiftCalendar.Today(runtime));
        menu.SetGold(Gold);
        runtime.Remove(button);
        menu.SpawnEffect(false, button.Transform.Position);
    }
}
