/*
 * Checks the leaders themselves: how points turn into pets, how the profile's upgrades shape the
 * start, how the pools of pets are built and how the player's leader moves. Most tests start a
 * CrowdMatch with a prepared profile and read the leader's fields after stepping frames. The count
 * of pets and the number shown are separate values that can differ, while the creation burst is
 * running, when the pool is too small or after a loss, so many tests check both.
 */
using Herdfield.Engine.Input;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Tests.Crowd;

[Collection(CrowdCollection.Name)]
public class LeaderTests
{
    /// <summary>The award rule worked out on its own: 50 points an award, 99 points a pet, at most one per award.</summary>
    private static List<int> ExpectedPetAwards(int awards)
    {
        var list = new List<int>();
        int score = 0;
        for (int a = 1; a <= awards; a++)
        {
            score += 50;
            // A pet needs 101 points but costs 99, so at least 2 points are left over. From zero
            // the score runs 50, 100, 51, 2, 52, 3, 53, 4, with pets at awards 3, 4, 6 and 8. A
            // plain if is enough: the score never exceeds 100 before an award, so 150 is the most
            // it can reach.
            if (score >= 101)
            {
                score -= 99;
                list.Add(a);
            }
        }
        return list;
    }

    [Fact]
    public void From_score_zero_pets_come_at_awards_3_4_6_8_and_then_102_103()
    {
        using var m = new CrowdMatch();
        m.Frame(5);
        var hero = m.Hero;
        Assert.Equal(0, hero.score);
        int start = hero.countPet;

        var gained = new List<int>();
        for (int a = 1; a <= 110; a++)
        {
            int before = hero.countPet;
            hero.SetScore(20);
            // The score rests between 2 and 100 after an award: 101 would already have bought a
            // pet, and buying one leaves at least 2.
            Assert.InRange(hero.score, 2, 100);
            if (hero.countPet > before) gained.Add(a);
            Assert.True(hero.countPet - before <= 1, "the player's leader never doubles a pet");
        }

        Assert.Equal(new[] { 3, 4, 6, 8, 10 }, gained.Take(5));
        // The leftover grows by one point with every second award until it reaches 50 at award
        // 100. Award 101 then gives exactly 100, which is not enough, so 102 and 103 both bring a
        // pet, and the pattern repeats 99 awards after the first.
        Assert.Contains(102, gained);
        Assert.Contains(103, gained);
        Assert.Contains(105, gained);
        Assert.Equal(ExpectedPetAwards(110), gained);
        Assert.Equal(110 * 50, hero.scoreAll);
        // Newly counted pets need a frame to be switched on before the shown number can match.
        m.Frame();
        Assert.Equal(hero.countPet, CrowdMatch.ShownPets(hero));
        Assert.Equal(start + gained.Count, hero.countPet);
    }

    /// <summary>
    /// A positive amount only says that there is an award; 20 and 1 both bring 50. Zero and
    /// negative amounts are added as they are.
    /// </summary>
    [Theory]
    [InlineData(20, 50)]
    [InlineData(1, 50)]
    [InlineData(0, 0)]
    [InlineData(-30, -30)]
    public void Any_positive_amount_is_worth_fifty_points(int amount, int points)
    {
        using var m = new CrowdMatch();
        var hero = m.Hero;
        // Starting at 40 keeps all four cases clear of the limits: 90 is too little for a pet, and
        // 10 is not below zero, so no pet is lost.
        hero.score = 40;
        hero.SetScore(amount);
        Assert.Equal(40 + points, hero.score);
        Assert.Equal(points, hero.scoreAll);
    }

    [Fact]
    public void A_negative_score_takes_a_pet_away_and_lends_a_hundred_points()
    {
        using var m = new CrowdMatch(profile: p => p.SetInt(ProfileKeys.Skill(2), 4));
        m.Frame(10);
        var hero = m.Hero;
        Assert.Equal(5, CrowdMatch.ShownPets(hero));
        // The pet under the cursor goes: after the burst that is the next, still parked, slot.
        var underCursor = hero.allMinions[hero.numMinion];
        hero.SetScore(-10);
        Assert.Equal(4, hero.countPet);
        // The score falls to -10, and the 100 points lent for the lost pet bring it to 90.
        Assert.Equal(90, hero.score);
        Assert.False(underCursor.IsActiveSelf);
        // With the cursor back on the first slot the second loss hides a visible pet. The first
        // loss hit a slot that was already parked, so 3 pets are counted while 4 are still shown.
        hero.numMinion = 0;
        hero.score = 0;
        hero.SetScore(-10);
        Assert.Equal(3, hero.countPet);
        Assert.Equal(4, CrowdMatch.ShownPets(hero));
    }

