using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Menu;

/// <summary>
/// A day button of the gift calendar ("b_day1" to "b_day7"). Only the next day's button can be pressed
/// and pulses; the days already taken are dark, the days to come faded.
/// </summary>
public sealed class WeekReward : Component
{
    public static readonly Color Current = new(0f, 1f, 0f, 1f);
    public static readonly Color Later = new(1f, 1f, 1f, 0.3f);
    public static readonly Color Taken = new(0f, 0f, 0f, 0.3f);

    protected override void OnCreated()
    {
        int weekDay = Runtime.Profile.GetInt(ProfileKeys.WeekDay);
        // The calendar has no way out but its current day, so a stored day out of the cycle starts it over.
        if (weekDay is < 1 or > GiftCalendar.Days) weekDay = 1;
        var sprite = GetComponent<SpriteRenderer>();
        int day = GiftCalendar.DayOf(Name);
        if (day == weekDay && Name.Length == 6 && Name.StartsWith("b_day", StringComparison.Ordinal))
        {
            if (sprite != null) sprite.Colour = Current;
            AddComponent<ButtonZfix>();
            return;
        }
        if (sprite != null) sprite.Colour = day < weekDay ? Taken : Later;
        Object.Tag = "Untagged";
    }

    /// <summary>Takes this button's gift (the dispatcher's action for "b_day1" to "b_day7").</summary>
    public void TakeGift(IMenuRewards menu) => GiftCalendar.Take(Runtime, menu, GiftCalendar.DayOf(Name));
}
