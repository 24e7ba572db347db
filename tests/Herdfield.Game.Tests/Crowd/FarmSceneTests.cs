/*
 * Plays the authored scene through CrowdMatch and checks how its parts react to the player: bots
 * switch on and off with distance, beds grow crops once seen, and the ranking board and crown
 * follow the crowd sizes. Both tests start the match with a tap, run simulated seconds and then
 * read component state directly, so what they find depends on how long the match ran beforehand.
 */
using System.Numerics;
using Herdfield.Engine.Rendering;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Tests.Crowd;

/// <summary>The farm's pieces as they play in the authored scene "game".</summary>
[Collection(CrowdCollection.Name)]
public class FarmSceneTests
{
    [Theory]
    [InlineData(3UL)]
    [InlineData(11UL)]
    public void Near_bots_show_their_crowds_far_ones_sleep_and_only_beds_in_view_grow_crops(ulong seed)
    {
        using var m = new CrowdMatch(seed);
        m.Tap();
        m.Seconds(4f);
        var hero = m.Hero.Transform.Position;
        foreach (var name in new[] { "1", "2", "3", "4", "5", "6", "7", "8", "9" })
        {
            var bot = m.Runtime.FindIncludingInactive(name);
            if (bot == null || !bot.Exists) continue;
            float d = Vector3.Distance(bot.Transform.Position, hero);
            var lod = bot.GetComponent<Bot>()!;
            // Bots between 23.5 and 26.5 away are checked neither way, so a bot near the switching
            // distance, say at 25, cannot fail the test by a small difference in movement.
            if (d > 26.5f)
            {
                Assert.False(lod.activ, $"bot {name} at {d}");
                Assert.Equal("Untagged", bot.Tag);
                Assert.Equal(0, CrowdMatch.ShownPets(bot.GetComponent<Controll>()!));
            }
            else if (d < 23.5f)
            {
                Assert.True(lod.activ, $"bot {name} at {d}");
                Assert.Equal("MainMinion", bot.Tag);
            }
        }

        int grown = 0;
        for (int i = 0; i < 24; i++)
        {
            var bed = m.Runtime.Find("gradkaEmpty (" + i + ")")!.GetComponent<Gradka>()!;
            var renderer = bed.GetComponent<MeshRenderer>()!;
            // A bed never seen has no crop.
            if (!renderer.IsVisible && bed.cleared) Assert.Equal(0, bed.grad!.Transform.ChildCount);
            if (!bed.cleared) grown++;
        }
        // At least one bed must have grown and at least one of the 24 must not, which rules out
        // both no growth and growth everywhere.
        Assert.InRange(grown, 1, 23);
    }

    [Fact]
    public void The_board_lists_the_ten_crowds_and_the_crown_rides_on_the_biggest()
    {
        using var m = new CrowdMatch(5);
        m.Tap();
        m.Seconds(2.2f);
        var board = m.Runtime.Find("board")!.GetComponent<guiRankSystem>()!;
        var first = board.unitsTemp[0]!.GetComponent<Controll>()!;
        for (int i = 0; i < 10; i++)
        {
            var leader = board.units[i]!.GetComponent<Controll>()!;
            // Equal counts pass, so a tie for first place is allowed.
            Assert.True(first.countPet >= leader.countPet);
        }
        m.Frame(2);
        var crown = board.crown!.Transform.Position;
        Assert.True(Vector3.Distance(crown, first.Transform.Position) < 0.5f);
        Assert.Equal(m.Hero.countPet.ToString(System.Globalization.CultureInfo.InvariantCulture),
            m.Runtime.Find("numHero")!.Transform.Find("count")!.Object.GetComponent<TextMesh>()!.Text);
    }
}