    /// <summary>
    /// The start count is skill2 + bonus + 1, so level 1 with 20 bonus pets gives 22, and an empty
    /// profile still gives one pet.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 2)]
    [InlineData(1, 20, 22)]
    [InlineData(3, 5, 9)]
    public void The_player_starts_with_skill2_plus_crowdBonus_plus_one_pets(int skill2, int bonus, int expected)
    {
        using var m = new CrowdMatch(profile: p =>
        {
            p.SetInt(ProfileKeys.Skill(2), skill2);
            p.SetInt(ProfileKeys.CrowdBonus, bonus);
        });
        var hero = m.Hero;
        Assert.Equal(expected, hero.countPet);
        // The creation burst switches on one pet a frame.
        Assert.Equal(1, CrowdMatch.ShownPets(hero));
        // The burst needs about one frame per pet; two extra frames let it finish and clear
        // CreateMinionUpd.
        m.Frame(expected + 2);
        Assert.Equal(expected, CrowdMatch.ShownPets(hero));
        Assert.False(hero.CreateMinionUpd);
    }

    // A hand-edited or damaged profile may hold any int; a match reads no more than the game can write.
    [Theory]
    [InlineData(int.MaxValue, 100_000_000, MatchLimits.TopSkillLevel + MatchLimits.MaxCrowdBonus + 1, MatchLimits.TopSkillLevel)]
    [InlineData(MatchLimits.TopSkillLevel, MatchLimits.MaxCrowdBonus, MatchLimits.TopSkillLevel + MatchLimits.MaxCrowdBonus + 1, MatchLimits.TopSkillLevel)]
    [InlineData(-5, -3, 1, 0)]
    public void Upgrade_levels_and_bonus_pets_beyond_what_the_game_grants_are_held_to_its_top(int level, int bonus, int pets, int speedLevel)
    {
        using var plain = new CrowdMatch();
        float heroSpeed = plain.Hero.speed;
        // The plain match is closed before the next one opens, so the two are not alive together.
        // The using declaration disposes it again at the end of the test, so Dispose has to accept
        // a second call.
        plain.Dispose();

        using var m = new CrowdMatch(profile: p =>
        {
            p.SetInt(ProfileKeys.Skill(1), level);
            p.SetInt(ProfileKeys.Skill(2), level);
            p.SetInt(ProfileKeys.Skill(3), level);
            p.SetInt(ProfileKeys.CrowdBonus, bonus);
        });
        // Levels and bonus are limited separately and then added. The negative row gives 0 + 0 + 1
        // = 1 pet, and the oversized one stops at the two tops plus one.
        Assert.Equal(pets, m.Hero.countPet);
        Assert.Equal(heroSpeed + 0.06f * speedLevel, m.Hero.speed, 4);
        Assert.Equal(3 * speedLevel + 4, m.Leader("3").chanceDouble);
    }

    [Fact]
    public void Upgrades_raise_speed_and_the_bots_double_chance()
    {
        using var plain = new CrowdMatch();
        float heroSpeed = plain.Hero.speed, botSpeed = plain.Leader("3").speed;
        plain.Dispose();

        using var m = new CrowdMatch(profile: p =>
        {
            p.SetInt(ProfileKeys.Skill(1), 5);
            p.SetInt(ProfileKeys.Skill(3), 2);
        });
        // Five levels at 0.06 each make 0.3.
        Assert.Equal(heroSpeed + 0.3f, m.Hero.speed, 4);
        Assert.Equal(botSpeed + 0.1f, m.Leader("3").speed, 4);
        // The bot's chance is 3 * 2 + 4 = 10 at level 2, while the player's leader has none and so
        // never doubles a pet.
        Assert.Equal(10, m.Leader("3").chanceDouble);
        Assert.Equal(0, m.Hero.chanceDouble);
        // A bot's starting crowd is checked as a range, since no fixed number is expected of it.
        Assert.InRange(m.Leader("3").countPet, 2, 18);
    }

    [Fact]
    public void Every_leader_builds_a_parked_pool_named_and_layered_after_it()
    {
        // This test asks for the pool size of the real game because it checks the full 300 pets
        // and the last one's name.
        using var m = new CrowdMatch(pool: Herdfield.Game.Content.GameScene.MaxMinions);
        var hero = m.Hero;
        var bot = m.Leader("3");
        Assert.Equal(300, hero.allMinions.Count);
        Assert.Equal(300, bot.allMinions.Count);
        Assert.Equal(3, bot.countRank);
        Assert.Equal("HeroMinion1", hero.allMinions[0].Name);
        // Names count from 1 and the list from 0, so the pet at index 299 is number 300.
        Assert.Equal("3Minion300", bot.allMinions[299].Name);
        Assert.All(hero.allMinions, p => Assert.Equal(9, p.Layer));
        // The bot of rank 3 has its pets three layers above the player's layer 9.
        Assert.All(bot.allMinions, p => Assert.Equal(12, p.Layer));
        var container = m.Runtime.FindIncludingInactive("3Main");
        Assert.NotNull(container);
        Assert.Same(container!.Transform, bot.allMinions[10].Transform.Parent);
        // A dormant bot shows none of its pets; they wait far off the field.
        Assert.Equal(0, CrowdMatch.ShownPets(bot));
        var parked = bot.allMinions[5].Transform.Position;
        Assert.InRange(parked.X, 4444f, 9999f);
        Assert.InRange(parked.Z, 4444f, 9999f);
    }

