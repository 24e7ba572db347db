/*
 * Checks the scoring side of a match: who wears the crown, the clock, the place and gold at the
 * end, and how a caught fighter returns or stays out. Tests shorten the wait by writing gameTimer
 * or timerResp on the scene manager, then step frames and read the result from the interface
 * texts, the profile and the manager's fields. Points are given through SetNewScore, and a capture
 * is imitated by removing a body, so hardly any real hook has to fly.
 */
using System.Numerics;
using Herdfield.Engine.UI;
using Herdfield.Game.Hook;
using Herdfield.Game.Shell;
using Herdfield.Game.Tests.Crowd;

namespace Herdfield.Game.Tests.Hook;

[Collection(CrowdCollection.Name)]
public class HookScoreTests
{
    /// <summary>
    /// The crown's resting place, compared exactly, while a crown on a fighter is compared within
    /// Near's tolerance.
    /// </summary>
    private static readonly Vector3 Away = new(0f, 999f, 0f);

    [Fact]
    public void The_crown_waits_above_the_arena_then_follows_the_leader_and_the_player_wins_ties()
    {
        using var m = new HookMatch();
        var s = m.Manager;
        m.Seconds(1f);
        Assert.Equal(Away, s.Crown!.Transform.Position);
        Assert.Equal(-1, s.CrownLeader);

        // Bots tied at the top: the first index leads.
        s.SetNewScore(6);
        // Bot 6 scores before bot 4, so a leader of 4 shows that the index decides the tie, not
        // who got there first.
        s.SetNewScore(4);
        Assert.Equal(4, s.CrownLeader);
        Assert.Equal("1", m.Text("t_bestScore"));
        Assert.Equal("0", m.Text("t_yourScore"));
        m.Frame();
        Near(s.players[4]!.Transform.Position, s.Crown.Transform.Position);

        // The player draws level: it takes the crown, and one bot is pulled up to its score or one under.
        var before = (int[])s.scores.Clone();
        // This call may also rewrite one bot's score in the same array, hence the copy taken
        // first. If that bot already had the value it is given, nothing differs, so 0 changes is a
        // valid outcome too.
        s.SetNewScore(0);
        Assert.Equal(0, s.CrownLeader);
        Assert.Equal(s.players[0], s.CrownLeaderObj);
        Assert.Equal("1", m.Text("t_yourScore"));
        Assert.Equal("1", m.Text("t_bestScore"));
        int changed = 0;
        for (int i = 1; i < s.scores.Length; i++)
        {
            Assert.InRange(s.scores[i], 0, 1);
            if (s.scores[i] != before[i]) changed++;
        }
        Assert.InRange(changed, 0, 1);
        m.Frame();
        Near(s.players[0]!.Transform.Position, s.Crown.Transform.Position);
    }

    // The crown is moved before the fighters run their frame, so it trails its leader by one step.
    private static void Near(Vector3 leader, Vector3 crown) => Assert.True(Vector3.Distance(leader, crown) < 0.5f, $"crown at {crown}, leader at {leader}");

    [Fact]
    public void The_crown_finds_its_leader_again_after_the_leader_respawns()
    {
        using var m = new HookMatch();
        var s = m.Manager;
        s.SetNewScore(3);
        // The crown rests while slot 3 has no living body, then takes up the one RespawnPlayer
        // puts there, with no new point scored.
        m.Runtime.Remove(s.players[3]!);
        m.Frame();
        m.Frame();
        Assert.Equal(Away, s.Crown!.Transform.Position);
        s.RespawnPlayer(3);
        m.Frame();
        m.Frame();
        Near(s.players[3]!.Transform.Position, s.Crown.Transform.Position);
    }

    [Fact]
    public void The_clock_shows_truncated_seconds_and_0_in_the_frame_the_match_ends()
    {
        using var m = new HookMatch();
        var s = m.Manager;
        // The frame takes off Dt and leaves about 59.7, which rounding would show as 60.
        s.gameTimer = 59.7f + HookMatch.Dt;
        m.Frame();
        Assert.Equal("59", m.Text("t_timer"));

        // 0.01 is less than one frame (about 0.0167), so the first frame uses it up and shows 0,
        // and the match ends only on the second.
        s.gameTimer = 0.01f;
        m.Frame();
        Assert.Equal("0", m.Text("t_timer"));
        Assert.False(s.finished);
        m.Frame();
        Assert.Equal("0", m.Text("t_timer"));
        Assert.True(s.finished);
        Assert.Equal(Vector3.Zero, m.Runtime.Find("finishLevelUI")!.Transform.LocalPosition);
        Assert.True(s.videoAds!.IsActiveSelf);
        // The double-reward button waits inside it, hidden while no video can be offered.
        var doubleButton = m.Runtime.FindIncludingInactive("b_double")!;
        Assert.NotNull(doubleButton.GetComponent<Button>());
        Assert.False(doubleButton.IsActiveSelf);
    }

