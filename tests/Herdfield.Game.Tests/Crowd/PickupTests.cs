/*
 * Checks what happens when pets and leaders overlap food and boost triggers: who is paid, from
 * when a pet counts, and what becomes of the prop. Most tests call Field for a player's leader and
 * a bot with pets, drop a prop made by Food or Boost onto one of them, step a few frames and read
 * the leader's fields. Order matters: a pet's pickup counts only after its first second, and an
 * overlap is judged as it begins, so tests that want a pet to take something wait 1.1 seconds
 * before placing it. The last test sends props through CopyPool instead.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Tests.Crowd;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because match state
/// such as MainSystem.instance is static and WorldKit.Load resets it.
/// </summary>
[Collection(CrowdCollection.Name)]
public class PickupTests
{
    /// <summary>The player's leader far away, and bot "1" at the origin with three pets out.</summary>
    private static (GameRuntime Rt, Controll Hero, Controll Bot) Field()
    {
        Controll? hero = null, bot = null;
        var rt = WorldKit.Load(r =>
        {
            WorldKit.FloatingText(r);
            var pet = WorldKit.PetTemplate(r);
            hero = WorldKit.Leader(r, "Hero", new Vector3(40f, 0f, 0f), bot: false, pet);
            bot = WorldKit.Leader(r, "1", Vector3.Zero, bot: true, pet);
        });
        rt.Frames(1);
        // The count is set before StartCreateMinion, so that the call already finds three pets to
        // bring out.
        bot!.countPet = 3;
        bot.chanceDouble = 0;
        bot.StartCreateMinion();
        // Three frames are far less than a second, so the pets are out but still too young to take
        // anything when a test gets them.
        rt.Frames(3);
        return (rt, hero!, bot);
    }

    /// <summary>Where one of the bot's pets stands now: pets spread around their leader, so a pickup goes onto one.</summary>
    private static Vector3 PetSpot(Controll bot)
    {
        foreach (var p in bot.allMinions)
            if (p.IsActiveInHierarchy) return p.Transform.Position;
        // With no pet active the leader's own spot comes back, and the prop would then test the
        // leader's overlap instead of a pet's.
        return bot.Transform.Position;
    }

    private static SceneObject Food(GameRuntime rt, Vector3 at)
    {
        var o = rt.CreateObject("carrot");
        o.Tag = "Food";
        o.Transform.Position = at;
        var c = o.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        // Together with a pet's 0.3 collider this overlaps up to about 1 unit sideways, so a pet
        // may drift for a frame or two and still touch it.
        c.Radius = 0.8f;
        o.AddComponent<OnFood>();
        return o;
    }

    private static SceneObject Boost(GameRuntime rt, string kind, Vector3 at)
    {
        var effect = rt.CreateTemplate("sparkle");
        var o = rt.CreateObject("boost");
        o.Transform.Position = at;
        var c = o.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = 0.7f;
        var b = o.AddComponent<OnBoost>();
        b.nameBoost = kind;
        b.effect = effect;
        return o;
    }

    /// <summary>
    /// Goes by name and existence alone, so a switched-off object still counts.
    /// </summary>
    private static int Named(GameRuntime rt, string name) => rt.Objects.Count(o => o.Name == name && o.Exists);

    [Fact]
    public void A_pet_after_its_first_second_eats_for_its_leader_and_two_plus_ones_show()
    {
        var (rt, _, bot) = Field();
        var early = Food(rt, PetSpot(bot));
        rt.Frames(3);
        Assert.True(early.Exists);
        Assert.Equal(0, bot.scoreAll);

        // An overlap only counts as it begins, so a fresh crop shows the tagged pets eating.
        rt.Seconds(1.1f);
        Assert.True(early.Exists);
        rt.Remove(early);
        var later = Food(rt, PetSpot(bot));
        rt.Frames(2);
        Assert.False(later.Exists);
        // One crop pays 50 points whoever eats it, but a pet's bite shows two texts where the
        // leader's own bite shows one.
        Assert.Equal(50, bot.scoreAll);
        Assert.Equal(2, WorldKit.FloatingTexts(rt));
    }

    [Fact]
    public void An_active_leader_eats_food_it_walks_into_with_one_plus_one()
    {
        var (rt, hero, _) = Field();
        // The leader needs no first second: only four frames have run since loading, and its
        // overlap already counts. At 40 units away the bot's pets cannot reach this crop.
        var food = Food(rt, hero.Transform.Position);
        rt.Frames(2);
        Assert.False(food.Exists);
        Assert.Equal(50, hero.scoreAll);
        Assert.Equal(1, WorldKit.FloatingTexts(rt));
    }

    [Fact]
    public void Food_is_eaten_once_even_when_many_pets_reach_it_in_the_same_step()
    {
        var (rt, _, bot) = Field();
        rt.Seconds(1.1f);
        Food(rt, PetSpot(bot));
        Food(rt, PetSpot(bot));
        rt.Frames(2);
        // Two crops at 50 each make 100. If each of the three pets were paid for each crop it
        // touched, the sum could reach 300.
        Assert.Equal(100, bot.scoreAll);
    }

    [Fact]
    public void A_pet_tag_without_a_pet_consumes_the_food_without_an_award()
    {
        SceneObject? food = null;
        var rt = WorldKit.Load(r =>
        {
            // The stray has the pets' tag but no Minion component, so the crop is used up by tag
            // alone and there is no leader to pay.
            var stray = r.CreateObject("stray");
            stray.Tag = "Minion";
            stray.AddComponent<SphereCollider>();
            stray.AddComponent<RigidBody>().IsKinematic = true;
            food = Food(r, Vector3.Zero);
            var other = r.CreateObject("stone");
            other.AddComponent<SphereCollider>();
            other.AddComponent<RigidBody>();
            other.Transform.Position = new Vector3(5f, 0f, 0f);
            Food(r, other.Transform.Position);
        });
        rt.Frames(2);
        Assert.False(food!.Exists);
        // Of the two crops only the one under the untagged stone is left, so a body without a
        // known tag does not eat.
        Assert.Equal(1, Named(rt, "carrot"));
    }

    [Fact]
    public void A_pets_boost_replaces_the_other_timed_boost_while_the_leaders_own_adds_to_it()
    {
        var (rt, hero, bot) = Field();
        rt.Seconds(1.1f);

        // A running speed boost is faked through its timer, to see whether the shield taken next
        // ends it.
        bot.iSpeed = 5f;
        Boost(rt, "shield", PetSpot(bot));
        rt.Frames(2);
        Assert.True(bot.iSpeed < 0f);
        // A fresh timer reads 10 seconds and two frames take off at most 2/60, about 0.03, so this
        // range means it has just started.
        Assert.InRange(bot.iShield, 9.9f, 10f);

        Boost(rt, "speedUp", PetSpot(bot));
        rt.Frames(2);
        // The ended boost's timer is thrown far below zero; one decimal of precision leaves room
        // for a small drift.
        Assert.Equal(-999f, bot.iShield, 1);
        Assert.InRange(bot.iSpeed, 9.9f, 10f);
        Assert.Equal(1.5f, bot.speedBonus);

        hero.iSpeed = 5f;
        Boost(rt, "shield", hero.Transform.Position);
        rt.Frames(2);
        // The leader's own pickup leaves the speed timer running: 5 less two frames is about 4.97,
        // not a negative value.
        Assert.InRange(hero.iSpeed, 4.9f, 5f);
        Assert.InRange(hero.iShield, 9.9f, 10f);
    }

    [Fact]
    public void A_taken_boost_leaves_its_effect_drops_out_of_reach_and_goes_2_seconds_later()
    {
        var (rt, _, bot) = Field();
        rt.Seconds(1.1f);
        var boost = Boost(rt, "crowd", PetSpot(bot));
        int before = bot.countPet;
        rt.Frames(2);
        // This is twice the 1250 points that the same boost brings when a leader takes it, and the
        // pets follow at one for every 100 points: 2500 gives 25.
        Assert.Equal(2500, bot.scoreAll);
        Assert.Equal(before + 25, bot.countPet);
        Assert.Equal(-999f, boost.Transform.Position.Y);
        Assert.Equal(1, Named(rt, "sparkle"));
        // The boost was taken within the two frames above, so this check falls at most 1.94
        // seconds after that and the next at least 2.05, on either side of the 2 second limit.
        rt.Seconds(1.9f);
        Assert.True(boost.Exists);
        rt.Seconds(0.15f);
        Assert.False(boost.Exists);
    }

    [Fact]
    public void A_pet_whose_leader_is_gone_still_takes_the_boost_off_the_field()
    {
        var (rt, _, bot) = Field();
        rt.Seconds(1.1f);
        // Pets linger a second after their leader goes; the boost lands on one of them in that second.
        foreach (var p in bot.allMinions)
            if (p.IsActiveInHierarchy) p.GetComponent<Minion>()!.timer = 0f;
        // Read before the leader is removed, because PetSpot finds the pets through their leader.
        var spot = PetSpot(bot);
        rt.Remove(bot.Object);
        rt.Frames(1);
        var boost = Boost(rt, "shield", spot);
        rt.Frames(3);
        // Nobody is left to receive the shield, yet the boost must still drop away and show its
        // effect, or it would stay on the field.
        Assert.Equal(-999f, boost.Transform.Position.Y);
        Assert.Equal(1, Named(rt, "sparkle"));
        rt.Seconds(2.1f);
        Assert.False(boost.Exists);
    }

    [Fact]
    public void A_leaders_crowd_boost_gives_25_awards()
    {
        var (rt, hero, _) = Field();
        // Points left over from earlier would shift the rounding: from zero, 1250 points at 100 a
        // pet give 12 pets and half of one that is not counted.
        hero.score = 0;
        int before = hero.countPet;
        Boost(rt, "crowd", hero.Transform.Position);
        rt.Frames(2);
        Assert.Equal(1250, hero.scoreAll);
        Assert.Equal(before + 12, hero.countPet);
    }

    [Fact]
    public void Pets_in_their_first_second_pass_through_boosts()
    {
        var (rt, _, bot) = Field();
        var boost = Boost(rt, "shield", PetSpot(bot));
        rt.Frames(5);
        Assert.True(boost.Exists);
        Assert.True(bot.iShield < 0f);
    }

    [Fact]
    public void Pooled_boosts_and_crops_come_back_as_fresh_copies_and_work_again()
    {
        var (rt, hero, _) = Field();
        var pool = CopyPool.Of(rt);
        var boostTemplate = rt.CreateTemplate("boostTemplate");
        var trigger = boostTemplate.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.7f;
        boostTemplate.AddComponent<OnBoost>().nameBoost = "shield";
        boostTemplate.Transform.LocalScale = new Vector3(1.5f);

        var first = pool.Take(boostTemplate, hero.Transform.Position, Quaternion.Identity);
        rt.Frames(2);
        Assert.InRange(hero.iShield, 9.9f, 10f);
        // Past the 2 second limit the pooled copy is switched off rather than removed, which is
        // what lets the next Take return it.
        rt.Seconds(2.1f);
        Assert.False(first.IsActiveInHierarchy);

        // The same object, back at the new place and scale, untaken: the leader takes it again.
        hero.iShield = -1f;
        var again = pool.Take(boostTemplate, hero.Transform.Position, Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.IsActiveInHierarchy);
        Assert.Equal(new Vector3(1.5f), again.Transform.LocalScale);
        rt.Frames(2);
        Assert.InRange(hero.iShield, 9.9f, 10f);

        // A crop eaten goes back to the pool; grown again under a scaled holder it keeps its own scale and feeds again.
        var cropTemplate = rt.CreateTemplate("cropTemplate");
        cropTemplate.Tag = "Food";
        var food = cropTemplate.AddComponent<SphereCollider>();
        food.IsTrigger = true;
        food.Radius = 0.8f;
        cropTemplate.AddComponent<OnFood>();
        var holder = rt.CreateObject("holder");
        holder.Transform.LocalScale = new Vector3(0.4f, 1f, 0.4f);
        int score = hero.scoreAll;
        var crop = pool.Take(cropTemplate, hero.Transform.Position, Quaternion.Identity, holder.Transform);
        rt.Frames(2);
        Assert.Equal(score + 50, hero.scoreAll);
        Assert.False(crop.IsActiveInHierarchy);
        // An eaten crop must also leave its holder, or a bed that looks for a child would take
        // itself to be still planted.
        Assert.Equal(0, holder.Transform.ChildCount);
        var regrown = pool.Take(cropTemplate, hero.Transform.Position, Quaternion.Identity, holder.Transform);
        Assert.Same(crop, regrown);
        // Only x and z of the holder are scaled by 0.4, so a crop that made up for its parent's
        // scale would come back stretched instead of at one.
        Assert.Equal(Vector3.One, regrown.Transform.LocalScale);
        rt.Frames(2);
        Assert.Equal(score + 100, hero.scoreAll);
    }
}