    [Fact]
    public void Leaders_take_different_spawn_points_which_then_go()
    {
        using var m = new CrowdMatch();
        var seen = new HashSet<(float, float)>();
        foreach (var name in new[] { "Hero", "1", "2", "3", "4", "5", "6", "7", "8", "9" })
        {
            var p = m.Leader(name).Transform.Position;
            // Add returns false for a place already in the set, so two leaders at the same point
            // fail here. Rounding to two decimals keeps tiny shifts from hiding a shared point.
            Assert.True(seen.Add((MathF.Round(p.X, 2), MathF.Round(p.Z, 2))), $"{name} shares a spawn point");
        }
        m.Seconds(1.2f);
        // Ten leaders use up ten points; those left over must still be there after the used ones
        // have been removed.
        Assert.Equal(Herdfield.Game.Content.FarmLayout.Respawns.Length - 10, m.Runtime.CountWithTag("Respawn"));
    }

    [Fact]
    public void The_player_waits_for_the_first_tap_and_then_walks_and_turns_with_the_axes()
    {
        using var m = new CrowdMatch();
        var hero = m.Hero;
        var start = hero.Transform.Position;
        m.Seconds(1f);
        // It does not walk; its own pets, fifty times lighter, may nudge it by a hair as they spread.
        Assert.True((hero.Transform.Position - start).Length() < 0.05f, $"moved to {hero.Transform.Position}");
        // Bots do not wait for the tap, so the first one must have moved in the same second.
        Assert.NotEqual(start, m.Leader("1").Transform.Position);

        m.Tap();
        Assert.Equal(1, m.Main.tutorBool);
        var from = hero.Transform.Position;
        m.Seconds(1f);
        float walked = (hero.Transform.Position - from).Length();
        // Over one second the distance walked equals the speed, give or take 10 percent for
        // starting up and contacts.
        Assert.InRange(walked, hero.speed * 0.9f, hero.speed * 1.1f);

        // Pull right: the leader turns toward +x at 350 degrees a second.
        m.Runtime.Input.SetScriptedAxis("Horizontal", 1f);
        // At 350 degrees a second 0.6 seconds allow 210 degrees, enough to turn from any heading
        // to +x.
        m.Seconds(0.6f);
        var f = hero.Transform.Forward;
        Assert.True(f.X > 0.99f, $"facing {f}");
        m.Runtime.Input.SetScriptedAxis("Horizontal", float.NaN);
    }

    [Fact]
    public void Speed_boost_and_shield_run_out_on_their_own()
    {
        using var m = new CrowdMatch();
        var hero = m.Hero;
        hero.iSpeed = 10f;
        hero.iShield = 10f;
        m.Frame();
        Assert.Equal(1.5f, hero.speedBonus);
        Assert.True(hero.shieldEffect!.IsActiveSelf);
        // Slightly more than the 10 seconds given to both timers, so each must have run out.
        m.Seconds(10.1f);
        Assert.Equal(1f, hero.speedBonus);
        Assert.Equal(-999f, hero.iShield, 0);
        Assert.False(hero.shieldEffect.IsActiveSelf);
    }

    [Fact]
    public void Pets_beyond_the_pool_still_count()
    {
        // The match is created without starting so that maxMinions can be lowered before the first
        // frames build the pool. A value of 2 leaves room for one pet, as the check below shows.
        using var m = new CrowdMatch(start: false);
        m.Hero.maxMinions = 2;
        m.Frame(3);
        var hero = m.Hero;
        Assert.Single(hero.allMinions);
        for (int i = 0; i < 10; i++) hero.SetScore(20);
        // Ten awards from score 0 bring pets at 3, 4, 6, 8 and 10, which makes five on top of the
        // first. All are counted although just one can be shown.
        Assert.Equal(1 + 5, hero.countPet);
        Assert.Equal(1, CrowdMatch.ShownPets(hero));
        // With a single slot the cursor has nowhere else to go and comes back to 0.
        Assert.Equal(0, hero.numMinion);
    }

    [Fact]
    public void Building_the_pools_leaves_the_new_pet_sparkle_unplayed_and_a_pet_switched_on_plays_it()
    {
        using var m = new CrowdMatch(start: false);
        m.Frame();
        var fx = m.Find("newPetEffect")!.GetComponent<Herdfield.Engine.Rendering.ParticleBurst>()!;
        // Ten pools of 300 parked pets, yet only the pets switched on so far have sparkled.
        Assert.InRange(fx.Particles.Length, 0, fx.Count * 4);
        int before = fx.Particles.Length;
        // Stops the creation burst, so the one pet switched on below comes from the direct call.
        m.Hero.CreateMinionUpd = false;
        m.Hero.countPet++;
        m.Hero.CreateMinion();
        // No frame passes between the two readings, so no particle can expire and the difference
        // is exactly one burst.
        Assert.Equal(before + fx.Count, fx.Particles.Length);
    }
}
