/*
 * Checks the state in which a hook match starts: how fighters are split, named, skinned and
 * labelled, which nicknames are drawn, when the tutorial shows and how the sound setting reaches
 * the mixer. Where a match is needed, a HookMatch builds it, with callbacks that adjust the scene
 * manager or the stored profile first, and the test then reads the manager's arrays and the
 * fighters by index. Index 0 is the player and the rest are bots. The last test builds a bare
 * scene by hand instead. The managers sit in static instances, so the class joins a collection,
 * whose tests xUnit does not run in parallel.
 */
using System.Text.RegularExpressions;
using Herdfield.Engine.Audio;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Platform;
using Herdfield.Engine.Rendering;
using Herdfield.Engine.Runtime;
using Herdfield.Engine.Scenes;
using Herdfield.Game.Content.Hook;
using Herdfield.Game.Content.Models;
using Herdfield.Game.Hook;
using Herdfield.Game.Shell;
using Herdfield.Game.Tests.Crowd;

namespace Herdfield.Game.Tests.Hook;

[Collection(CrowdCollection.Name)]
public partial class HookStartTests
{
    /// <summary>
    /// With six fighters, indices 0 to 2 form team 1 and 3 to 5 form team 2. Each index must agree
    /// between the manager's arrays and the fighter's own fields, because other tests pick fighters
    /// by index alone.
    /// </summary>
    [Fact]
    public void Six_fighters_split_three_and_three_with_the_player_first_on_team_1()
    {
        using var m = new HookMatch(before: s => s.totalPlayers = 6);
        var s = m.Manager;
        Assert.Equal(new[] { 1, 1, 1, 2, 2, 2 }, s.team);
        for (int i = 0; i < 6; i++)
        {
            var f = m.Fighter(i);
            Assert.Equal(i, f.num);
            Assert.Equal(i != 0, f.Bot);
            Assert.Equal(s.team[i], f.team);
            Assert.Equal(s.names[i], f.names);
            // Team 1 starts on the −z side of the stream, team 2 beyond it.
            if (s.team[i] == 1) Assert.True(f.Transform.Position.Z < HookArena.StreamNear);
            else Assert.True(f.Transform.Position.Z > HookArena.StreamFar);
        }
        Assert.Equal(6, m.LiveFighters());
        // Exactly one Pivot1 may match the player's position, which shows both that the player was
        // placed on a pivot and that no second Pivot1 shares the spot.
        Assert.Single(m.Runtime.FindAllWithTag("Pivot1"), p => p.Transform.Position == s.players[0]!.Transform.Position);
    }

    /// <summary>
    /// Index 3 is worn as stored, while 99 lies past the end of Skins and -2 before its start, so
    /// both fall back to index 0.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(99, 0)] // a skin the arena has no fighter for
    [InlineData(-2, 0)]
    public void The_player_wears_the_stored_skin_or_the_first_one(int stored, int worn)
    {
        using var m = new HookMatch(profile: p => p.SetInt(ProfileKeys.CurSkin, stored));
        Assert.Equal(worn, m.Manager.skin[0]);
        Assert.Equal(m.GM.Skins[worn].Name, m.Manager.players[0]!.Name);
        Assert.NotNull(m.Fighter(0).HookAim);
    }

    /// <summary>
    /// A stored skin is an index into Skins, so the templates must follow the order of
    /// SkinCatalog.All; swapping two would dress the player in a skin other than the stored one.
    /// </summary>
    [Fact]
    public void There_is_a_fighter_for_every_skin_in_shop_order_ready_to_be_caught_only_later()
    {
        using var m = new HookMatch();
        var skins = m.GM.Skins;
        Assert.Equal(SkinCatalog.All.Length, skins.Length);
        for (int i = 0; i < skins.Length; i++)
        {
            var t = skins[i];
            Assert.Equal("fighter_" + SkinCatalog.All[i].Id, t.Name);
            Assert.NotEqual("Player", t.Tag);
            var hc = t.GetComponent<HookControll>()!;
            Assert.False(hc.Bot);
            Assert.Equal(1, hc.team);
            Assert.NotNull(hc.skinModel!.GetComponent<Animator>());
            Assert.NotNull(hc.Hook!.GetComponent<OnHook>());
            Assert.NotNull(t.GetComponent<RigidBody>());
            Assert.NotNull(t.GetComponent<SphereCollider>());
            Assert.NotNull(hc.nameText!.GetComponent<Herdfield.Game.Crowd.textName>());
        }
    }

    [Fact]
    public void Names_show_on_the_labels_and_teams_show_by_colour_and_shape()
    {
        using var m = new HookMatch(profile: p => p.SetString(ProfileKeys.Nickname, "Mia"));
        m.Frame();
        // Fighters 1 and 9 stand on opposite teams. The sprite is compared as well as the colour,
        // so that the teams can be told apart by shape alone.
        var ours = m.Fighter(1).GetComponent<HookTeamLook>()!;
        var theirs = m.Fighter(9).GetComponent<HookTeamLook>()!;
        var a = ours.marker!.GetComponent<SpriteRenderer>()!;
        var b = theirs.marker!.GetComponent<SpriteRenderer>()!;
        Assert.NotEqual(a.Sprite, b.Sprite);
        Assert.NotEqual(a.Colour, b.Colour);
        var label = m.Fighter(0).nameText!;
        // The label hangs under no parent, so it does not inherit the fighter's transform; its
        // text sits on the first child.
        Assert.Null(label.Transform.Parent);
        Assert.Equal("Mia", label.Transform.GetChild(0).Object.GetComponent<TextMesh>()!.Text);
        Assert.Equal(m.Manager.names[9], m.Fighter(9).nameText!.Transform.GetChild(0).Object.GetComponent<TextMesh>()!.Text);
    }

