using System.Globalization;

namespace Herdfield.Game.Shell;

/// <summary>
/// Every key of the player's profile. Keys are case-sensitive; an integer key never written reads as 0
/// (only <see cref="TargetSound"/> is read with the fallback 1), a string key as "".
/// </summary>
public static class ProfileKeys
{
    /// <summary>1 once the menu has written the first-start defaults.</summary>
    public const string FirstStart = "firstStart";

    /// <summary>The gold balance; always changed read-modify-write in one step.</summary>
    public const string Gold = "gold";

    /// <summary>Index of the skin the player wears.</summary>
    public const string CurSkin = "curSkin";

    /// <summary>Skin shown first in the skin viewer, or a newly granted skin.</summary>
    public const string ShowSkin = "showSkin";

    /// <summary>Count of skins bought with gold.</summary>
    public const string SkinBuyed = "skinBuyed";

    /// <summary>The player's display name (a string key).</summary>
    public const string Nickname = "Nickname";

    /// <summary>When not 0 the menu removes its "b_instagram" button.</summary>
    public const string InstBtn = "instBtn";

    /// <summary>Day of the month of the last calendar gift; 999 means never.</summary>
    public const string NewDay = "newDay";

    /// <summary>The next day of the seven-day gift calendar, 1 to 7.</summary>
    public const string WeekDay = "weekDay";

    /// <summary>1 once the player has started a match from the menu.</summary>
    public const string WeeklyStart = "weeklyStart";

    /// <summary>Day of the month of the last daily gift; 999 means never.</summary>
    public const string GiftDay = "giftDay";

    /// <summary>Extra pets for the player's leader at the start of the next crowd match.</summary>
    public const string CrowdBonus = "crowdBonus";

    /// <summary>The best pet count the player has ended a crowd match with.</summary>
    public const string MaxPet = "maxPet";

    /// <summary>Number of crowd matches started.</summary>
    public const string NumLvlPlayer = "numLvlPlayer";

    /// <summary>Count of the first crowd matches started; stops growing at 4.</summary>
    public const string FirstGame = "firstGame";

    /// <summary>Master volume, 1 sound on, 0 muted; read with <see cref="TargetSoundUnset"/> as its fallback.</summary>
    public const string TargetSound = "targetSound";

    /// <summary>What <see cref="TargetSound"/> reads as before its first write: sound on.</summary>
    public const int TargetSoundUnset = 1;

    /// <summary>How often the hook tutorial has been shown.</summary>
    public const string ShowTutorialNum = "ShowTutorialNum";

    /// <summary>1 when the rate prompt must never appear again.</summary>
    public const string Rateus = "rateus";

    /// <summary>Pacing counter of the rate prompt.</summary>
    public const string Ratetik = "ratetik";

    /// <summary>The promotion scene's opening view: 0 the widgets, 1 the more-games panel open, 2 the recommended-app window open.</summary>
    public const string PromotionPage = "promotionPage";

    /// <summary>The number of upgrades, "skill1" to "skill4".</summary>
    public const int SkillCount = 4;

    /// <summary>The number of achievements, "achi1" to "achi10".</summary>
    public const int AchiCount = 10;

    // Upgrade levels are read at every absorption, so their keys are made once.
    private static readonly string[] SkillKeys = Family("skill", SkillCount);
    private static readonly string[] AchiKeys = Family("achi", AchiCount);

    /// <summary>1 when the skin of that index (0 and up) is owned: "skin5", never "skin05".</summary>
    public static string Skin(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        return Numbered("skin", index);
    }

    /// <summary>Level of the upgrade of that number, 1 to <see cref="SkillCount"/>.</summary>
    public static string Skill(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, SkillCount);
        return SkillKeys[number - 1];
    }

    /// <summary>1 when the reward of the achievement of that number, 1 to <see cref="AchiCount"/>, is taken.</summary>
    public static string Achi(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, AchiCount);
        return AchiKeys[number - 1];
    }

    private static string[] Family(string prefix, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = Numbered(prefix, i + 1);
        return keys;
    }

    private static string Numbered(string prefix, int number) => prefix + number.ToString(CultureInfo.InvariantCulture);
}
