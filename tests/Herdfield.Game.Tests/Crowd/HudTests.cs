/*
 * Checks what the player sees on top of the match: floating counts, arrows pointing to bots,
 * particle bursts, the following camera and the count boxes over leaders. Most tests clear the
 * field first so that other leaders do not disturb the picture, then place a leader or effect and
 * step the clock. Several of them also remove an owner and check what becomes of the display tied
 * to it.
 */
using System.Numerics;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Crowd;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Tests.Crowd;

[Collection(CrowdCollection.Name)]
public class HudTests
{
    /// <summary>
    /// Finds the running floating texts with the given wording. Finished texts are kept for reuse,
    /// so textGo has to be true as well; otherwise an old "+5" would still be found. The search is
    /// lazy and runs afresh each time the result is enumerated.
    /// </summary>
    private static IEnumerable<TextMesh> FloatingTexts(CrowdMatch m, string text)
    {
        foreach (var o in m.Runtime.Objects)
        {
            if (!o.IsActiveInHierarchy || o.GetComponent<textCountPet>() is not { textGo: true }) continue;
            var t = o.GetComponent<TextMesh>();
            if (t != null && t.Text == text) yield return t;
        }
    }

    [Fact]
    public void A_floating_count_lives_1_3_seconds_and_fades_to_orange_over_its_last_one()
    {
        using var m = new CrowdMatch();
        m.ClearField();
        textCountPet.Spawn(m.Runtime, new Vector3(0f, 1.5f, 0f), "+5");
        var text = Assert.Single(FloatingTexts(m, "+5"));
        var authored = text.Colour;
        // After 0.2 of the 1.3 seconds 1.1 remain, so the fade over the last second has not begun.
        m.Seconds(0.2f);
        Assert.Equal(authored, text.Colour);
        m.Seconds(0.3f);
        Assert.Equal(1f, text.Colour.R);
        Assert.Equal(0.7f, text.Colour.G, 3);
        Assert.Equal(0f, text.Colour.B);
        // Half a second has passed and 0.8 remain, and the opacity equals the seconds left. One
        // decimal is compared because it changes with each frame.
        Assert.Equal(0.8f, text.Colour.A, 1);
        // This brings the total to 1.35 seconds, just past the text's life.
        m.Seconds(0.85f);
        Assert.Empty(FloatingTexts(m, "+5"));

        // The next one reuses the finished text, in its authored colour again.
        textCountPet.Spawn(m.Runtime, Vector3.Zero, "+1");
        Assert.Same(text, Assert.Single(FloatingTexts(m, "+1")));
        Assert.Equal(authored, text.Colour);
    }

    [Fact]
    public void An_absorption_shows_plus_its_awards_over_the_winner()
    {
        // Level 1 of the fourth skill makes an absorption worth 5 * 1 + 5 awards, which is the
        // "+10" looked for below.
        using var m = new CrowdMatch(profile: p => p.SetInt(ProfileKeys.Skill(4), 1));
        m.ClearField(keep: "2");
        var hero = m.Hero;
        var bot = m.Leader("2");
        m.Main.isCanMove = false;
        hero.countPet = 31;
        bot.countPet = 30;
        bot.Object.Tag = "MainMinion";
        // A negative shield time means no shield; with a shield left over from the start the bot
        // would not be absorbed.
        bot.iShield = -1f;
        bot.Transform.Position = hero.Transform.Position + new Vector3(0f, 0f, 1f);
        m.Frame(2);
        Assert.False(bot.Object.Exists);
        Assert.Single(FloatingTexts(m, "+10"));
    }