    [Fact]
    public void Ending_with_nobody_scoring_gives_a_place_from_2_to_7_and_1200_less_100_a_place()
    {
        var places = new HashSet<int>();
        // With no points scored the place varies with the seed, so 24 seeds are run to meet all
        // six places.
        for (ulong seed = 1; seed <= 24; seed++)
        {
            using var m = new HookMatch(seed, p => p.SetInt(ProfileKeys.Gold, 40));
            m.Manager.gameTimer = 0.001f;
            m.Frame(3);
            int place = int.Parse(m.Text("t_place")!, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(place, 2, 7);
            // Place 2 pays 1000 and place 7 pays 500. The 40 gold already in the profile shows
            // that the reward is added to the balance: third place ends on 940.
            int gold = 1200 - 100 * place;
            Assert.Equal(gold, m.Manager.gld);
            Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), m.Text("t_gold"));
            Assert.Equal(40 + gold, m.Profile.GetInt(ProfileKeys.Gold));
            places.Add(place);
        }
        Assert.Contains(3, places); // third place: 900
        Assert.Equal(6, places.Count);
    }

    [Fact]
    public void A_leading_player_comes_first_for_1200_and_doubling_shows_2400()
    {
        using var m = new HookMatch();
        var s = m.Manager;
        s.SetNewScore(2);
        // The player only ties bot 2 at one point and still comes first. First place pays the full
        // 1200, not the 1100 that 100 less a place would give.
        s.SetNewScore(0);
        s.gameTimer = 0.001f;
        m.Frame(3);
        Assert.Equal("1", m.Text("t_place"));
        Assert.Equal("1200", m.Text("t_gold"));
        Assert.Equal(1200, m.Profile.GetInt(ProfileKeys.Gold));

        s.DoubleReward();
        Assert.Equal("2400", m.Text("t_gold"));
        Assert.Equal(2400, m.Profile.GetInt(ProfileKeys.Gold));
    }

    [Fact]
    public void The_end_freezes_every_fighter_and_hook_where_they_are()
    {
        using var m = new HookMatch();
        var player = m.Clear(new Vector3(0f, 0f, -20f));
        var bot = m.Place(2, new Vector3(10f, 0f, -20f));
        // The held bot needs a target so that it is walking when the match ends; a standing one
        // would prove nothing about the freeze.
        bot.targeMove = m.Runtime.FindAllWithTag("Pivot1")[0];
        bot.timerMove = 9999f;
        player.doHook = true;
        m.Seconds(0.2f);
        var hook = player.HookCur!.GetComponent<OnHook>()!;
        m.Manager.gameTimer = 0.001f;
        m.Frame(2);

        Assert.True(m.Manager.finished);
        // No HookControll is found any more, although the bodies stay in the scene: the bot's
        // position is still read below.
        Assert.Equal(0, m.LiveFighters());
        foreach (var f in m.Manager.players)
            if (f is { Exists: true }) Assert.Equal("Untagged", f.Tag);
        var head = hook.hook!.Transform.Position;
        var botAt = bot.Transform.Position;
        m.Seconds(2f);
        Assert.True(hook.Object.Exists && hook.Object.IsActiveInHierarchy);
        Assert.Equal(head, hook.hook.Transform.Position);
        Assert.Equal(botAt, bot.Transform.Position);
    }

    [Fact]
    public void The_player_respawns_3_seconds_after_a_capture_with_the_countdown_on_its_panel()
    {
        using var m = new HookMatch(profile: p => p.SetString(ProfileKeys.Nickname, "Mia"));
        var s = m.Manager;
        var panel = m.Runtime.Find("textRespawn")!.GetComponent<textRespawn>()!;
        var first = s.players[0]!;
        // Removing the body, showing the panel and setting the timer imitate a capture. Slot 0
        // keeps the old reference, so the loop below ends when a new object replaces it.
        m.Runtime.Remove(first);
        panel.show = true;
        s.timerResp = 3f;
        var shown = new List<string>();
        float fillAtHalf = -1f;
        for (int i = 0; i < 60 * 3 + 2 && s.players[0] == first; i++)
        {
            m.Frame();
            var t = m.Text("t_respawn")!;
            // Only changes of text are kept, so some 180 frames shrink to three entries. Seconds
            // are rounded up: about 2.98 left shows 3.
            if (shown.Count == 0 || shown[^1] != t) shown.Add(t);
            // i starts at 0, so 89 is the 90th frame: 1.5 s of the 3, half the circle.
            if (i == 89) fillAtHalf = m.Runtime.Find("circleResp")!.GetComponent<Image>()!.FillAmount;
        }

        Assert.Equal(new[] { "3", "2", "1" }, shown);
        Assert.Equal(0.5f, fillAtHalf, 1);
        var back = m.Fighter(0);
        Assert.NotEqual(first, back.Object);
        Assert.Equal(HookSceneManager.RespawnDepth1, back.Transform.Position.Z, 3);
        Assert.False(back.Bot);
        Assert.Equal("Mia", back.names);
        Assert.Equal(-999f, s.timerResp);
        Assert.False(panel.show);
        Assert.Equal(back.Object, m.Runtime.Find("Main Camera")!.GetComponent<HookCameraMovement>()!.hero);
        Assert.Equal("Untagged", back.Object.Tag); // protected again for its first 1.5 s
    }

    [Fact]
    public void A_player_caught_with_1_2_seconds_left_stays_out_and_the_revive_button_needs_a_countdown()
    {
        using var m = new HookMatch();
        var s = m.Manager;
        s.ButtonReviveNow();
        // -999 marks that no countdown is running, and the button must leave it so.
        Assert.Equal(-999f, s.timerResp);

        var first = s.players[0]!;
        m.Runtime.Remove(first);
        // The match ends with about 1.8 s of the countdown left, which drops the countdown and
        // leaves the old body in slot 0.
        s.gameTimer = 1.2f;
        s.timerResp = 3f;
        m.Seconds(4f);
        Assert.True(s.finished);
        Assert.Equal(first, s.players[0]);
        Assert.Equal(-999f, s.timerResp);
    }

    [Fact]
    public void A_death_marker_left_near_the_end_goes_without_bringing_its_bot_back()
    {
        using var m = new HookMatch();
        var s = m.Manager;
        var caught = s.players[6]!;
        m.Runtime.Remove(caught);
        var marker = m.Runtime.Copy(m.GM.DeathPlayerPoint!, Vector3.Zero, Quaternion.Identity);
        // num ties the marker to bot 6. The match is over after 1 s, before the marker goes, so
        // slot 6 must keep the removed body.
        marker.GetComponent<DeathPlayerPoint>()!.num = 6;
        s.gameTimer = 1f;
        m.Seconds(3.2f);
        Assert.True(s.finished);
        Assert.False(marker.Exists && marker.IsActiveInHierarchy);
        Assert.Equal(caught, s.players[6]);
    }

    [Fact]
    public void ButtonReviveNow_brings_the_player_back_on_the_next_frame()
    {
        using var m = new HookMatch();
        var s = m.Manager;
        var first = s.players[0]!;
        m.Runtime.Remove(first);
        s.RespawnTimer();
        m.Frame();
        s.ButtonReviveNow();
        // -1 is a countdown that has run out, unlike the idle -999, so the next frame respawns the
        // player.
        Assert.Equal(-1f, s.timerResp);
        m.Frame();
        Assert.NotEqual(first, s.players[0]);
    }

    [Theory]
    [InlineData("b_menu", "menu")]
    [InlineData("b_restart", "scene67")]
    public void The_finish_panels_buttons_leave_the_match(string button, string scene)
    {
        using var m = new HookMatch();
        m.Manager.gameTimer = 0.001f;
        m.Frame(3);
        m.Runtime.Find(button)!.GetComponent<Button>()!.Click();
        m.Frame();
        Assert.Equal(scene, m.Runtime.SceneName);
        // Manager is looked up in the current scene at each use, so this reads the restarted
        // match, not the finished one.
        if (scene == "scene67") Assert.False(m.Manager.finished);
    }
}
