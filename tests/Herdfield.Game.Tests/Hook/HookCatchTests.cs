using System.Numerics;
using Herdfield.Game.Hook;
using Herdfield.Game.Tests.Crowd;

namespace Herdfield.Game.Tests.Hook;

[Collection(CrowdCollection.Name)]
public class HookCatchTests
{
    // The player stands on the far side with room around it; targets stand 8 units ahead, so a head
    // thrown along +z touches them within a few frames.
    private static readonly Vector3 PlayerSpot = new(0f, 0f, 24f);
    private static readonly Vector3 Ahead = new(0f, 0f, 32f);

    private static OnHook? HookOf(HookControll f) => f.HookCur?.GetComponent<OnHook>();

    // A hook home and a caught fighter go back to the pool, switched off, rather than away.
    private static bool InPlay(Herdfield.Engine.Objects.SceneObject o) => o.Exists && o.IsActiveInHierarchy;

    [Theory]
    [InlineData(5, 1.4f, false)] // an enemy still in its first 1.5 s
    [InlineData(5, 1.6f, true)]  // an enemy past it
    [InlineData(1, 2.0f, false)] // a team-mate: own-team hooks pass
    public void A_hook_catches_only_grown_up_enemies(int index, float age, bool caught)
    {
        using var m = new HookMatch();
        var player = m.Clear(PlayerSpot);
        var target = m.Place(index, Ahead);
        // Throw so that the head meets the target at the given age (it needs two frames to get there).
        m.Until(() => target.tagTimer >= age - 2f * HookMatch.Dt || target.tagTimer < -100f && age > 1.5f, 3f);
        if (age > 1.5f) m.Seconds(age - 1.5f);
        player.doHook = true;
        m.Frame();
        var hook = HookOf(player);
        Assert.NotNull(hook);
        m.Seconds(0.3f);

        Assert.Equal(caught, m.Manager.scores[0] == 1 || hook.Hooked == target.Object);
        // A caught fighter's controls are off: it neither runs nor throws any more.
        Assert.Equal(caught, !target.Enabled);
        // The thrower is never caught by its own hook.
        Assert.True(player.Enabled);
    }

