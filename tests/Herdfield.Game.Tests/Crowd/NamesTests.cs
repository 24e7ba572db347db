/*
 * Checks the list of bot names and how bots draw from it: the list is tested directly, the draw by
 * giving 500 dummies a Names component and stepping one frame, after which the component must be
 * gone and the name set.
 */
using Herdfield.Engine.Runtime;
using Herdfield.Game.Crowd;

namespace Herdfield.Game.Tests.Crowd;

[Collection(CrowdCollection.Name)]
public class NamesTests
{
    [Fact]
    public void The_list_holds_249_distinct_short_handles()
    {
        var entries = Names.Entries;
        Assert.Equal(249, entries.Length);
        Assert.Equal(249, entries.Distinct().Count());
        Assert.All(entries, e => Assert.InRange(e.Length, 2, 11));
        Assert.All(entries, e => Assert.Equal(e.Trim(), e));
        Assert.Contains(entries, e => e.Any(char.IsDigit));
    }

    [Fact]
    public void Two_bots_in_five_are_called_Player_and_a_number_the_rest_take_a_handle()
    {
        var bots = new List<Controll>();
        GameRuntime rt = WorldKit.Load(r =>
        {
            for (int i = 0; i < 500; i++)
            {
                var c = WorldKit.Dummy(r, "1");
                c.Object.AddComponent<Names>();
                bots.Add(c);
            }
        }, seed: 5);
        // The fixed seed makes the draw repeatable. Two in five of 500 is 200, and the range of
        // 170 to 230 below leaves room for chance.
        rt.Frames(1);

        int players = 0;
        foreach (var bot in bots)
        {
            Assert.Null(bot.GetComponent<Names>());
            // The length test guards the index, and the digit test keeps a handle that merely
            // begins with "Player" from being counted.
            if (bot.names.StartsWith("Player", StringComparison.Ordinal) && bot.names.Length > 6 && char.IsDigit(bot.names[6]))
            {
                players++;
                Assert.InRange(int.Parse(bot.names.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture), 1131, 98339);
            }
            else
            {
                Assert.Contains(bot.names, Names.Entries);
            }
        }
        Assert.InRange(players, 170, 230);
        Assert.True(bots.Select(b => b.names).Distinct().Count() > 200);
    }
}
