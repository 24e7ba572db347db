/*
 * Checks the achievement rows of the menu: which are unlocked by the best crowd size, what taking
 * a reward does, and when the badge shows. Rows builds a small scene with a MenuStub that records
 * payments, and Menu wraps it in a Stage whose profile holds the best crowd and the rewards
 * already taken. A row is open when its lock object has gone, and taken when its button has gone
 * and its colour has changed. The profile survives a reload, which is how the tests tell stored
 * state from state kept for one visit.
 */
using System.Numerics;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Menu;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Tests.Menu;

public class AchievementTests
{
    /// <summary>
    /// The badge is hidden by moving it here instead of being deactivated, so tests compare its
    /// local position with this value or with zero.
    /// </summary>
    private static readonly Vector3 Hidden = new(0f, 999f, 0f);

    /// <summary>"GUI", the badge, and ten rows each holding its button and the lock over it.</summary>
    private static void Rows(GameRuntime rt)
    {
        rt.CreateObject("GUI").AddComponent<MenuStub>();
        var tab = rt.CreateObject("b_achiv");
        rt.CreateObject("i_ach", tab.Transform).Transform.LocalPosition = Hidden;
        for (int n = 1; n <= 10; n++)
        {
            var row = rt.CreateObject("row" + n);
            row.AddComponent<SpriteRenderer>();
            var b = rt.CreateObject("b_ach" + n, row.Transform);
            b.Tag = "Button";
            b.AddComponent<AchiveItem>();
            rt.CreateObject("b_a" + n, row.Transform);
        }
    }

    /// <summary>
    /// Each number in taken marks that achievement as already collected, before the scene is built.
    /// </summary>
    private static Stage Menu(int maxPet, params int[] taken) => new(Rows, profile: p =>
    {
        p.SetInt(ProfileKeys.MaxPet, maxPet);
        foreach (var n in taken) p.SetInt(ProfileKeys.Achi(n), 1);
    });

    private static Vector3 Badge(Stage s) => s.Object("i_ach").Transform.LocalPosition;

    [Fact]
    public void With_a_best_crowd_of_100_achievements_1_to_5_are_open_and_6_to_10_locked()
    {
        var s = Menu(100);
        s.Frame();
        for (int n = 1; n <= 10; n++)
        {
            // An open achievement loses only its lock "b_a"; the button "b_ach" stays until the
            // reward is taken.
            Assert.Equal(n <= 5, s.Runtime.Find("b_a" + n) == null);
            Assert.NotNull(s.Runtime.Find("b_ach" + n));
            Assert.Equal(n, s.Object("b_ach" + n).GetComponent<AchiveItem>()!.num);
        }
        Assert.Equal(Vector3.Zero, Badge(s));
    }

    [Fact]
    public void Taking_achievement_3_pays_1000_turns_its_row_green_and_removes_its_button()
    {
        var s = Menu(100);
        s.Object("b_ach3").SendMessage("SetAchiveActive");
        s.Frame();

        // The stub logs each payment, so this list also proves that the reward was paid once and
        // not twice.
        Assert.Equal(["gold 1000"], s.Object("GUI").GetComponent<MenuStub>()!.Calls);
        Assert.Equal(1, s.Profile.GetInt(ProfileKeys.Achi(3)));
        Assert.Null(s.Runtime.Find("b_ach3"));
        Assert.Equal(AchiveItem.TakenRow, s.Object("row3").GetComponent<SpriteRenderer>()!.Colour);
        Assert.Equal(Color.White, s.Object("row2").GetComponent<SpriteRenderer>()!.Colour);
        // The badge is hidden for this visit though 1, 2, 4 and 5 still wait; the next visit shows it again.
        Assert.Equal(Hidden, Badge(s));
        s.Reload();
        s.Frame();
        Assert.Equal(Vector3.Zero, Badge(s));
        Assert.Null(s.Runtime.Find("b_ach3"));
        Assert.Equal(AchiveItem.TakenRow, s.Object("row3").GetComponent<SpriteRenderer>()!.Colour);
    }

    /// <summary>
    /// A best crowd of 30 opens only achievements 1 and 2. Both are taken and 3 is still locked, so
    /// nothing is left for the badge to announce.
    /// </summary>
    [Fact]
    public void With_every_open_reward_taken_the_badge_stays_hidden()
    {
        var s = Menu(30, 1, 2);
        s.Frame();
        Assert.Equal(Hidden, Badge(s));
        Assert.Null(s.Runtime.Find("b_ach1"));
        Assert.Null(s.Runtime.Find("b_ach2"));
        Assert.NotNull(s.Runtime.Find("b_a3"));
    }

    /// <summary>
    /// The pairs 9 and 10, then 399 and 400, sit on either side of the first and the last
    /// threshold, so a comparison changed from "at least" to "more than" fails.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(399, 9)]
    [InlineData(400, 10)]
    public void Thresholds_are_at_least_comparisons(int maxPet, int open)
    {
        var s = Menu(maxPet);
        s.Frame();
        int unlocked = 0;
        for (int n = 1; n <= 10; n++) if (s.Runtime.Find("b_a" + n) == null) unlocked++;
        Assert.Equal(open, unlocked);
    }

    /// <summary>
    /// "b_achiv" shares its beginning with the numbered buttons, and "b_ach" has no digits at all;
    /// both must read as 0 and not throw. "b_ach10" proves that two digits are read.
    /// </summary>
    [Theory]
    [InlineData("b_ach1", 1)]
    [InlineData("b_ach9", 9)]
    [InlineData("b_ach10", 10)]
    [InlineData("b_achiv", 0)]
    [InlineData("b_ach", 0)]
    public void The_number_comes_from_the_name(string name, int number) => Assert.Equal(number, AchiveItem.NumberOf(name));

    /// <summary>
    /// Number 12 has no reward of its own. The button still unlocks at a crowd of 1 and still calls
    /// SetGold, but with 0.
    /// </summary>
    [Fact]
    public void A_button_numbered_outside_1_to_10_opens_at_a_crowd_of_1_and_pays_nothing()
    {
        var s = new Stage(rt =>
        {
            rt.CreateObject("GUI").AddComponent<MenuStub>();
            var row = rt.CreateObject("row");
            rt.CreateObject("b_ach12", row.Transform).AddComponent<AchiveItem>();
            rt.CreateObject("b_a12", row.Transform);
        }, profile: p => p.SetInt(ProfileKeys.MaxPet, 1));
        s.Frame();
        Assert.Null(s.Runtime.Find("b_a12"));
        s.Object("b_ach12").SendMessage("SetAchiveActive");
        Assert.Equal(["gold 0"], s.Object("GUI").GetComponent<MenuStub>()!.Calls);
    }
}
