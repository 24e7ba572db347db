using System.Numerics;
using System.Reflection;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Crowd;
using Herdfield.Game.Hook;
using Herdfield.Game.Tests.Crowd;

namespace Herdfield.Game.Tests.Hook;

/// <summary>
/// A caught fighter goes back to its skin's pool and the next respawn of that skin takes it again:
/// it must come back exactly as a fresh copy would, whoever it was before.
/// </summary>
[Collection(CrowdCollection.Name)]
public class HookRecycleTests
{
    private static readonly Vector3 PlayerSpot = new(0f, 0f, 24f);
    private static readonly Vector3 Ahead = new(0f, 0f, 32f);
    private static readonly Vector3 Aside = new(60f, 0f, 30f);

    private static bool InPlay(SceneObject? o) => o != null && o.Exists && o.IsActiveInHierarchy;

    private static OnHook? HookOf(HookControll f) => f.HookCur?.GetComponent<OnHook>();

    /// <summary>Has the player caught by a bot behind it and dragged home; returns its body, now back in the pool.</summary>
    private static SceneObject CatchPlayer(HookMatch m, HookControll player)
    {
        // A team 2 bot behind the player throws along +z, into the player's back.
        var thrower = m.Place(6, PlayerSpot - new Vector3(0f, 0f, 10f));
        m.Grown(player, thrower);
        thrower.doHook = true;
        m.Until(() => !player.Enabled, 2f);
        m.Until(() => !InPlay(player.Object), 3f);
        // Back in the pool early: the 3 s countdown is not waited for.
        m.Manager.timerResp = -999f;
        return player.Object;
    }

    /// <summary>Has the player catch a team 2 fighter standing ahead and drag it home for a point.</summary>
    private static void CatchAhead(HookMatch m, HookControll target)
    {
        var player = m.Fighter(0);
        player.Transform.SetPositionAndRotation(PlayerSpot, Quaternion.Identity);
        player.HookAim!.Transform.SetPositionAndRotation(PlayerSpot, Quaternion.Identity);
        target.Transform.Position = Ahead;
        m.Grown(target);
        player.doHook = true;
        m.Until(() => HookOf(player)?.Hooked == target.Object, 3f);
        m.Until(() => !player.onceHook, 3f);
        Assert.False(InPlay(target.Object));
    }

    private static void RemoveMarkers(HookMatch m)
    {
        foreach (var marker in m.Runtime.FindComponents<DeathPlayerPoint>()) m.Runtime.Remove(marker.Object);
    }

    // The value fields of a component type as a fresh copy has them (clocks drawn at random left out).
    private static void AssertSameFields<T>(T fresh, T recycled, params string[] skip) where T : Component
    {
        foreach (var f in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (skip.Contains(f.Name) || !(f.FieldType.IsValueType || f.FieldType == typeof(string))) continue;
            Assert.True(Equals(f.GetValue(fresh), f.GetValue(recycled)), $"{typeof(T).Name}.{f.Name}: fresh {f.GetValue(fresh)}, recycled {f.GetValue(recycled)}");
        }
        Assert.Equal(fresh.Enabled, recycled.Enabled);
    }

