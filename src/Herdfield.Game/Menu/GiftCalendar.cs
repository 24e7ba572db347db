using System.Numerics;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Menu;

/// <summary>
/// The seven-day gift calendar. "Today" is only the day of the month of the local date: a gift taken on
/// the 5th is not offered again on the 5th of any later month.
/// </summary>
public static class GiftCalendar
{
    /// <summary>Camera x of the calendar screen.</summary>
    public const float ScreenX = 400f;

    /// <summary>Camera x of the play screen, where taking a gift leads.</summary>
    public const float PlayScreenX = 0f;

    public const int Days = 7;

    /// <summary>What "newDay" and "giftDay" hold before the first gift.</summary>
    public const int Never = 999;

    /// <summary>Gold of each day (1 to 7); 0 on the days that grant a skin.</summary>
    private static readonly int[] GoldOfDay = [0, 2000, 0, 5000, 0, 7000, 0, 70000];

    /// <summary>The day of the month (1 to 31) of the local date.</summary>
    public static int Today(GameRuntime runtime) => runtime.Clock.LocalNow.Day;

    /// <summary>The menu opens on the calendar once a day, after the player has started a match.</summary>
    public static bool Opens(GameRuntime runtime) =>
        Today(runtime) != runtime.Profile.GetInt(ProfileKeys.NewDay)
        && runtime.Profile.GetInt(ProfileKeys.WeeklyStart) == 1;

    /// <summary>The day of a button named "b_day1" to "b_day7" (its sixth character), else 0.</summary>
    public static int DayOf(string buttonName)
    {
        if (buttonName.Length < 6) return 0;
        int d = buttonName[5] - '0';
        return d is >= 0 and <= 9 ? d : 0;
    }

    /// <summary>The gold a day pays, 0 for the skin days.</summary>
    public static int GoldOf(int day) => day is >= 1 and <= Days ? GoldOfDay[day] : 0;

    /// <summary>Takes the gift of a calendar day: the next day comes up, the gift is paid, the play screen shows.</summary>
    public static void Take(GameRuntime runtime, IMenuRewards menu, int day)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(menu);
        if (day is < 1 or > Days) return;
        var profile = runtime.Profile;
        profile.SetInt(ProfileKeys.WeekDay, day == Days ? 1 : day + 1);

        var at = runtime.Find("GUI")?.Transform.Position ?? Vector3.Zero;
        int gold = GoldOf(day);
        if (gold > 0)
        {
            menu.SetGold(gold);
        }
        else
        {
            int skin = DrawSkin(runtime, day);
            profile.SetInt(ProfileKeys.ShowSkin, skin);
            menu.ShowGrantedSkin(skin);
            // A skin already owned is granted again; nothing else comes of it.
            profile.SetInt(ProfileKeys.Skin(skin), 1);
            menu.SpawnEffect(true, at);
        }

        menu.MoveCamera(PlayScreenX);
        profile.SetInt(ProfileKeys.NewDay, Today(runtime));

        if (gold > 0)
        {
            menu.SpawnEffect(false, at);
            if (day == Days) menu.SpawnEffect(false, at);
        }
    }

    /// <summary>Day 2 draws one of the skins 2 to 6; days 4 and 6 any skin from 1 to N - 3.</summary>
    private static int DrawSkin(GameRuntime runtime, int day)
    {
        if (day == 2) return runtime.Random.Range(2, 7);
        int n = runtime.FindIncludingInactive("SkinCollector")?.GetComponent<SkinCollector>()?.skins.Length ?? 0;
        return runtime.Random.Range(1, n - 2);
    }
}
