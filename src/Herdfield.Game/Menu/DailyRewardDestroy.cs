using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Menu;

/// <summary>On "b_daily": the daily gift is gone for the rest of a day on which it was taken.</summary>
public sealed class DailyRewardDestroy : Component
{
    protected override void OnCreated()
    {
        if (GiftCalendar.Today(Runtime) == Runtime.Profile.GetInt(ProfileKeys.GiftDay)) Remove(Object);
    }
}
