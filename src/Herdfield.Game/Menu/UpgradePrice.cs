using System.Globalization;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;

namespace Herdfield.Game.Menu;

/// <summary>
/// The price label of an upgrade's buy button: the gold the next level costs, or "MAX" (in the labels' language) once the
/// price of the next level no longer fits the gold balance's 32-bit integer.
/// </summary>
public sealed class UpgradePrice : Component
{
    /// <summary>Price of the next level at level 1 (and below).</summary>
    public const int BasePrice = 1200;

    /// <summary>The top level: from here 1200 × 2^(level − 1) no longer fits a 32-bit integer.</summary>
    public const int MaxLevel = 22;

    /// <summary>The profile key of the upgrade whose price this shows ("skill1" to "skill4").</summary>
    public string prefsName = "";

    protected override void OnCreated() => Start();

    /// <summary>Rewrites the label from the stored level; also reached by the message "Start" after a purchase.</summary>
    public void Start()
    {
        var text = GetComponent<TextMesh>();
        if (text == null || prefsName.Length == 0) return;
        int level = Runtime.Profile.GetInt(prefsName);
        text.Text = IsTop(level) ? Content.Menu.MenuWords.Say(Runtime, "upgradeMax") : Price(level).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>True when no further level can be bought.</summary>
    public static bool IsTop(int level) => level >= MaxLevel;

    /// <summary>Gold for the level after <paramref name="level"/>: 1200 doubled once per level above 1.</summary>
    public static int Price(int level)
    {
        if (level <= 1) return BasePrice;
        if (IsTop(level)) throw new ArgumentOutOfRangeException(nameof(level), level, "the top level has no next price");
        return BasePrice << (level - 1);
    }

    /// <summary>The level as the menu shows and raises it: a stored value out of range reads as the nearest valid one.</summary>
    public static int ShownLevel(int stored) => Math.Clamp(stored, 1, MaxLevel);
}
