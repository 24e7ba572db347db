/*
 * Covers how a computer-led crowd behaves: when it sleeps or wakes, how its pet count changes and
 * where it heads. The sleep tests load real leaders and let frames run, because the Bot component
 * does its checks over time. The steering tests use dummies and call BotSteering.CountSetting or
 * Tick directly, then read countPet or target after each call. Random choices are handled by
 * drawing many times, by trying several seeds or by accepting either side.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Tests.Crowd;

[Collection(CrowdCollection.Name)]
public class BotTests
{
    /// <summary>
    /// The player's leader stands at the origin and the bot straight along Z, so the bot's Z is its
    /// distance. Both are created inside the load callback and handed out through captured
    /// variables.
    /// </summary>
    private static (GameRuntime Rt, Controll Bot, Bot Lod) Sleeper(float distance)
    {
        Controll? bot = null;
        Bot? lod = null;
        var rt = WorldKit.Load(r =>
        {
            var pet = WorldKit.PetTemplate(r);
            WorldKit.Leader(r, "Hero", Vector3.Zero, bot: false, pet);
            bot = WorldKit.Leader(r, "1", new Vector3(0f, 0f, distance), bot: true, pet);
            lod = bot.Object.AddComponent<Bot>();
        });
        return (rt, bot!, lod!);
    }

    private static void Place(Controll bot, float distance) => bot.Transform.Position = new Vector3(0f, 0f, distance);

    [Fact]
    public void A_bot_sleeps_beyond_26_units_and_wakes_within_24_keeping_its_state_in_between()
    {
        var (rt, bot, lod) = Sleeper(30f);
        rt.Seconds(3.1f);
        Assert.False(lod.activ);
        Assert.Equal(0, WorldKit.PetsOn(rt, "1"));

        // 25 lies between the waking and sleeping limits, so a sleeping bot stays asleep. Further
        // down, 25.9 leaves an awake one awake; without that gap a bot near a single limit would
        // flicker.
        Place(bot, 25f);
        rt.Frames(10);
        Assert.False(lod.activ);
        Assert.Equal("Untagged", bot.Tag);

        Place(bot, 23.9f);
        rt.Frames(30);
        Assert.True(lod.activ);
        Assert.Equal("MainMinion", bot.Tag);
        // An awake bot shows its pets up to a cap of 8: a count of 5 shows 5, a count of 20 shows
        // 8.
        Assert.Equal(Math.Min(bot.countPet, 8), WorldKit.PetsOn(rt, "1"));

        Place(bot, 25.9f);
        rt.Frames(10);
        Assert.True(lod.activ);
        Assert.Equal("MainMinion", bot.Tag);

        Place(bot, 26.1f);
        // One frame must be enough to fall asleep, whereas waking above is given 30.
        rt.Frames(1);
        Assert.False(lod.activ);
        Assert.Equal("Untagged", bot.Tag);
        Assert.Equal(0, WorldKit.PetsOn(rt, "1"));

        Place(bot, 24.5f);
        rt.Frames(10);
        Assert.False(lod.activ);
    }

    [Fact]
    public void Activation_checks_wait_for_the_bots_own_random_start()
    {
        var (rt, _, lod) = Sleeper(10f);
        // The bot is well within waking range from the start, so only the delay keeps it asleep
        // here. By 3.15 seconds in total it must have woken.
        rt.Seconds(0.85f);
        Assert.False(lod.activ);
        rt.Seconds(2.3f);
        Assert.True(lod.activ);
    }

    [Fact]
    public void Without_the_players_leader_a_bot_never_changes_its_activity()
    {
        var (rt, bot, lod) = Sleeper(10f);
        rt.Remove(rt.Find("Hero")!);
        // Longer than the 3.15 seconds in which a bot this close wakes above, so the missing
        // leader is what keeps it asleep.
        rt.Seconds(4f);
        Assert.False(lod.activ);
        Assert.Equal("Untagged", bot.Tag);
    }

    /// <summary>
    /// Two dummies with set counts and 24 garden beds at X 100 to 123, far enough out that a
    /// target's X alone tells roaming from chasing. The bot's rank is the first character of its
    /// name read as a digit, so the name must start with one.
    /// </summary>
    private static (GameRuntime Rt, Controll Hero, Controll Bot) Pair(int heroCount, int botCount, string botName = "1")
    {
        Controll? hero = null, bot = null;
        var rt = WorldKit.Load(r =>
        {
            hero = WorldKit.Dummy(r, "Hero", heroCount);
            bot = WorldKit.Dummy(r, botName, botCount);
            bot.bot = true;
            bot.countRank = botName[0] - '0';
            for (int i = 0; i < 24; i++)
                r.CreateObject("gradkaEmpty (" + i + ")").Transform.Position = new Vector3(100f + i, 0f, 0f);
        });
        // Steering is called without the usual start-up, so the link to the player is set by hand.
        bot!.Hero = hero!.Object;
        return (rt, hero, bot);
    }

    [Fact]
    public void A_far_bot_far_ahead_of_the_player_shrinks_until_it_is_close_enough_then_only_grows()
    {
        var (_, _, bot) = Pair(heroCount: 30, botCount: 50);
        var seen = new List<int> { bot.countPet };
        for (int i = 0; i < 200; i++)
        {
            BotSteering.CountSetting(bot);
            seen.Add(bot.countPet);
        }
        for (int i = 1; i < seen.Count; i++)
        {
            int before = seen[i - 1], delta = seen[i] - before;
            // From 46 up each call takes 1 to 3 pets away; below that the count holds or grows by
            // up to 5.
            if (before >= 46 && before > 41) Assert.InRange(delta, -3, -1);
            else Assert.InRange(delta, 0, 5);
        }
        // The last shrinking step starts at 46 or more, so from exactly 46 it lands on 43, 44 or
        // 45. Growth never goes under that.
        Assert.InRange(seen.Min(), 43, 45);
    }

    [Theory]
    [InlineData(10, 0, 3)]
    [InlineData(100, 1, 12)]
    [InlineData(239, 3, 25)]
    [InlineData(300, 3, 32)]
    public void Growth_of_a_far_bot_follows_the_players_size(int players, int lo, int hi)
    {
        var (_, _, bot) = Pair(heroCount: players, botCount: 2);
        int min = int.MaxValue, max = int.MinValue;
        for (int i = 0; i < 4000; i++)
        {
            // Reset before each draw, so each delta is measured from the same size and the draws
            // don't build on each other.
            bot.countPet = 2;
            BotSteering.CountSetting(bot);
            int delta = bot.countPet - 2;
            // Where the smallest growth is above zero, a zero delta means the bot didn't grow in
            // this draw and would spoil the minimum. In the row starting at 0 it counts.
            if (delta == 0 && lo > 0) continue;
            min = Math.Min(min, delta);
            max = Math.Max(max, delta);
        }
        // Both ends are compared exactly, which relies on 4000 draws being enough to hit each of
        // them.
        Assert.Equal(lo, min);
        Assert.Equal(hi, max);
    }

    [Theory]
    [InlineData("1", 4)]
    [InlineData("9", 12)]
    public void Lower_numbered_bots_grow_more_often(string name, int oneIn)
    {
        var (_, _, bot) = Pair(heroCount: 100, botCount: 2, name);
        int grew = 0;
        const int draws = 12000;
        for (int i = 0; i < draws; i++)
        {
            bot.countPet = 2;
            BotSteering.CountSetting(bot);
            if (bot.countPet > 2) grew++;
        }
        // One in 4 of 12000 draws is about 3000 growths, one in 12 about 1000. The 15 percent
        // margin absorbs chance, so the first row accepts 0.2125 to 0.2875.
        Assert.InRange(grew / (double)draws, 1.0 / oneIn * 0.85, 1.0 / oneIn * 1.15);
    }

    [Fact]
    public void A_smaller_bot_flees_along_the_line_away_from_the_player_and_an_equal_one_chases()
    {
        var (_, hero, bot) = Pair(heroCount: 25, botCount: 20);
        hero.Transform.Position = new Vector3(10f, 0f, 10f);
        bot.Transform.Position = new Vector3(12f, 0f, 14f);
        // The frame counts the cooldown down before the tick, so the first meeting finds it below 0.
        bot.voiceTimer = -0.01f;

        BotSteering.Tick(bot);
        // The bot stands (2, 4) from the player in X and Z, and five times that offset is the
        // expected (10, 20).
        Assert.Equal(new Vector3(10f, 0f, 20f), bot.target);
        Assert.Equal(7f, bot.voiceTimer);
        Assert.Equal(0, bot.gradkaCount);

        bot.countPet = 25;
        // A cooldown still above zero must come through the tick unchanged, where the one below
        // zero was set to 7.
        bot.voiceTimer = 3f;
        BotSteering.Tick(bot);
        Assert.Equal(hero.Transform.Position, bot.target);
        Assert.Equal(3f, bot.voiceTimer);
    }

    [Fact]
    public void A_roaming_bot_keeps_its_garden_bed_for_16_ticks()
    {
        var (rt, hero, bot) = Pair(heroCount: 5, botCount: 5);
        // Equal counts led to a chase in the test above; with the player placed here the bot must
        // roam instead.
        hero.Transform.Position = new Vector3(0f, 0f, 7.2f);
        var targets = new List<Vector3>();
        for (int i = 0; i < 48; i++)
        {
            BotSteering.Tick(bot);
            targets.Add(bot.target);
        }
        for (int i = 0; i < 48; i++)
        {
            Assert.InRange(targets[i].X, 100f, 123f);
            // Integer division finds the first tick of each block of 16: tick 37 is compared with
            // tick 32. The 48 ticks cover three blocks.
            Assert.Equal(targets[i / 16 * 16], targets[i]);
        }
        Assert.Equal(5, bot.countPet);
        Assert.NotNull(rt.Find("gradkaEmpty (23)"));
    }

    [Fact]
    public void Without_the_players_leader_a_bot_only_roams()
    {
        // A player of 500 would outnumber this bot a hundredfold, so any leftover influence would
        // show in its target or count.
        var (rt, hero, bot) = Pair(heroCount: 500, botCount: 5);
        rt.Remove(hero.Object);
        for (int i = 0; i < 40; i++)
        {
            BotSteering.Tick(bot);
            Assert.InRange(bot.target.X, 100f, 123f);
        }
        Assert.Equal(5, bot.countPet);
    }

    /// <summary>
    /// Places a box at the given yaw and distance from the origin, where yaw 0 is straight ahead
    /// along Z. At yaw 0 and distance 1.5 its near face is at 1.1, half the box's 0.8 closer.
    /// </summary>
    private static SceneObject Block(GameRuntime rt, float yaw, float distance, string tag = "Untagged", bool trigger = false)
    {
        var o = rt.CreateObject("block");
        o.Tag = tag;
        o.Transform.Position = Herdfield.Engine.MathX.DirectionOfYaw(yaw) * distance;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 1f, 0.8f);
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// A bot with the player 15 units behind and all the beds on one spot, so the roaming target is
    /// (3, 0, 3) whichever bed is drawn. Any other target must come from the obstacles, which are
    /// added during the load.
    /// </summary>
    private static Controll Prober(Action<GameRuntime> blocks, ulong seed = 1)
    {
        Controll? bot = null;
        WorldKit.Load(r =>
        {
            WorldKit.Dummy(r, "Hero", 1).Transform.Position = new Vector3(0f, 0f, -15f);
            bot = WorldKit.Dummy(r, "1", 1);
            bot.bot = true;
            for (int i = 0; i < 24; i++) r.CreateObject("gradkaEmpty (" + i + ")").Transform.Position = new Vector3(3f, 0f, 3f);
            blocks(r);
        }, seed);
        bot!.Hero = bot.Find("Hero");
        return bot;
    }

    /// <summary>
    /// Targets lie 100 units out, where rounding in the sines and cosines rules out exact equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData("Minion", false)]
    [InlineData("MainMinion", false)]
    [InlineData("Food", false)]
    [InlineData("Food", true)]
    public void The_probe_walks_on_through_pets_leaders_and_food(string tag, bool trigger)
    {
        var bot = Prober(r => Block(r, 0f, 1.5f, tag, trigger));
        BotSteering.Tick(bot);
        Assert.Equal(new Vector3(3f, 0f, 3f), bot.target);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    public void An_obstacle_ahead_turns_the_target_45_degrees_to_a_clear_side(ulong seed)
    {
        // A trigger ahead (a boost) is as much in the way as a fence.
        var free = Prober(r => Block(r, 0f, 1.5f, trigger: seed % 2 == 0), seed);
        var rotation = free.Transform.Rotation;
        BotSteering.Tick(free);
        // 100 units at 45 degrees is 70.71 on each axis. With both sides clear the seed may pick
        // either, so the sign of X is ignored.
        Assert.Equal(70.71f, MathF.Abs(free.target.X), 0.05f);
        Assert.Equal(70.71f, free.target.Z, 0.05f);
        // Only the target swings round; the probe must not turn the bot itself.
        Assert.Equal(rotation, free.Transform.Rotation);

        var rightBlocked = Prober(r => { Block(r, 0f, 1.5f); Block(r, 45f, 2f, trigger: seed % 2 == 0); }, seed);
        BotSteering.Tick(rightBlocked);
        // With the right side taken, each seed must end up on the left.
        AssertNear(100f * Herdfield.Engine.MathX.DirectionOfYaw(-45f), rightBlocked.target);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    public void Blocked_on_both_sides_the_probe_turns_further_round_up_to_a_full_about_turn(ulong seed)
    {
        var caged = Prober(r =>
        {
            // Blocks each multiple of 45 degrees except straight back, so the only way left is 180
            // degrees.
            foreach (var yaw in new[] { 0f, 45f, -45f, 90f, -90f, 135f, -135f }) Block(r, yaw, 2f);
        }, seed);
        BotSteering.Tick(caged);
        AssertNear(new Vector3(0f, 0f, -100f), caged.target);

        // The nearer blocked side decides the direction of the search.
        var nearLeft = Prober(r =>
        {
            Block(r, 0f, 1.5f);
            Block(r, 45f, 3f);
            Block(r, -45f, 2f);
            Block(r, -90f, 2f);
        }, seed);
        BotSteering.Tick(nearLeft);
        // Searching left passes the blocked -45 and -90 and stops at -135. A search to the right
        // would have found 90 clear, so this target proves which way it turned.
        AssertNear(100f * Herdfield.Engine.MathX.DirectionOfYaw(-135f), nearLeft.target);
    }
}
