/*
 * Checks the pets that follow a leader: their trailing, tags, shield, death and reuse, and what
 * happens when the leader is removed. Walking starts a match on an empty field with a chosen
 * crowd, and the tests then step time and inspect hero.allMinions. That list is a pool whose pets
 * are switched on and off, so a pet counts as part of the crowd only while it is active.
 */
using System.Numerics;
using Herdfield.Game.Crowd;
using Herdfield.Game.Shell;

namespace Herdfield.Game.Tests.Crowd;

[Collection(CrowdCollection.Name)]
public class PetTests
{
    /// <summary>
    /// The crowd starts at skill2 plus one, so the default of 9 gives ten pets and 1 gives two.
    /// </summary>
    private static CrowdMatch Walking(int skill2 = 9)
    {
        var m = new CrowdMatch(profile: p => p.SetInt(ProfileKeys.Skill(2), skill2));
        m.ClearField();
        m.Tap();
        return m;
    }

    [Fact]
    public void Pets_trail_their_walking_leader_and_take_the_tag_after_a_second()
    {
        using var m = Walking();
        var hero = m.Hero;
        m.Seconds(0.5f);
        var first = hero.allMinions[0];
        Assert.Equal("Untagged", first.Tag);
        m.Seconds(4f);
        var lead = hero.Transform.Position;
        float sum = 0f;
        int n = 0;
        foreach (var p in hero.allMinions)
        {
            // Pool entries that are switched off are not following anyone and would spoil the
            // distances.
            if (!p.IsActiveSelf) continue;
            Assert.Equal("Minion", p.Tag);
            float d = Vector3.Distance(p.Transform.Position, lead);
            Assert.True(d < 6f, $"{p.Name} trails {d:F2} units behind");
            sum += d;
            n++;
            Assert.True(MathF.Abs(Vector3.Dot(p.Transform.Forward, hero.Transform.Forward) - 1f) < 1e-3f, "pets face the leader's way");
        }
        Assert.Equal(10, n);
        Assert.True(sum / n < 4f, $"the crowd trails {sum / n:F2} units on average");
    }

    [Fact]
    public void The_template_pet_floats_out_of_sight_and_goes_after_a_second()
    {
        using var m = new CrowdMatch();
        var template = m.Hero.minionLoad!;
        Assert.True(template.Transform.Position.Y >= 50f);
        Assert.Null(template.GetComponent<Minion>()!.Hero);
        // The template has no leader; after a second it is switched off and parked at height 999,
        // where dead pets go too.
        m.Seconds(1.1f);
        Assert.False(template.IsActiveSelf);
        Assert.Equal(new Vector3(0f, 999f, 0f), template.Transform.Position);
    }

    [Fact]
    public void Pets_of_a_removed_leader_dissolve_the_next_frame_and_stay_off()
    {
        using var m = Walking();
        m.Seconds(2f);
        var hero = m.Hero;
        int shown = CrowdMatch.ShownPets(hero);
        Assert.Equal(10, shown);
        m.Runtime.Remove(hero.Object);
        // The first frame takes the leader out of the scene; the pets notice on the second and
        // switch themselves off.
        m.Frame();
        Assert.False(hero.Object.Exists);
        m.Frame();
        Assert.Equal(0, CrowdMatch.ShownPets(hero));
        Assert.All(hero.allMinions, p => Assert.False(p.IsActiveSelf));
    }

    [Fact]
    public void A_shield_shows_on_the_pets_at_their_next_refresh_and_protects_them()
    {
        using var m = Walking(4);
        m.Seconds(1.5f);
        var hero = m.Hero;
        var pet = hero.allMinions[0].GetComponent<Minion>()!;
        Assert.True(pet.CheckKill());
        hero.iShield = 10f;
        // Pets pick up the leader's shield at intervals, so time must pass before the effect
        // shows. The further 10 s bring the total to 10.75, past the shield's 10.
        m.Seconds(0.75f);
        Assert.True(pet.shieldEffect!.IsActiveSelf);
        Assert.False(pet.CheckKill());
        m.Seconds(10f);
        Assert.True(pet.CheckKill());
    }

    [Fact]
    public void A_pet_that_died_and_came_back_keeps_its_tag()
    {
        using var m = Walking(1);
        m.Seconds(1.5f);
        var hero = m.Hero;
        var pet = hero.allMinions[0];
        Assert.Equal("Minion", pet.Tag);
        pet.GetComponent<Minion>()!.DestroyMinion();
        Assert.False(pet.IsActiveSelf);
        Assert.Equal(new Vector3(0f, 999f, 0f), pet.Transform.Position);
        // Rewinding the slot counter makes CreateMinion reuse slot 0, the pet that just died. It
        // is tagged and can be killed at once, without the first second's wait.
        hero.numMinion = 0;
        hero.CreateMinion();
        Assert.True(pet.IsActiveSelf);
        Assert.Equal("Minion", pet.Tag);
        Assert.True(pet.GetComponent<Minion>()!.CheckKill());
    }

    [Fact]
    public void Eating_gives_the_leader_one_award_and_nothing_once_the_leader_is_gone()
    {
        using var m = Walking(1);
        m.Seconds(1.5f);
        var hero = m.Hero;
        var pet = hero.allMinions[0].GetComponent<Minion>()!;
        pet.EatFood();
        Assert.Equal(50, hero.scoreAll);

        m.Runtime.Remove(hero.Object);
        m.Frame();
        // The removed leader's fields can still be read, which shows that neither call changed
        // them: the score stays at one award of 50 and the count at 2.
        pet.EatFood();
        pet.minusPet();
        Assert.Equal(50, hero.scoreAll);
        Assert.Equal(2, hero.countPet);
    }
}