    [Theory]
    [InlineData(50f, 1)] // home in well under 4 s: a point
    [InlineData(5f, 0)]  // a return of almost 5 s: the catch is gone before the head is home
    public void A_catch_scores_only_when_it_reaches_home_within_4_seconds(float hookSpeed, int points)
    {
        using var m = new HookMatch();
        var player = m.Clear(PlayerSpot);
        player.hookSpeed = hookSpeed;
        var target = m.Place(5, PlayerSpot + new Vector3(0f, 0f, 30f));
        m.Grown(target);
        player.doHook = true;
        m.Until(() => HookOf(player)?.Hooked != null, 10f);
        var hook = HookOf(player)!;
        m.Until(() => !player.onceHook, 12f);

        Assert.Equal(points, m.Manager.scores[0]);
        Assert.False(InPlay(target.Object));
        Assert.False(InPlay(hook.Object));
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), points > 0 ? m.Text("t_yourScore") : "0");
    }

    [Fact]
    public void A_hook_that_catches_nothing_comes_home_empty()
    {
        using var m = new HookMatch();
        var player = m.Clear(PlayerSpot);
        player.doHook = true;
        m.Frame();
        var hook = HookOf(player)!;
        Assert.Equal("team1", hook.hook!.Name);
        Assert.Equal("Hook", hook.hook.Tag);
        m.Until(() => !player.onceHook, 4f);
        Assert.False(InPlay(hook.Object));
        Assert.All(m.Manager.scores, s => Assert.Equal(0, s));
    }

    [Fact]
    public void The_caught_hangs_beyond_the_head_and_a_second_enemy_on_the_way_back_is_not_caught()
    {
        using var m = new HookMatch();
        var player = m.Clear(PlayerSpot);
        var first = m.Place(5, PlayerSpot + new Vector3(0f, 0f, 20f));
        var second = m.Place(6, PlayerSpot + new Vector3(20f, 0f, 0f));
        m.Grown(first, second);
        player.doHook = true;
        m.Until(() => HookOf(player)?.Hooked != null, 3f);
        var hook = HookOf(player)!;
        Assert.Equal("Untagged", hook.hook!.Tag);
        Assert.Equal("Untagged", first.Object.Tag);

        // The second enemy steps into the head's way home.
        m.Frame();
        var head = hook.hook.Transform.Position;
        Assert.True(first.Transform.Position.Z > head.Z + 2.9f, "the caught fighter hangs three units beyond the head");
        second.Transform.Position = new Vector3(0f, 0f, (head.Z + PlayerSpot.Z) * 0.5f);
        m.Until(() => !player.onceHook, 3f);

        Assert.True(second.Enabled);
        Assert.Equal("Player", second.Object.Tag);
        Assert.Equal(1, m.Manager.scores[0]);
    }

    [Fact]
    public void A_player_caught_while_its_hook_carries_a_bot_loses_the_catch_and_nobody_scores()
    {
        using var m = new HookMatch();
        var player = m.Clear(PlayerSpot);
        player.hookSpeed = 10f;
        var carried = m.Place(5, Ahead);
        var thrower = m.Place(6, PlayerSpot - new Vector3(0f, 0f, 10f));
        m.Grown(carried, thrower, player);
        player.doHook = true;
        m.Until(() => HookOf(player)?.Hooked != null, 3f);
        var hook = HookOf(player)!;

        thrower.doHook = true;
        m.Until(() => !player.Enabled, 2f);
        m.Frame();

        Assert.False(InPlay(carried.Object));
        Assert.False(InPlay(hook.Object));
        Assert.All(m.Manager.scores, s => Assert.Equal(0, s));
        Assert.True(m.Manager.timerResp > 2.5f && m.Manager.timerResp <= 3f);
        Assert.True(m.Runtime.Find("textRespawn")!.GetComponent<textRespawn>()!.show);
        Assert.False(player.HookAim!.IsActiveInHierarchy);

        // Dragged home and gone, the player's body never left the ground, so the camera kept its height.
        var cam = m.Runtime.Find("Main Camera")!.Transform;
        float height = cam.Position.Y;
        m.Until(() => !InPlay(player.Object), 3f);
        m.Frame();
        Assert.Equal(height, cam.Position.Y, 3);
    }

    [Fact]
    public void A_caught_bot_comes_back_3_seconds_later_on_its_sides_line()
    {
        using var m = new HookMatch();
        var player = m.Clear(PlayerSpot);
        var target = m.Place(7, Ahead);
        m.Grown(target);
        player.doHook = true;
        m.Until(() => m.Runtime.FindComponents<DeathPlayerPoint>().Count == 1, 2f);
        var caughtAt = m.Runtime.Time.Time;
        // Home and gone, the slot stays empty until the respawn fills it (maybe with the same fighter, recycled).
        m.Until(() => m.Manager.players[7] == null, 1f);
        m.Until(() => m.Manager.players[7] is { IsActiveInHierarchy: true }, 4f);

        double after = m.Runtime.Time.Time - caughtAt;
        Assert.InRange(after, 3.0, 3.0 + 2.5 * HookMatch.Dt);
        var back = m.Fighter(7);
        Assert.Equal(HookSceneManager.RespawnDepth2, back.Transform.Position.Z, 3);
        Assert.True(back.Bot);
        Assert.Equal(2, back.team);
        Assert.Equal(m.Manager.names[7], back.names);
        // Made ahead and parked, it comes back with its controls on and in its side's colours.
        Assert.True(back.Enabled);
        var look = back.GetComponent<HookTeamLook>()!;
        Assert.Equal(look.side2Shape, look.marker!.GetComponent<Herdfield.Engine.Rendering.SpriteRenderer>()!.Sprite);
        m.Seconds(1f);
        Assert.NotEqual(HookSceneManager.RespawnDepth2, back.Transform.Position.Z);
        Assert.Empty(m.Runtime.FindComponents<DeathPlayerPoint>());
    }
}
