/*
 * Checks who wins when crowds meet: leader against leader, and leader against a rival's pet. Duel
 * prepares two motionless leaders with chosen counts, and Touch moves one against the other and
 * steps two frames so the contact is handled. The tests then read who still exists, the points
 * awarded and, when the player loses, the end of the match and the gold paid into the profile.
 */
using System.Numerics;
using Herdfield.Engine;
using Herdfield.Game.Crowd;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Tests.Crowd;

[Collection(CrowdCollection.Name)]
public class FightTests
{
    /// <summary>The player's leader and bot "1" alone on the field, standing still, a little apart.</summary>
    private static (CrowdMatch M, Controll Hero, Controll Bot) Duel(int heroCount, int botCount, Action<Herdfield.Engine.Platform.MemoryProfileStore>? profile = null)
    {
        var m = new CrowdMatch(profile: profile);
        m.ClearField(keep: "1");
        var hero = m.Hero;
        var bot = m.Leader("1");
        // Stops the leaders from walking, so they meet when a test moves them and not before.
        m.Main.isCanMove = false;
        hero.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 0f), Quaternion.Identity);
        bot.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 6f), MathX.Yaw(180f));
        m.Frame(3);
        // The counts are written after the first frames and no pets are created for them; the
        // fight is decided by the numbers alone.
        hero.countPet = heroCount;
        bot.countPet = botCount;
        // Gives the bot the tag that an awake bot carries near the player, so it counts as a
        // leader in the contact.
        bot.Object.Tag = "MainMinion";
        return (m, hero, bot);
    }

    /// <summary>
    /// Moves b in front of a and leaves a in place, so the order of arguments decides who is
    /// relocated, not who wins.
    /// </summary>
    private static void Touch(CrowdMatch m, Controll a, Controll b)
    {
        b.Transform.Position = a.Transform.Position + new Vector3(0f, 0f, 1.1f);
        m.Frame(2);
    }

    [Theory]
    [InlineData(30, 30, false, false)]
    [InlineData(31, 30, false, true)]
    [InlineData(31, 30, true, false)]
    public void Only_a_strictly_bigger_crowd_absorbs_an_unshielded_leader(int heroCount, int botCount, bool shielded, bool absorbed)
    {
        var (m, hero, bot) = Duel(heroCount, botCount);
        using var _ = m;
        if (shielded) bot.iShield = 10f;
        int points = hero.scoreAll;
        Touch(m, hero, bot);
        Assert.Equal(!absorbed, bot.Object.Exists);
        Assert.True(hero.Object.Exists);
        // Without the fourth skill an absorption brings 5 awards of 50 points, 250 in total;
        // otherwise the score must not change.
        Assert.Equal(absorbed ? points + 5 * 50 : points, hero.scoreAll);
    }

    /// <summary>
    /// The awards are 5 * skill4 + 5, so level 1 gives 10 and level 3 gives 20. The last row shows
    /// that a huge stored level counts as the top level and does not overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 10)]
    [InlineData(3, 20)]
    [InlineData(int.MaxValue, 5 * MatchLimits.TopSkillLevel + 5)]
    public void An_absorption_is_worth_five_times_skill4_plus_five_awards(int skill4, int awards)
    {
        var (m, hero, bot) = Duel(31, 30, p => p.SetInt(ProfileKeys.Skill(4), skill4));
        using var _ = m;
        hero.score = 0;
        Touch(m, hero, bot);
        Assert.False(bot.Object.Exists);
        Assert.Equal(awards * 50, hero.scoreAll);
        // Repeats the award rule by hand to find the extra pets. Five awards run 50, 100, 150 down
        // to 51, 101 down to 2, then 52, so two pets are gained and 31 becomes 33.
        int pets = 0, score = 0;
        for (int i = 0; i < awards; i++)
        {
            score += 50;
            if (score >= 101) { score -= 99; pets++; }
        }
        Assert.Equal(31 + pets, hero.countPet);
        // The bot's pets dissolve with it.
        m.Frame(2);
        Assert.Equal(0, CrowdMatch.ShownPets(bot));
    }

    [Fact]
    public void A_bot_absorbing_the_player_ends_the_match_at_once_and_still_gets_its_awards()
    {
        var (m, hero, bot) = Duel(10, 12, p => p.SetInt(ProfileKeys.Gold, 0));
        using var _ = m;
        // A quarter of 999 is 249.75, and the gold expected below is 249, so the fraction is
        // dropped. The profile starts with no gold so that the sum stands alone.
        hero.scoreAll = 999;
        // The player is moved to the bot here, and the bot wins with 12 against 10.
        Touch(m, bot, hero);
        Assert.False(hero.Object.Exists);
        Assert.Equal(3, m.Main.stepGame);
        Assert.NotNull(MatchTests.EndScreen(m));
        Assert.Equal(249, m.Profile.GetInt(ProfileKeys.Gold));
        Assert.Equal(250, bot.scoreAll);
    }

    [Fact]
    public void A_leader_kills_a_rival_pet_it_runs_into_but_not_its_own_or_a_shielded_one()
    {
        var (m, hero, bot) = Duel(5, 5);
        using var _ = m;
        bot.StartCreateMinion();
        m.Frame(10);
        var pet = bot.allMinions[0].GetComponent<Minion>()!;
        Assert.True(pet.Object.IsActiveSelf);
        pet.timer = 1f;
        m.Frame();
        Assert.Equal("Minion", pet.Object.Tag);

        // Shielded: the pet shows its shield and survives the touch.
        bot.iShield = 10f;
        // Clearing timerS before the frame lets the pet take over the leader's changed shield at
        // once; CheckKill is then expected to answer for the new state.
        pet.timerS = 0f;
        m.Frame();
        Assert.False(pet.CheckKill());
        pet.Transform.Position = hero.Transform.Position + new Vector3(0f, 0f, 0.8f);
        m.Frame();
        Assert.True(pet.Object.IsActiveSelf);
        Assert.Equal(5, bot.countPet);

        // Unshielded and fresh against the leader: killed, counted down, one award.
        bot.iShield = -1f;
        pet.timerS = 0f;
        m.Frame();
        // Taking the pet away for two frames ends the contact from the shielded part, so the next
        // touch counts as a new one.
        pet.Transform.Position = new Vector3(20f, 0f, 0f);
        m.Frame(2);
        int points = hero.scoreAll;
        pet.Transform.Position = hero.Transform.Position + new Vector3(0f, 0f, 0.8f);
        m.Frame();
        Assert.False(pet.Object.IsActiveSelf);
        Assert.Equal(4, bot.countPet);
        Assert.Equal(points + 50, hero.scoreAll);

        // The player's own pet swarms against its leader all along and stays.
        m.Tap();
        m.Seconds(1.5f);
        Assert.True(hero.allMinions[0].IsActiveSelf);
        Assert.Equal("Minion", hero.allMinions[0].Tag);
        Assert.Equal(5, hero.countPet);
    }
}