    [Theory]
    [InlineData(5, 5)] // a bot back as itself
    [InlineData(5, 2)] // a team 2 bot's body as a team 1 bot
    [InlineData(0, 7)] // the player's body as a team 2 bot
    public void A_caught_fighter_comes_back_from_the_pool_as_a_fresh_one(int caught, int next)
    {
        using var m = new HookMatch();
        var s = m.Manager;
        var player = m.Clear(PlayerSpot);
        SceneObject body;
        if (caught == 0) body = CatchPlayer(m, player);
        else
        {
            var target = m.Place(caught, Ahead);
            body = target.Object;
            CatchAhead(m, target);
        }
        Assert.Null(s.players[caught]);
        RemoveMarkers(m);
        m.Frame();

        // The next respawn of that skin takes the body back.
        s.skin[next] = s.skin[caught];
        var template = m.GM.Skins[s.skin[next]];
        var back = m.Place(next, Aside);
        Assert.Same(body, back.Object);

        // A fresh copy of the same template, spawned and set up the same way, to compare with.
        var freshObject = m.Runtime.Copy(template, Aside + new Vector3(30f, 0f, 0f), Quaternion.Identity);
        var fresh = freshObject.GetComponent<HookControll>()!;
        fresh.Bot = true;
        fresh.team = s.team[next];
        fresh.num = next;
        fresh.names = s.names[next];
        fresh.StartSettings();
        HookMatch.Hold(fresh);

        AssertSameFields(fresh, back, nameof(HookControll.timerHook));
        Assert.Equal(freshObject.Tag, back.Object.Tag);
        AssertSameFields(fresh.GetComponent<RigidBody>()!, back.GetComponent<RigidBody>()!);
        var sphere = back.GetComponent<SphereCollider>()!;
        Assert.Equal(fresh.GetComponent<SphereCollider>()!.Radius, sphere.Radius);
        Assert.True(sphere.Enabled);
        Assert.True(InPlay(back.HookAim));
        Assert.Null(back.HookCur);

        // Standing, not mid-stride, and no caught burst or player's ring left on it.
        var animator = back.animator!;
        Assert.False(animator.GetBool(Animator.Run) || animator.GetBool(Animator.Hook));
        Assert.Equal(0f, animator.RunWeight);
        Assert.Equal(freshObject.Transform.ChildCount, back.Transform.ChildCount);
        Assert.Null(back.Object.GetComponentInChildren<ParticleBurst>());

        // The label follows it with its own name, and it wears its new side's colours and shape.
        var label = back.nameText!;
        Assert.Same(back.Object, label.GetComponent<textName>()!.Player);
        var text = label.Transform.GetChild(0).Object.GetComponent<TextMesh>()!;
        var freshText = fresh.nameText!.Transform.GetChild(0).Object.GetComponent<TextMesh>()!;
        Assert.Equal(s.names[next], text.Text);
        Assert.Equal(freshText.Colour, text.Colour);
        var look = back.GetComponent<HookTeamLook>()!.marker!.GetComponent<SpriteRenderer>()!;
        var freshLook = fresh.GetComponent<HookTeamLook>()!.marker!.GetComponent<SpriteRenderer>()!;
        Assert.Same(freshLook.Sprite, look.Sprite);
        Assert.Equal(freshLook.Colour, look.Colour);
        if (caught == 0) Assert.Null(m.Runtime.FindComponent<HookCameraMovement>()!.hero);
        m.Runtime.Remove(freshObject);

        // It lives its new life as a fresh fighter: safe for 1.5 s again, then caught by an enemy hook for a point.
        m.Seconds(1.4f);
        Assert.Equal("Untagged", back.Object.Tag);
        m.Seconds(0.2f);
        Assert.Equal("Player", back.Object.Tag);
        if (s.team[next] == 2)
        {
            if (!InPlay(s.players[0])) s.RespawnPlayer(0);
            int before = s.scores[0];
            CatchAhead(m, back);
            Assert.Equal(before + 1, s.scores[0]);
        }
    }

    [Fact]
    public void The_crown_lets_go_of_a_leader_that_goes_to_the_pool_and_does_not_follow_its_body_into_another_fighter()
    {
        using var m = new HookMatch();
        var s = m.Manager;
        m.Clear(PlayerSpot);
        var leader = m.Place(5, Ahead);
        s.SetNewScore(5);
        s.SetNewScore(5);
        m.Frame();
        Assert.Equal(5, s.CrownLeader);
        Assert.Same(leader.Object, s.CrownLeaderObj);

        // Caught on a hook so slow that its 4 s on the hook run out before it is home: no point is scored.
        var player = m.Fighter(0);
        m.Grown(leader);
        player.doHook = true;
        m.Until(() => HookOf(player)?.Hooked == leader.Object, 3f);
        HookOf(player)!.speed = 0.1f;
        RemoveMarkers(m);
        var body = leader.Object;
        m.Until(() => !InPlay(body), 4.5f);
        Assert.Equal(0, s.scores[0]);
        Assert.Null(HookOf(player)!.Hooked);
        m.Frame();
        Assert.Null(s.CrownLeaderObj);
        Assert.Equal(new Vector3(0f, 999f, 0f), s.Crown!.Transform.Position);

        // The body comes back as a team-mate of the player: the crown stays away from it.
        s.skin[2] = s.skin[5];
        var other = m.Place(2, Aside);
        Assert.Same(body, other.Object);
        m.Frame(2);
        Assert.Equal(new Vector3(0f, 999f, 0f), s.Crown.Transform.Position);

        // The leader itself back: the crown finds it again.
        var again = m.Place(5, Ahead);
        m.Frame(2);
        Assert.Equal(again.Transform.Position, s.Crown.Transform.Position);
    }
}
