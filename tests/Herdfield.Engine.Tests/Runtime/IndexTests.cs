/*
 * Tests the name and tag indexes of GameRuntime: the order in which a key lists its objects, how
 * switched-off and removed ones are treated, and that moving objects between existing keys
 * allocates no memory. Order under a key follows when an object took it, not when it was created.
 */
using Herdfield.Engine.Objects;
using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Tests.Runtime;

/// <summary>
/// xUnit does not run test classes of the same collection in parallel with each other.
/// </summary>
[Collection(AllocationCounting.Name)]
public class IndexTests
{
    private static string[] Names(SceneObject[] objects) => Array.ConvertAll(objects, o => o.Name);

    private static GameRuntime Row(params string[] names) => TestWorld.With(r =>
    {
        foreach (var n in names) r.CreateObject(n).Tag = "Crew";
    });

    [Fact]
    public void Retagged_objects_keep_the_order_they_joined_in_from_the_first_middle_and_last_places()
    {
        var rt = Row("a", "b", "c", "d");
        var a = rt.Find("a")!;
        var b = rt.Find("b")!;
        // Taken from the middle, then the front, while d goes from the end, so each place in the
        // list is left once. Removal needs the frame below to take effect.
        b.Tag = "Away";
        a.Tag = "Away";
        rt.Remove(rt.Find("d")!);
        rt.Frames(1);
        Assert.Equal(["c"], Names(rt.FindAllWithTag("Crew")));
        Assert.Equal(["b", "a"], Names(rt.FindAllWithTag("Away")));

        // Coming back counts as joining anew: both go behind c, in the order they return.
        b.Tag = "Crew";
        a.Tag = "Crew";
        Assert.Equal(["c", "b", "a"], Names(rt.FindAllWithTag("Crew")));
        Assert.Empty(rt.FindAllWithTag("Away"));
        Assert.Equal("c", rt.FindWithTag("Crew")!.Name);
        Assert.Equal(3, rt.CountWithTag("Crew"));
    }

    [Fact]
    public void A_name_shared_by_several_objects_finds_the_first_switched_on_one_that_took_it()
    {
        var rt = Row("x", "y", "z");
        var x = rt.Find("x")!;
        var y = rt.Find("y")!;
        var z = rt.Find("z")!;
        // The name is taken in the reverse of creation order, so finding z first shows that taking
        // it is what counts.
        z.Name = "head";
        y.Name = "head";
        x.Name = "head";
        Assert.Same(z, rt.Find("head"));
        z.SetActive(false);
        Assert.Same(y, rt.Find("head"));
        Assert.Same(z, rt.FindIncludingInactive("head"));
        rt.Remove(z);
        rt.Frames(1);
        Assert.Same(y, rt.FindIncludingInactive("head"));

        // A removed object stays out of the index whatever it is called afterwards.
        z.Name = "ghost";
        z.Tag = "Ghost";
        Assert.Null(rt.FindIncludingInactive("ghost"));
        Assert.Empty(rt.FindAllWithTag("Ghost"));
    }

    [Fact]
    public void Renaming_and_retagging_crowds_between_keys_allocates_nothing_once_the_keys_exist()
    {
        // Pooled copies renamed by side as they are thrown, more under one key than it ever held.
        const int heads = 40;
        var rt = TestWorld.With(r =>
        {
            for (int i = 0; i < heads; i++) r.CreateObject("head");
        });
        rt.ReserveTag("Thrown");
        var all = rt.FindAllWithTag("Untagged");
        Assert.Equal(heads, all.Length);
        // Creates both name keys before measuring, each holding a single object so far, while
        // forty will be put under one later.
        all[0].Name = "team1";
        all[0].Name = "team2";

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
        {
            foreach (var o in all)
            {
                // The rounds give team2, team1, team2, so at the end nothing is left under team1.
                o.Name = round % 2 == 0 ? "team2" : "team1";
                o.Tag = "Thrown";
            }
            foreach (var o in all) o.Tag = "Untagged";
        }
        // Read before the assertions, so that whatever they allocate is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(heads, rt.CountWithTag("Untagged"));
        Assert.Same(all[0], rt.Find("team2"));
        Assert.Null(rt.Find("team1"));
    }
}
