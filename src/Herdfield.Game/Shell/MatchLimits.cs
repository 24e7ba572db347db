using Herdfield.Engine.Platform;

namespace Herdfield.Game.Shell;

/// <summary>
/// What a match reads from the profile, held to what the game itself can write there: a hand-edited or
/// damaged profile may hold any int, and a leader at level two billion leaves the field for good.
/// </summary>
public static class MatchLimits
{
    /// <summary>The menu's top upgrade level: past it the next price, 1200 doubled per level, no longer fits an int.</summary>
    public const int TopSkillLevel = Menu.UpgradePrice.MaxLevel;

    /// <summary>The most bonus pets an offer grants before a match.</summary>
    public const int MaxCrowdBonus = 20;

    /// <summary>The level of upgrade 1 to 4, from 0 to <see cref="TopSkillLevel"/>.</summary>
    public static int Skill(IProfileStore profile, int number)
    {
        ArgumentNullException.ThrowIfNull(profile);
        return Math.Clamp(profile.GetInt(ProfileKeys.Skill(number)), 0, TopSkillLevel);
    }

    /// <summary>The bonus pets of the next match, from 0 to <see cref="MaxCrowdBonus"/>.</summary>
    public static int CrowdBonus(IProfileStore profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        return Math.Clamp(profile.GetInt(ProfileKeys.CrowdBonus), 0, MaxCrowdBonus);
    }
}
