/*
 * Checks what happens when a farmer touches a pet or a leader, and that an undisturbed farmer
 * stays at home. Field sets up the player's leader and one bot with four pets, far enough apart
 * not to meet, and FarmerAt then drops a farmer where a test needs contact. A few frames later the
 * tests compare the surviving objects, the pet counts and the number of GameFinished calls
 * recorded by MatchEnd.
 */
using System.Numerics;
using Herdfield.Engine.Objects;
using Herdfield.Engine.Physics;
using Herdfield.Engine.Runtime;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Tests.Crowd;

[Collection(CrowdCollection.Name)]
public class FarmerTests
{
    /// <summary>Stands in for the match controller: counts the end of the match.</summary>
    private sealed class MatchEnd : Component
    {
        public int Finished;

        public void GameFinished() => Finished++;
    }

    /// <summary>
    /// Loads the two leaders 20 apart and gives the bot its pets. The count is set before
    /// StartCreateMinion because the creation burst works towards it, and 1.2 seconds leave time
    /// for all four pets to appear.
    /// </summary>
    private static (GameRuntime Rt, Controll Hero, Controll Bot, MatchEnd End) Field()
    {
        Controll? hero = null, bot = null;
        MatchEnd? end = null;
        var rt = WorldKit.Load(r =>
        {
            // The object carries the name _MainSystem so that the end-of-match call finds this
            // counter in place of the real controller.
            end = r.CreateObject("_MainSystem").AddComponent<MatchEnd>();
            var pet = WorldKit.PetTemplate(r);
            hero = WorldKit.Leader(r, "Hero", new Vector3(20f, 0f, 0f), bot: false, pet);
            bot = WorldKit.Leader(r, "1", Vector3.Zero, bot: true, pet);
        });
        rt.Frames(1);
        bot!.countPet = 4;
        bot.StartCreateMinion();
        rt.Seconds(1.2f);
        return (rt, hero!, bot, end!);
    }

    /// <summary>
    /// Creates a farmer whose capsule, 2 high and centred at 1, stands on the ground at the given
    /// point. The kinematic body keeps contacts from pushing it, so a resting farmer stays where
    /// the test put it.
    /// </summary>
    private static Farmer FarmerAt(GameRuntime rt, Vector3 at)
    {
        var o = rt.CreateObject("farmer");
        o.Transform.Position = at;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.5f;
        c.Height = 2f;
        c.Center = new Vector3(0f, 1f, 0f);
        o.AddComponent<RigidBody>().IsKinematic = true;
        return o.AddComponent<Farmer>();
    }

    [Fact]
    public void A_resting_farmer_catches_the_pets_it_touches_shield_or_not()
    {
        var (rt, _, bot, _) = Field();
        // Both kinds of shield are raised, the leader's timer and the visible effect on each pet,
        // to show that neither keeps a farmer from catching pets.
        bot.iShield = 10f;
        var box = rt.FindIncludingInactive("1Main")!.Transform;
        for (int i = 0; i < box.ChildCount; i++)
            box.GetChild(i).Object.GetComponent<Minion>()!.shieldEffect!.SetActive(true);
        int before = WorldKit.PetsOn(rt, "1");
        Assert.Equal(4, before);

        var first = box.GetChild(0).Object.Transform.Position;
        var farmer = FarmerAt(rt, new Vector3(first.X + 0.3f, 0f, first.Z));
        rt.Frames(2);
        Assert.False(farmer.Chasing);
        // How many pets are caught depends on how tightly they stand, so the test requires at
        // least one and then checks that the leader's count fell by the same number.
        int caught = before - WorldKit.PetsOn(rt, "1");
        Assert.True(caught > 0);
        Assert.Equal(4 - caught, bot.countPet);
        Assert.True(bot.Exists);
    }

    [Fact]
    public void A_farmer_removes_a_shielded_bot_leader_with_a_big_crowd()
    {
        var (rt, _, bot, end) = Field();
        bot.Object.Tag = "MainMinion";
        // Just the number is raised to 80 and no pets are made; size alone must not protect the
        // leader.
        bot.countPet = 80;
        bot.iShield = 10f;
        FarmerAt(rt, bot.Transform.Position + new Vector3(0.9f, 0f, 0f));
        rt.Frames(2);
        Assert.False(bot.Exists);
        Assert.Equal(0, end.Finished);
    }

    [Fact]
    public void A_farmer_catching_the_players_leader_ends_the_match_once()
    {
        var (rt, hero, _, end) = Field();
        // Two farmers touch the leader from opposite sides within the same frames, which would end
        // the match twice if each catch were reported.
        FarmerAt(rt, hero.Transform.Position + new Vector3(0.9f, 0f, 0f));
        FarmerAt(rt, hero.Transform.Position + new Vector3(-0.9f, 0f, 0f));
        rt.Frames(2);
        Assert.False(hero.Exists);
        Assert.Equal(1, end.Finished);
        rt.Frames(2);
        Assert.Equal(0, WorldKit.PetsOn(rt, "Hero"));
    }

    [Fact]
    public void A_farmer_rests_at_home_until_it_is_seen()
    {
        var (rt, _, _, _) = Field();
        var farmer = FarmerAt(rt, new Vector3(-10f, 0f, -10f));
        rt.Seconds(2f);
        // The comparison is exact, so even a slight drift in two seconds would fail; startPos must
        // also hold the place where the farmer was put after creation.
        Assert.Equal(new Vector3(-10f, 0f, -10f), farmer.Transform.Position);
        Assert.Equal(new Vector3(-10f, 0f, -10f), farmer.startPos);
        Assert.Equal(8f, farmer.speedRotate);
        Assert.Equal(-1f, farmer.timer);
    }
}