    [Fact]
    public void Bot_arrows_ride_the_camera_hide_near_their_bot_and_go_with_it()
    {
        using var m = new CrowdMatch();
        m.ClearField(keep: "5");
        var bot = m.Leader("5");
        ArrowGUI? arrow = null;
        // Arrows are matched by the bot they point to, because each bot has its own and their
        // order is not fixed here.
        foreach (var a in m.Runtime.FindComponents<ArrowGUI>()) if (a.Bot == bot.Object) arrow = a;
        Assert.NotNull(arrow);
        var root = arrow!.Transform.Parent!;
        Assert.Equal("Main Camera", root.Parent?.Object.Name);
        Assert.Equal(bot.colorPlayer.R, arrow.sprite!.GetComponent<SpriteRenderer>()!.Colour.R, 4);
        // The leader's colour has an alpha of 1.7, above the usual top of 1, so it is checked on
        // the leader and not compared with the arrow's sprite.
        Assert.Equal(1.7f, bot.colorPlayer.A, 4);

        m.Main.isCanMove = false;
        bot.Transform.Position = m.Hero.Transform.Position + new Vector3(20f, 0f, 0f);
        m.Seconds(3.5f);
        Assert.Equal(Vector3.Zero, root.LocalPosition);
        // The bot lies to the right: the arrow turns clockwise on the screen.
        Assert.InRange(MathF.Abs(arrow.Transform.LocalEulerAngles.Z - 270f), 0f, 3f);

        bot.Transform.Position = m.Hero.Transform.Position + new Vector3(3f, 0f, 3f);
        m.Frame(2);
        // Near its bot the arrow is hidden by moving its root to height 999; the object itself
        // stays active.
        Assert.Equal(999f, root.LocalPosition.Y);

        m.Runtime.Remove(bot.Object);
        m.Frame(3);
        Assert.False(root.Object.Exists);
    }

    [Fact]
    public void The_spawner_places_effects_where_told_and_a_parent_serves_one_spawn()
    {
        using var m = new CrowdMatch();
        var spawner = m.Find("_MainSystem")!.GetComponent<ParticlesBase>()!;
        var parent = m.Runtime.CreateObject("holder");
        var at = new Vector3(3f, 0.5f, -2f);
        // Position and parent are handed over before ClonePart, which receives just an index. The
        // parent is used up by the first burst, so the second one does not become a child of the
        // holder.
        spawner.SetPos(at);
        spawner.SetParent(parent);
        // Two bursts go out, whether made anew or handed out again by the copy pool.
        var name = spawner.particles[1].Name;
        int Shown() => m.Runtime.Objects.Count(o => o.Name == name && !o.IsTemplate && o.IsActiveInHierarchy);
        int before = Shown();
        m.Find("_MainSystem")!.SendMessage("ClonePart", 1);
        m.Find("_MainSystem")!.SendMessage("ClonePart", 1);
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.Equal(at, parent.Transform.GetChild(0).Position);
        Assert.Equal(before + 2, Shown());
    }

    [Fact]
    public void The_camera_eases_after_the_player_and_stays_when_the_player_is_gone()
    {
        using var m = new CrowdMatch();
        m.ClearField();
        m.Tap();
        m.Seconds(3f);
        var cam = m.Find("Main Camera")!.Transform;
        var goal = m.Hero.Transform.Position + CameraMovement.Offset;
        // The camera trails a walking player, so it is allowed to lag up to 2.5 behind its goal.
        Assert.True(Vector3.Distance(cam.Position, goal) < 2.5f, $"camera {cam.Position} goal {goal}");
        m.Runtime.Remove(m.Hero.Object);
        // One frame passes before the position is stored, so the comparison starts after the
        // camera has noticed the loss.
        m.Frame();
        var stay = cam.Position;
        m.Seconds(1f);
        Assert.Equal(stay, cam.Position);
    }

    [Fact]
    public void Count_boxes_show_the_count_and_go_with_their_leader()
    {
        using var m = new CrowdMatch(profile: p => p.SetInt(ProfileKeys.Skill(2), 6));
        m.ClearField(keep: "8");
        var hero = m.Hero;
        Assert.Equal("7", hero.text!.GetComponent<TextMesh>()!.Text);
        // Starting from score 0, three awards give 50, 100 and 150; the third passes 101 and adds
        // a pet, so the box goes from 7 to 8.
        hero.SetScore(20);
        hero.SetScore(20);
        hero.SetScore(20);
        Assert.Equal("8", hero.text.GetComponent<TextMesh>()!.Text);
        m.Frame();
        Assert.Equal(hero.Transform.Position + new Vector3(0f, 2f, 0f), hero.countPetsBox!.Transform.Position);

        var bot = m.Leader("8");
        // The box is kept in a local because it has to be checked after its leader is gone.
        var box = bot.countPetsBox!;
        m.Runtime.Remove(bot.Object);
        m.Frame(2);
        Assert.False(box.Exists);
    }
}
