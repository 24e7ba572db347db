using Herdfield.Engine.Physics;

namespace Herdfield.Engine.Tests.Physics;

public class PairTableTests
{
    [Theory]
    [InlineData(4000, 20, 3000)]  // a reserved table: a crowd's pairs, then a handful, then many again
    [InlineData(0, 20, 3000)]     // an unreserved one growing past its arrays
    [InlineData(4000, 0, 1)]      // an empty step in between
    public void Finds_what_each_use_holds_as_its_room_shrinks_and_widens(int reserve, int few, int many)
    {
        // Guards against a slot left full from a wider use, or records lost when the used room widens.
        var table = new PairTable();
        if (reserve > 0) table.Reserve(reserve);
        int stamp = 1;
        foreach (int count in (int[])[many, few, many, few])
        {
            table.Clear();
            int first = stamp;
            for (int i = 0; i < count; i++, stamp += 2)
                Assert.Equal(i, table.Add(PairTable.KeyOf(stamp + 1, stamp), new PairRecord { StampA = stamp, StampB = stamp + 1 }));
            Assert.Equal(count, table.Count);
            for (int i = 0; i < count; i++)
            {
                int s = first + 2 * i;
                Assert.Equal(i, table.Find(PairTable.KeyOf(s, s + 1)));
                Assert.Equal(s, table[i].StampA);
            }
            // The last use's keys are gone.
            for (int s = 1; s < first; s += 2) Assert.Equal(-1, table.Find(PairTable.KeyOf(s, s + 1)));
        }
    }
}
