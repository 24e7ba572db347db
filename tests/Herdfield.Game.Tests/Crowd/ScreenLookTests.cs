/*
 * Brings a match to chosen moments and checks which screen objects are drawn, hidden or able to
 * take a press. Tests get there quickly by clearing the field, setting gameTimer just ahead of
 * half time or calling GameFinished, then stepping frames so that the screens can react. Drawn
 * judges a single object, while Child and Descendant search below a screen's root by name.
 */
using System.Numerics;
using Herdfield.Engine.Input;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.UI;

namespace Herdfield.Game.Tests.Crowd;

/// <summary>What the screens show at the match's moments: what is drawn, hidden or in the way.</summary>
[Collection(CrowdCollection.Name)]
public class ScreenLookTests
{
    /// <summary>
    /// A missing object, an inactive parent and an absent or invisible renderer all give false.
    /// </summary>
    private static bool Drawn(SceneObject? o) =>
        o != null && o.IsActiveInHierarchy && (o.GetComponent<Renderer>()?.Visible ?? false);

    /// <summary>
    /// Throws when the name is missing, because Drawn would otherwise report a misspelt or removed
    /// object as merely hidden.
    /// </summary>
    private static SceneObject Child(SceneObject root, string name) =>
        Descendant(root.Transform, name) ?? throw new InvalidOperationException($"no '{name}' under '{root.Name}'");

    /// <summary>
    /// Searches depth first and returns the first match; the starting transform itself is not
    /// compared.
    /// </summary>
    private static SceneObject? Descendant(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Object.Name == name) return c.Object;
            var deeper = Descendant(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    [Fact]
    public void The_crowd_offer_hides_the_half_time_words_and_the_stick_rests_until_the_field_runs()
    {
        using var m = new CrowdMatch();
        m.ClearField();
        m.Tap();
        var main = m.Main;
        // The match clock runs down, so 0.02 above half time is crossed on the second frame of
        // 1/60 second.
        main.gameTimer = main.halfTime + 0.02f;
        m.Frame(3);
        var tap = m.Find("tapToContinue")!;
        Assert.True(Drawn(Child(tap, "title")));

        // Under the paused field a press opens the offer and does not pull the stick.
        m.Runtime.Input.PointerPress(new Vector2(640f, 450f));
        m.Frame();
        Assert.NotNull(m.Find("rewardCrowdGame"));
        Assert.False(Drawn(Child(tap, "title")));
        Assert.False(Drawn(Child(tap, "hint")));
        // Only the words give way to the offer; the dimmed backdrop stays behind it.
        Assert.True(Drawn(Child(tap, "dim")));
        Assert.False(m.Runtime.FindIncludingInactive("stickBase")!.IsActiveSelf);
        // The finger must be lifted first, so that the press after the offer is a new one.
        m.Runtime.Input.PointerRelease(new Vector2(640f, 450f));
        m.Frame();

        m.Press("b_nocrowd");
        m.Frame();
        m.Runtime.Input.PointerPress(new Vector2(640f, 450f));
        m.Frame(2);
        Assert.True(m.Runtime.FindIncludingInactive("stickBase")!.IsActiveSelf);
    }

    [Fact]
    public void The_stick_neither_shows_for_the_keys_nor_over_the_end_screen()
    {
        using var m = new CrowdMatch();
        m.ClearField();
        m.Tap();
        var stickBase = m.Runtime.FindIncludingInactive("stickBase")!;
        m.Runtime.Input.SetKey(Key.Right, true);
        m.Frame(5);
        Assert.False(stickBase.IsActiveSelf);
        m.Runtime.Input.SetKey(Key.Right, false);

        m.Main.GameFinished();
        m.Frame(2);
        m.Runtime.Input.PointerPress(new Vector2(300f, 650f));
        m.Frame(3);
        Assert.False(stickBase.IsActiveSelf);
        // With the component disabled too, a press on the end screen has nothing that could raise
        // the stick.
        Assert.False(m.Runtime.FindIncludingInactive("stickArea")!.GetComponent<Joystick>()!.Enabled);
    }

    [Fact]
    public void The_board_shows_from_its_first_ranking_and_its_backing_shrinks_with_its_rows()
    {
        using var m = new CrowdMatch();
        var board = m.Find("board")!;
        var back = m.Find("boardBack")!.GetComponent<SpriteRenderer>()!;
        Assert.False(Drawn(m.Find("numHero")!.Transform.Find("count")!.Object));
        Assert.False(back.Visible);
        // The height is read while the backing is still hidden, as the full-board size to compare
        // with later.
        float tall = back.Size.Y;

        m.Seconds(1.1f);
        Assert.True(Drawn(m.Find("numHero")!.Transform.Find("count")!.Object));
        Assert.True(back.Visible);
        Assert.Equal(tall, back.Size.Y);
        // The position is the centre, so the top edge is the centre plus half the height. A
        // backing that shrinks from 10 to 1 must move its centre up by 4.5 to keep that edge in
        // place.
        float top = back.Transform.LocalPosition.Y + back.Size.Y / 2f;

        m.ClearField();
        // Twice the wait that brought the first ranking, so the board has time to drop the rows of
        // the cleared leaders.
        m.Seconds(2.2f);
        int rows = 0;
        for (int i = 0; i < board.Transform.ChildCount; i++)
            if (board.Transform.GetChild(i).Object.Name.StartsWith("num", StringComparison.Ordinal)) rows++;
        Assert.Equal(1, rows);
        Assert.True(back.Size.Y < tall / 5f, $"backing {back.Size.Y} for one row");
        Assert.Equal(top, back.Transform.LocalPosition.Y + back.Size.Y / 2f, 4);
    }

    [Fact]
    public void A_match_that_ends_in_the_half_time_countdown_takes_the_countdown_away()
    {
        using var m = new CrowdMatch();
        m.ClearField();
        m.Tap();
        m.Main.gameTimer = m.Main.halfTime + 3f;
        m.Frame(2);
        Assert.NotNull(m.Find("halfTimerGobj"));
        m.Main.GameFinished();
        // Half time was 3 seconds off, so 4 seconds show that the countdown neither lingers nor
        // runs out into a half-time screen.
        m.Seconds(4f);
        Assert.Null(m.Find("halfTimerGobj"));
        Assert.NotNull(MatchTests.EndScreen(m));
    }

    /// <summary>
    /// The first value says whether the hero was caught, the second whether the crown is expected.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_a_player_still_on_the_field_gets_the_trophy(bool caught, bool trophy)
    {
        using var m = new CrowdMatch();
        m.ClearField();
        m.Tap();
        if (caught)
        {
            // As a farmer's catch does it: the match ends, then the leader goes at the frame's end.
            m.Main.GameFinished();
            m.Runtime.Remove(m.Find("Hero")!);
        }
        else
        {
            m.Main.GameFinished();
        }
        m.Seconds(0.5f);
        var end = MatchTests.EndScreen(m)!;
        Assert.Equal(trophy, Drawn(Child(end, "crown")));
        // Coins and place are shown in both cases; the crown alone depends on being caught.
        Assert.True(Drawn(Child(end, "t_yourCoins")));
        Assert.True(Drawn(Child(end, "t_place")));
    }
}
