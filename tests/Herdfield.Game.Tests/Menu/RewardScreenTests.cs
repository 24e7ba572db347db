/*
 * Builds the reward screens in a Stage and checks what a player would see and hit there. The gift
 * screen is laid out at x 400 and the achievement screen at x 500, and the camera's x picks the
 * one in view. The profile is filled before the scene is built, so a test sets its state by
 * writing profile keys and then reads tags, positions, colours and saved values. Pointer checks
 * cast a ray through the camera without pressing anything.
 */
using System.Numerics;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.UI;
using Herdfield.Game.Content.Menu;
using Herdfield.Game.Menu;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Tests.Menu;

/// <summary>The gift and achievement screens as built for the menu, looked at through the menu's camera.</summary>
public class RewardScreenTests
{
    private static void Screens(GameRuntime rt, float cameraX)
    {
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.Transform.Position = new Vector3(cameraX, 3.86f, -10f);
        cam.AddComponent<Camera>();
        rt.CreateObject("GUI").AddComponent<MenuStub>();
        // Parked far above the view, so a test can tell whether the screen's code has brought it
        // down to zero.
        rt.CreateObject("i_ach").Transform.LocalPosition = new Vector3(0f, 999f, 0f);
        var gifts = rt.CreateObject("giftScreen");
        gifts.Transform.Position = new Vector3(400f, 3.86f, 0f);
        GiftScreen.Build(rt, gifts.Transform);
        var awards = rt.CreateObject("achievementScreen");
        awards.Transform.Position = new Vector3(500f, 3.86f, 0f);
        AchievementScreen.Build(rt, awards.Transform);
        GiftScreen.Daily(rt, gifts.Transform, new Vector3(-8f, 2.6f, 0f));
    }

    private static Stage Menu(float cameraX, Action<MemoryProfileStore> profile)
    {
        var s = new Stage(rt => Screens(rt, cameraX), profile: profile);
        s.Frame();
        return s;
    }

    /// <summary>What the pointer's ray meets at the screen point of an object, as a press there would.</summary>
    private static string? UnderPointerAt(Stage s, string name)
    {
        var cam = Camera.Main(s.Runtime)!;
        var p = cam.WorldToScreen(s.Object(name).Transform.Position);
        // The camera stands at z -10 and the screens at z 0, well within the ray's length of 100.
        // A null result means the ray met nothing.
        return cam.Raycast(new Vector2(p.X, p.Y), 100f, out var hit) ? hit.Collider.Object.Name : null;
    }

    [Fact]
    public void A_locked_achievement_cannot_be_pressed_its_lock_takes_the_ray()
    {
        // With 100 stored, rows 1 to 5 are open and the later ones locked: for n = 5 the ray meets
        // b_ach5, for n = 6 it meets b_a6.
        var s = Menu(500f, p => p.SetInt(ProfileKeys.MaxPet, 100));
        for (int n = 1; n <= AchievementScreen.Rows; n++)
        {
            var button = s.Object("b_ach" + n);
            string? hit = UnderPointerAt(s, "b_ach" + n);
            Assert.Equal(n <= 5 ? "b_ach" + n : "b_a" + n, hit);
            // The button keeps its tag even in a locked row, so it is the lock lying in the ray's
            // way that stops a press, not the tag.
            Assert.Equal("Button", button.Tag);
            if (n > 5) Assert.NotEqual("Button", s.Object("b_a" + n).Tag);
        }
        Assert.Equal(Vector3.Zero, s.Object("i_ach").Transform.LocalPosition);
    }

    [Fact]
    public void Every_row_and_day_sits_inside_the_view_of_its_screen()
    {
        foreach (var (x, names) in new[]
        {
            (400f, Enumerable.Range(1, 7).Select(d => "b_day" + d).Append("b_daily")),
            (500f, Enumerable.Range(1, 10).SelectMany(n => new[] { "b_ach" + n, "t_ach" + n })),
        })
        {
            var s = Menu(x, p => { });
            var cam = Camera.Main(s.Runtime)!;
            foreach (var name in names)
            {
                // Only the object's own position is projected, so the limits apply to that point
                // and not to its edges.
                var p = cam.WorldToScreen(s.Object(name).Transform.Position);
                Assert.InRange(p.X, 40f, 1240f);
                // Clear of the gold bar at the top and the panel bar at the bottom.
                Assert.InRange(p.Y, 90f, 620f);
            }
        }
    }

    [Fact]
    public void Taking_a_built_achievement_leaves_its_row_green_with_the_taken_mark_in_view()
    {
        var s = Menu(500f, p => p.SetInt(ProfileKeys.MaxPet, 30));
        // The message is sent straight to the button, so no pointer or press delay plays a part;
        // the result is read one frame later.
        s.Object("b_ach2").SendMessage("SetAchiveActive");
        s.Frame();
        Assert.Equal(AchiveItem.TakenRow, s.Object("achRow2").GetComponent<SpriteRenderer>()!.Colour);
        Assert.Null(s.Runtime.Find("b_ach2"));
        Assert.Equal(1, s.Profile.GetInt(ProfileKeys.Achi(2)));
    }

    /// <summary>
    /// Days 1 and 7 are the two ends of the week: on 1 no day is ticked, on 7 the six before it
    /// are.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void The_built_calendar_marks_the_day_to_take_and_ticks_the_days_taken(int weekDay)
    {
        var s = Menu(400f, p => p.SetInt(ProfileKeys.WeekDay, weekDay));
        for (int d = 1; d <= GiftCalendar.Days; d++)
        {
            string day = "b_day" + d;
            Assert.Equal(day, UnderPointerAt(s, day));
            Assert.Equal(d == weekDay ? "Button" : "Untagged", s.Object(day).Tag);
            // A mark that should not show sits at a local y of 100 or more, so a y below 100
            // counts as shown.
            Assert.Equal(d < weekDay, s.Object(day + "/check").Transform.LocalPosition.Y < 100f);
            Assert.Equal(d == weekDay, s.Object(day + "/ribbon").Transform.LocalPosition.Y < 100f);
        }
    }

    [Fact]
    public void The_built_calendar_pays_day_7_through_its_button()
    {
        var s = Menu(400f, p => p.SetInt(ProfileKeys.WeekDay, 7));
        s.Object("b_day7").GetComponent<WeekReward>()!.TakeGift(s.Object("GUI").GetComponent<MenuStub>()!);
        // The profile starts with only the week day set, so the 70000 is the whole payment. The
        // week day then wraps from 7 to 1.
        Assert.Equal(70000, s.Profile.GetInt(ProfileKeys.Gold));
        Assert.Equal(1, s.Profile.GetInt(ProfileKeys.WeekDay));
        Assert.Equal(0f, s.Object("GUI").GetComponent<MenuStub>()!.CameraX);
    }
}