    /// <summary>
    /// These counts pin the content of the list. Trimming the names would lose the one with a
    /// leading space, and a wrong encoding would lose the Cyrillic letters, which lie in 0x400 to
    /// 0x4FF.
    /// </summary>
    [Fact]
    public void The_nickname_list_has_its_shape()
    {
        var list = HookNicknames.Entries;
        Assert.Equal(242, list.Length);
        Assert.Single(list, n => n.StartsWith(' '));
        Assert.Equal(25, list.Count(n => PlayerNumber().IsMatch(n)));
        Assert.Equal(15, list.Max(n => n.Length));
        Assert.Contains(list, n => n.Any(c => c >= 0x400 && c <= 0x4FF));
        Assert.All(list, n => Assert.NotEmpty(n));
    }

    /// <summary>
    /// One in five of 2000 draws is 400, and the range 320 to 480 leaves 80 either way for chance.
    /// Names found in the list are skipped, so its own numbered entries are not mistaken for
    /// generated ones.
    /// </summary>
    [Fact]
    public void A_drawn_nickname_is_a_list_entry_or_a_player_number_about_one_time_in_five()
    {
        using var m = new HookMatch();
        var list = new HashSet<string>(HookNicknames.Entries);
        int numbered = 0;
        for (int i = 0; i < 2000; i++)
        {
            var n = m.Manager.GenerateNickname();
            if (list.Contains(n)) continue;
            Assert.Matches(PlayerNumber(), n);
            Assert.InRange(int.Parse(n[6..], System.Globalization.CultureInfo.InvariantCulture), 1131, 98339);
            numbered++;
        }
        Assert.InRange(numbered, 320, 480);
    }

    [GeneratedRegex("^Player[0-9]+$")]
    private static partial Regex PlayerNumber();

    /// <summary>
    /// The four matches share one store, so the counter carries over: it reads 1, 2, 3 and then
    /// stays at 3 in the fourth match, where the overlay is hidden from the start.
    /// </summary>
    [Fact]
    public void The_tutorial_shows_for_3_seconds_in_the_first_three_matches_only()
    {
        var store = new MemoryProfileStore();
        for (int match = 1; match <= 4; match++)
        {
            using var m = new HookMatch(seed: (ulong)match, store: store);
            var overlay = m.Runtime.Find("HookTutorial")!.GetComponent<HookTutorial>()!.tutorialObj!;
            Assert.Equal(match <= 3, overlay.IsActiveSelf);
            Assert.Equal(Math.Min(match, 3), store.GetInt(HookTutorial.CounterKey));
            // Looking at 2.9 s and again at 3.1 s brackets the limit of 3 s without depending on
            // the exact frame in which it falls.
            m.Seconds(2.9f);
            Assert.Equal(match <= 3, overlay.IsActiveSelf);
            m.Seconds(0.2f);
            Assert.False(overlay.IsActiveSelf);
        }
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    public void The_sound_setting_sets_the_listener_volume(int? stored, float volume)
    {
        // The null case leaves the key unwritten instead of storing 0, so it tests the default,
        // which is full volume.
        using var m = new HookMatch(profile: p => { if (stored is int v) p.SetInt(ProfileKeys.TargetSound, v); });
        Assert.Equal(volume, AudioMixer.Of(m.Runtime).MasterVolume);
        // The farm tune plays under the match.
        Assert.True(m.Runtime.Find("Music")!.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void A_scene_without_pivots_logs_an_error_and_plays_on()
    {
        var lines = new List<string>();
        var scenes = new SceneRegistry();
        // The scene holds one skin with an animated model, and a manager set to four fighters and
        // a two-second match, but no pivot to place them on.
        scenes.Register("bare", rt =>
        {
            var gm = rt.CreateObject("GameManager").AddComponent<HookGameManager>();
            var fighter = rt.CreateTemplate("fighter");
            var hc = fighter.AddComponent<HookControll>();
            hc.skinModel = rt.CreateTemplate("model", fighter.Transform);
            hc.skinModel.AddComponent<Animator>();
            gm.Skins = [fighter];
            var s = rt.CreateObject("SceneManager").AddComponent<HookSceneManager>();
            s.totalPlayers = 4;
            s.gameTimer = 2f;
        });
        var runtime = new GameRuntime(scenes, 3, new Log(l => lines.Add(l)));
        runtime.Profile = new MemoryProfileStore();
        runtime.LoadScene("bare");
        // These frames have to outlast the two-second gameTimer, since the match is expected to be
        // finished afterwards.
        for (int i = 0; i < 240; i++) runtime.Frame(HookMatch.Dt);

        Assert.Contains(lines, l => l.StartsWith("error: hook match", StringComparison.Ordinal) && l.Contains("Pivot1", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("Exception", StringComparison.Ordinal));
        var manager = runtime.Find("SceneManager")!.GetComponent<HookSceneManager>()!;
        Assert.True(manager.finished);
        Assert.All(manager.players, p => Assert.NotNull(p));
        // No HookMatch is disposed here, so the static instances are cleared by hand; left set,
        // they would still point at this runtime's managers when the next test starts.
        HookSceneManager.instance = null;
        HookGameManager.instance = null;
    }
}
