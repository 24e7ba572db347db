using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Menu;

/// <summary>
/// An achievement button ("b_ach1" to "b_ach10"), unlocked by the best crowd size ever. Beside it, under
/// the same parent row, its lock "b_a" + number covers it until then; once taken the row turns green
/// and the button is gone.
/// </summary>
public sealed class AchiveItem : Component
{
    public const string BadgeName = "i_ach";

    public static readonly Color TakenRow = new(0f, 1f, 0f, 1f);

    private static readonly int[] Thresholds = [10, 25, 50, 75, 100, 150, 200, 250, 300, 400];
    private static readonly int[] Rewards = [300, 500, 1000, 1500, 2000, 3000, 5000, 7000, 10000, 15000];
    private static readonly Vector3 Hidden = new(0f, 999f, 0f);

    public SceneObject? lockA;
    public int num;

    /// <summary>The best crowd size that unlocks an achievement; 1 for a number outside 1 to 10.</summary>
    public static int Threshold(int number) => InRange(number) ? Thresholds[number - 1] : 1;

    /// <summary>The gold an achievement pays; none for a number outside 1 to 10.</summary>
    public static int Reward(int number) => InRange(number) ? Rewards[number - 1] : 0;

    /// <summary>The number in a button's name: one digit after "b_ach", or two ("b_ach10"); 0 if none.</summary>
    public static int NumberOf(string name)
    {
        if (name.Length < 6) return 0;
        if (name.Length == 6) return char.IsAsciiDigit(name[5]) ? name[5] - '0' : 0;
        return char.IsAsciiDigit(name[5]) && char.IsAsciiDigit(name[6]) ? (name[5] - '0') * 10 + (name[6] - '0') : 0;
    }

    protected override void OnCreated()
    {
        num = NumberOf(Name);
        var row = Transform.Parent;
        lockA = row?.Find("b_a" + num.ToString(System.Globalization.CultureInfo.InvariantCulture))?.Object;

        var profile = Runtime.Profile;
        if (profile.GetInt(ProfileKeys.MaxPet) < Threshold(num)) return;
        if (lockA != null) Remove(lockA);

        if (InRange(num) && profile.GetInt(ProfileKeys.Achi(num)) == 1) MarkTaken();
        else SetBadge(Vector3.Zero);
    }

    /// <summary>Takes the reward (the named message "SetAchiveActive" from the dispatcher).</summary>
    public void SetAchiveActive()
    {
        if (InRange(num)) Runtime.Profile.SetInt(ProfileKeys.Achi(num), 1);
        // Hidden until the menu is made again, even while other rewards still wait.
        SetBadge(Hidden);
        Find("GUI")?.SendMessage("SetGold", Reward(num));
        MarkTaken();
    }

    private void MarkTaken()
    {
        var plate = Transform.Parent?.Object.GetComponent<SpriteRenderer>();
        if (plate != null) plate.Colour = TakenRow;
        Remove(Object);
    }

    private void SetBadge(Vector3 local)
    {
        var badge = Find(BadgeName);
        if (badge != null) badge.Transform.LocalPosition = local;
    }

    private static bool InRange(int number) => number is >= 1 and <= ProfileKeys.AchiCount;
}
